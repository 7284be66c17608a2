using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Save;

namespace Hoofhaven.Flow;

/*
 * Stand-ins for the services the game flow calls but that live in other folders not merged yet:
 * joystick, tutorials, ads, analytics, audio, haptics, settings, the collection book and breed
 * menus, money piles and the publisher's cross-promotion. Each body is a no-op that records the
 * call (tests read Calls) and logs once per world; the integrator replaces the body with the real
 * call. The three that answer something (cross-promotion, tutorial activity) can be overridden.
 */
public static class FlowSeams
{
    private sealed class State
    {
        public readonly List<string> Calls = new();
        public readonly HashSet<string> Logged = new(StringComparer.Ordinal);
        public Action<Action>? CrossPromo;
        public Func<string, bool>? TutorialActive;
    }

    private static State S => World.Current.State<State>();

    /// <summary>Every stand-in call of this world, in order, as "Name" or "Name:argument".</summary>
    public static IReadOnlyList<string> Calls => S.Calls;

    /// <summary>Replaces the cross-promotion stand-in (it is given the closing callback).</summary>
    public static void OverrideCrossPromo(Action<Action>? show) => S.CrossPromo = show;

    /// <summary>Replaces the tutorial-activity stand-in (which answers false).</summary>
    public static void OverrideTutorialActive(Func<string, bool>? active) => S.TutorialActive = active;

    private static void StandIn(string name, string? argument = null)
    {
        var s = S;
        s.Calls.Add(argument == null ? name : name + ":" + argument);
        if (s.Logged.Add(name)) Log.Info($"FlowSeams : {name} is a stand-in until its service is merged.");
    }

    // ---- input: VirtualJoystick.Activate/Deactivate(false) and PlayerInputGate.Enabled ----

    public static void SetJoystickActive(bool active) => StandIn("SetJoystickActive", active ? "on" : "off");

    // ---- publisher SDK: the cross-promotion interstitial at boot ----

    /// <summary>Shows the cross-promotion interstitial; the stand-in reports its closing at once.</summary>
    public static void ShowCrossPromoInterstitial(Action onClosed)
    {
        StandIn("ShowCrossPromoInterstitial");
        var custom = S.CrossPromo;
        if (custom != null) custom(onClosed);
        else onClosed();
    }

    // ---- menus: HorsedexMenu.Setup() and BreedMenu setup for a ranch ----

    public static void SetupHorsedexMenu() => StandIn("SetupHorsedexMenu");
    public static void SetupBreedMenu(Level level) => StandIn("SetupBreedMenu", level.ToString());

    // ---- tutorials: TutorialManager ----

    public static void StartTutorial(string tutorial, int step) => StandIn("StartTutorial", tutorial + "@" + step);
    public static bool IsTutorialActive(string tutorial)
    {
        StandIn("IsTutorialActive", tutorial);
        return S.TutorialActive?.Invoke(tutorial) ?? false;
    }
    public static void CompleteTutorialStep(string step) => StandIn("CompleteTutorialStep", step);
    public static void ResetTutorials() => StandIn("ResetTutorials");

    // ---- ads: AdsManager.ShowBanner / StartShowingInters ----

    public static void ShowBanner() => StandIn("ShowBanner");
    public static void StartInterstitialPacing() => StandIn("StartInterstitialPacing");

    // ---- analytics: AnalyticsManager.RanchVisited / IncomeClaimed ----

    public static void RanchVisited(string ranch) => StandIn("RanchVisited", ranch);
    public static void IncomeClaimed(int amount, string ranch) => StandIn("IncomeClaimed", amount + "@" + ranch);

    // ---- settings, audio and haptics: SettingsManager, AudioManager.Play, HapticsManager.Haptic ----

    public static void LoadSettings() => StandIn("LoadSettings");
    public static void PlayMusic(string music, float volume, float pitch) => StandIn("PlayMusic", music);
    public static void PlaySound(string sound, float volume, float pitch) => StandIn("PlaySound", sound);
    public static void Haptic(string type) => StandIn("Haptic", type);

    // ---- economy: every money pile in the loaded scenes goes away (its money is in the claim) ----

    public static void ClearMoneyPiles() => StandIn("ClearMoneyPiles");
}
