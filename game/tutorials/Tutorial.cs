using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Game.Tutorials;

/// <summary>One step of a tutorial: what the panel says, where the arrow points and how it ends.</summary>
public sealed class TutorialStep
{
    /// <summary>The id gameplay completes the step by.</summary>
    public string Id = "";
    public bool Blocking = true;
    /// <summary>Where the arrow points and whose marker shows; none for no arrow.</summary>
    public TutorialTarget? ArrowTarget;
    /// <summary>
    /// The level object to point at when <see cref="ArrowTarget"/> is not set: ranch objects load
    /// after the tutorials are built, so they are looked up by name when the step starts.
    /// </summary>
    public string ArrowTargetId = "";
    /// <summary>Seconds after which the step completes by itself; 0 waits for gameplay.</summary>
    public int Timer;
    /// <summary>Panel text; empty hides the panel.</summary>
    public string Message = "";
    public UiEvent OnStepStarted = new();
    public UiEvent OnStepComplete = new();

    public bool HasTarget => ArrowTarget != null || ArrowTargetId.Length > 0;
}

/// <summary>A tutorial as authored: the feature it teaches and its ordered steps.</summary>
public sealed class Tutorial : Component
{
    public TutorialFlags Feature;
    public List<TutorialStep> Steps = new();

    /// <summary>Index of the first step with this id, or -1.</summary>
    public int IndexOf(string id)
    {
        for (var i = 0; i < Steps.Count; i++)
            if (Steps[i].Id == id) return i;
        return -1;
    }
}
