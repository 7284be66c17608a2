using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Input.VirtualJoysticks;


namespace Hoofhaven.Game.Flow;

/*
 * The services the game flow calls, in one place: joystick, tutorials, ads, analytics, audio,
 * haptics, settings, the collection book and breed menus, money piles and the publisher's
 * cross-promotion. Every call is recorded (tests read Calls). Calls whose service exists go to it;
 * the rest are stand-ins that log once per world until their feature lands. The two that answer
 * something (cross-promotion, tutorial activity) can be overridden.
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
        Record(name, argument);
        if (S.Logged.Add(name)) Log.Info($"FlowSeams : {name} is a stand-in until its service is merged.");
    }

    private static void Record(string name, string? argument = null) =>
        S.Calls.Add(argument == null ? name : name + ":" + argument);

    // ---- input: VirtualJoystick.Activate/Deactivate(false) and PlayerInputGate.Enabled ----

    public static void SetJoystickActive(bool active)
    {
        Record("SetJoystickActive", active ? "on" : "off");
        PlayerInputGate.Enabled = active;
        foreach (var j in World.Current.FindObjectsOfType<VirtualJoystick>(includeInactive: true))
        {
            if (active) j.Activate(false);
            else j.Deactivate(false);
        }
    }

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
    public static void SetupBreedMenu(Ranch level) => StandIn("SetupBreedMenu", level.ToString());

    // ---- tutorials: TutorialManager ----

    public static void StartTutorial(string tutorial, int step) { Record("StartTutorial", tutorial + "@" + step); TutorialManager.StartTutorial(tutorial, step); }

    public static bool IsTutorialActive(string tutorial)
    {
        Record("IsTutorialActive", tutorial);
        return S.TutorialActive?.Invoke(tutorial) ?? TutorialManager.Active(tutorial);
    }

    public static void CompleteTutorialStep(string step) { Record("CompleteTutorialStep", step); TutorialManager.CompleteStep(step); }
    public static void ResetTutorials() { Record("ResetTutorials"); TutorialManager.ResetTutorials(); }

    // ---- ads: AdsManager.ShowBanner / StartShowingInters ----

    public static void ShowBanner() { Record("ShowBanner"); AdsManager.ShowBanner(); }
    public static void StartInterstitialPacing() { Record("StartInterstitialPacing"); AdsManager.StartShowingInters(); }

    // ---- analytics: GameAnalytics.RanchVisited / IncomeClaimed ----

    public static void RanchVisited(string ranch) { Record("RanchVisited", ranch); GameAnalytics.RanchVisited(ranch); }
    public static void IncomeClaimed(int amount, string ranch) { Record("IncomeClaimed", amount + "@" + ranch); GameAnalytics.IncomeClaimed(amount, ranch); }

    // ---- settings, audio and haptics: SettingsManager, AudioManager.Play, HapticsManager.Haptic ----

    public static void LoadSettings() { Record("LoadSettings"); SettingsManager.LoadSettings(); }

    public static void PlayMusic(string music, float volume, float pitch)
    {
        Record("PlayMusic", music);
        if (Enum.TryParse<Music>(music, out var m)) AudioManager.Instance?.Play(m, volume, pitch);
        else Log.Warning($"FlowSeams : no music named {music}.");
    }

    public static void PlaySound(string sound, float volume, float pitch)
    {
        Record("PlaySound", sound);
        if (Enum.TryParse<SFX>(sound, out var s)) AudioManager.Instance?.Play(s, volume, pitch);
        else Log.Warning($"FlowSeams : no sound named {sound}.");
    }

    public static void Haptic(string type)
    {
        Record("Haptic", type);
        if (Enum.TryParse<HapticTypes>(type, out var t)) HapticsManager.Haptic(t);
        else Log.Warning($"FlowSeams : no haptic named {type}.");
    }

    // ---- economy: every money pile in the loaded scenes goes away (its money is in the claim) ----

    public static void ClearMoneyPiles()
    {
        Record("ClearMoneyPiles");
        foreach (var pile in World.Current.FindObjectsOfType<MoneyRewarder>()) pile.Disappear();
    }
}
