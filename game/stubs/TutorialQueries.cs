using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Stubs;

/*
 * Stand-in for the tutorial manager's queries until it lands: by default no tutorial runs and no
 * flag is active. Tests (and later the real manager) may set the running tutorial's flag; completed
 * steps are only recorded. Per world, so every world starts with no tutorial.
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
        get => World.HasCurrent ? Current.RunningFlag : null;
        set => Current.RunningFlag = value;
    }

    public static bool IsTutorialInProgress => RunningFlag != null;

    public static bool IsFlagActive(string flag) => RunningFlag == flag;

    public static IReadOnlyList<string> CompletedSteps => Current.CompletedSteps;

    public static void CompleteStep(string stepId) => Current.CompletedSteps.Add(stepId);
}
