using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Tutorials;


namespace Hoofhaven.Game.Stubs;

/*
 * The tutorial questions the economy asks, answered by the tutorial manager. A test may pin the
 * running tutorial's flag instead (RunningFlag); completed steps are recorded as well as sent on.
 */
public static class TutorialQueries
{
    private sealed class State
    {
        public string? RunningFlag;
        public readonly List<string> CompletedSteps = new();
    }

    private static State Current => World.Current.State<State>();

    /// <summary>The flag of the running tutorial ("ftue_barn"...), or none.</summary>
    public static string? RunningFlag
    {
        get
        {
            if (!World.HasCurrent) return null;
            if (Current.RunningFlag != null) return Current.RunningFlag;
            return TutorialManager.InProgress ? TutorialFlagNames.Name(TutorialManager.CurrentTutorial) : null;
        }
        set => Current.RunningFlag = value;
    }

    public static bool IsTutorialInProgress => RunningFlag != null;

    public static bool IsFlagActive(string flag) => RunningFlag == flag;

    public static IReadOnlyList<string> CompletedSteps => Current.CompletedSteps;

    public static void CompleteStep(string stepId)
    {
        Current.CompletedSteps.Add(stepId);
        TutorialManager.CompleteStep(stepId);
    }
}
