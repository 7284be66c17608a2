using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace Hoofhaven.Tutorials;

/// <summary>One step of a tutorial: what the panel says, where the arrow points and how it ends.</summary>
public sealed class TutorialStep
{
    /// <summary>The id gameplay completes the step by.</summary>
    public string id = "";
    public bool blocking = true;
    /// <summary>Where the arrow points and whose marker shows; none for no arrow.</summary>
    public TutorialTarget? arrowTarget;
    /// <summary>
    /// The level object to point at when <see cref="arrowTarget"/> is not set: ranch objects load
    /// after the tutorials are built, so they are looked up by name when the step starts.
    /// </summary>
    public string arrowTargetId = "";
    /// <summary>Seconds after which the step completes by itself; 0 waits for gameplay.</summary>
    public int timer;
    /// <summary>Panel text; empty hides the panel.</summary>
    public string message = "";
    public UiEvent onStepStarted = new();
    public UiEvent onStepComplete = new();

    public bool HasTarget => arrowTarget != null || arrowTargetId.Length > 0;
}

/// <summary>A tutorial as authored: the feature it teaches and its ordered steps.</summary>
public sealed class Tutorial : Component
{
    public TutorialFlags tutorial;
    public List<TutorialStep> steps = new();

    /// <summary>Index of the first step with this id, or -1.</summary>
    public int IndexOf(string id)
    {
        for (var i = 0; i < steps.Count; i++)
            if (steps[i].id == id) return i;
        return -1;
    }
}
