using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Stubs;

namespace Hoofhaven.Game.Horses;

/*
 * What the horses need from the tutorials: whether one runs and completing its steps. Per world,
 * so every world starts from the defaults; the composition root points them at the tutorials.
 */
public static class HorseServices
{
    private sealed class State
    {
        public Func<string, bool>? TutorialActive;
        public Action<string>? CompleteStep;
    }

    private static State S => World.Current.State<State>();

    /// <summary>Sets the answers; an argument left null keeps what was set before.</summary>
    public static void Configure(Func<string, bool>? tutorialActive = null, Action<string>? completeStep = null)
    {
        var s = S;
        if (tutorialActive != null) s.TutorialActive = tutorialActive;
        if (completeStep != null) s.CompleteStep = completeStep;
    }

    public static bool TutorialActive(string flag) => S.TutorialActive?.Invoke(flag) ?? TutorialQueries.IsFlagActive(flag);

    /// <summary>Completes the step when that tutorial runs.</summary>
    public static void CompleteStepIfActive(string tutorial, string step)
    {
        if (!TutorialActive(tutorial)) return;
        var complete = S.CompleteStep;
        if (complete != null) complete(step);
        else TutorialQueries.CompleteStep(step);
    }
}
/// <summary>Tutorial flags and step ids the horses report to.</summary>
public static class HorseTutorials
{
    public const string Barn = "ftue_barn", Wash = "wash", Ride = "ride", Style = "style", Meditation = "meditation";
    public const string Carrots = "carrots", Apples = "apples", Candy = "candy";
}
