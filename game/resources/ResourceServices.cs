using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Game.Resources;

/*
 * What farming needs from the tutorials: is one running, complete a step, start one. The game
 * wires the tutorials in here at start; until then no tutorial runs. Per world, so a new world
 * starts unwired.
 */
public static class ResourceServices
{
    public const string BarnTutorial = "ftue_barn";
    public const string CarrotsTutorial = "carrots";
    public const string ApplesTutorial = "apples";
    public const string CandyTutorial = "candy";

    private sealed class Hooks
    {
        public Func<string, bool>? IsTutorialActive;
        public Action<string>? CompleteTutorialStep;
        public Action<string>? StartTutorial;
    }

    private static Hooks Current => World.Current.State<Hooks>();

    /// <summary>Whether the tutorial of this flag ("ftue_barn", "carrots"...) is the one running.</summary>
    public static Func<string, bool>? IsTutorialActiveHook { get => Current.IsTutorialActive; set => Current.IsTutorialActive = value; }
    public static Action<string>? CompleteTutorialStepHook { get => Current.CompleteTutorialStep; set => Current.CompleteTutorialStep = value; }
    public static Action<string>? StartTutorialHook { get => Current.StartTutorial; set => Current.StartTutorial = value; }

    public static bool IsTutorialActive(string flag) => Current.IsTutorialActive?.Invoke(flag) ?? false;

    /// <summary>Completes the step if <paramref name="flag"/>'s tutorial is running.</summary>
    public static void CompleteStepIfActive(string flag, string stepId)
    {
        if (IsTutorialActive(flag)) Current.CompleteTutorialStep?.Invoke(stepId);
    }

    public static void StartTutorial(string flag) => Current.StartTutorial?.Invoke(flag);
}
