using System.Globalization;
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Toolkit.Menus;
using Ranch = Hoofhaven.Game.Save.Ranch;

namespace Hoofhaven.Host;

/*
 * The picture tour: a fixed script of input played into the InputSample in place of the devices,
 * so clicks and keys take the same way through the interface bridge and the input state as real
 * ones. Each frame the host calls Read before its steps; when ShotDue names a picture, the host
 * saves the drawn frame under PathOf(name) and calls Taken. Splash, title, play with the HUD, the
 * settings drawer (gear, then the pause menu's Settings), the pause menu on Esc, the loading screen
 * mid-travel and the second ranch after it; then money is seeded and the tour finishes so the host
 * quits and the quit save runs. Travel is asked of the game flow directly and the seeded money is
 * written through the save API: no screen does either yet.
 *
 * With Verify the tour only boots to the title, checks that the ranch and the money the last tour
 * left are back (its record is ExpectedFile in the tour folder) and takes one picture.
 */
public sealed class Tour
{
    public const int StageTimeoutFrames = 1800;
    public const int SeededMoney = 123;
    public const string ExpectedFile = "tour-expected.txt";
    public const Ranch TravelTo = Ranch.ranch2;
    /// <summary>Frames a screen is left after it settles before its picture, so fades and pops are over.</summary>
    public const int SettleFrames = 6;

    private readonly Func<double> _realMs;
    private readonly IEnumerator<bool> _script;
    private readonly List<string> _taken = new();
    private Vector2 _pointer;
    private bool _down, _pressEdge;
    private Key _tap = Key.None;
    private int _frame;

    public Tour(string folder, bool verify = false, Func<double>? realMs = null)
    {
        Folder = folder;
        Verify = verify;
        _realMs = realMs ?? (static () => 0);
        _script = (verify ? VerifyScript() : Script()).GetEnumerator();
    }

    public string Folder { get; }
    public bool Verify { get; }
    /// <summary>The picture to take once this frame is drawn, or null.</summary>
    public string? ShotDue { get; private set; }
    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    /// <summary>Pictures taken so far, by name.</summary>
    public IReadOnlyList<string> Taken => _taken;
    /// <summary>Real milliseconds from launch to the title, and of the travel; logged as they happen.</summary>
    public double TitleMs { get; private set; } = double.NaN;
    public double TravelMs { get; private set; } = double.NaN;

    public string PathOf(string name) => Path.GetFullPath(Path.Combine(Folder, name + ".png"));

    /// <summary>Fills the sample for this frame as the devices would.</summary>
    public void Read(InputSample s)
    {
        _frame++;
        ShotDue = null;
        _tap = Key.None;
        _pressEdge = false;
        if (!Finished)
        {
            try
            {
                if (!_script.MoveNext()) Finished = true;
            }
            catch (TourStuckException e)
            {
                Log.Error($"Tour : {e.Message} within {StageTimeoutFrames} frames; stopping the tour.");
                Fail();
            }
        }
        Array.Clear(s.KeysDown);
        if (_tap != Key.None)
        {
            s.KeysDown[(int)_tap] = true;
            s.KeysTapped[(int)_tap] = true;
        }
        s.PointerPosition = _pointer;
        s.ButtonsDown[(int)MouseButton.Left] = _down;
        if (_pressEdge) s.ButtonsTapped[(int)MouseButton.Left] = true;
        s.PointerInWindow = true;
        s.Focused = true;
        s.GamepadConnected = false;
        s.GamepadStick = Vector2.Zero;
        Array.Clear(s.GamepadDown);
    }

    /// <summary>The host saved (or failed to save) the picture ShotDue named.</summary>
    public void Saved(bool ok)
    {
        if (ShotDue is not { } name) return;
        ShotDue = null;
        if (!ok) { Fail(); return; }
        _taken.Add(name);
        Console.Out.WriteLine(PathOf(name));
    }

    private void Fail()
    {
        Failed = true;
        Finished = true;
    }

    // ---- the scripts; each yield ends one frame's input ----

    private IEnumerable<bool> Script()
    {
        foreach (var f in Until("the splash screen", () => Shown(List?.SplashScreen))) yield return f;
        foreach (var f in Shot("splash")) yield return f;

        foreach (var f in ToTitle()) yield return f;
        ReportRestored(check: false);
        foreach (var f in Shot("title")) yield return f;

        foreach (var f in Click("the title", () => new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f))) yield return f;
        foreach (var f in Until("play with the HUD", () => GameManager.IsPlaying && Hidden(List?.TitleScreen) && Shown(List?.HUD) && Settled(List?.ClaimPassiveIncomePopup))) yield return f;
        foreach (var f in Shot("hud")) yield return f;

        // The gear opens the pause menu; its Settings button slides the drawer in.
        foreach (var f in Click("the HUD's gear", () => CentreOf(List?.HUD?.SideButtons.Find(b => b.Name == "SettingsButton")))) yield return f;
        foreach (var f in Until("the pause menu from the gear", () => Shown(Pause))) yield return f;
        foreach (var f in Click("the pause menu's Settings", () => CentreOf(Pause?.SettingsButton?.GameObject))) yield return f;
        foreach (var f in Until("the settings drawer", () => Shown(Pause?.SettingsMenu))) yield return f;
        foreach (var f in Shot("settings")) yield return f;

        // Esc closes the drawer, then the pause menu; a third Esc opens it again.
        foreach (var f in Press(Key.Escape)) yield return f;
        foreach (var f in Until("the drawer closing on Esc", () => Hidden(Pause?.SettingsMenu) && Shown(Pause))) yield return f;
        foreach (var f in Press(Key.Escape)) yield return f;
        foreach (var f in Until("the pause menu closing on Esc", () => Hidden(Pause))) yield return f;
        foreach (var f in Press(Key.Escape)) yield return f;
        foreach (var f in Until("the pause menu on Esc", () => Shown(Pause))) yield return f;
        foreach (var f in Shot("pause")) yield return f;
        foreach (var f in Press(Key.Escape)) yield return f;
        foreach (var f in Until("play resuming", () => Hidden(Pause) && GameManager.IsPlaying)) yield return f;

        var travelFrom = _realMs();
        var travelFrame = _frame;
        GameManager.LoadLevel(TravelTo);
        yield return true;
        // A ranch loads in about as long as the screen takes to fade in: take it half-way through the load.
        foreach (var f in Until("the loading screen mid-load", () => GameManager.IsLoading && List?.LoadingScreen is { IsDisplayed: true } l
            && (l.ProgressBar?.FillAmount ?? 1f) >= 0.5f, settle: 0)) yield return f;
        foreach (var f in Shot("loading")) yield return f;
        foreach (var f in Until($"{TravelTo} after the travel", () => !GameManager.IsLoading && Hidden(List?.LoadingScreen) && RanchLoaded(TravelTo) && Settled(List?.ClaimPassiveIncomePopup), settle: 0)) yield return f;
        TravelMs = _realMs() - travelFrom;
        Log.Info($"Tour : travel to {TravelTo} took {TravelMs:0} ms ({_frame - travelFrame} frames).");
        foreach (var f in Shot("ranch2")) yield return f;

        // The only shortcut: a known sum goes into the wallet so the next run can tell it was kept.
        var save = SaveManager.SaveData;
        save.PlayerSave.Money = (int)Math.Min(int.MaxValue, (long)save.PlayerSave.Money + SeededMoney);
        if (!SaveManager.SaveToDisk()) Log.Warning("Tour : the save with the seeded money could not be written.");
        WriteExpected(save.PlayerSave.LastLevelVisited, save.PlayerSave.Money);
        Log.Info($"Tour : done; quitting with {save.PlayerSave.Money} money on {save.PlayerSave.LastLevelVisited}.");
    }

    private IEnumerable<bool> VerifyScript()
    {
        foreach (var f in ToTitle()) yield return f;
        if (!ReportRestored(check: true)) Failed = true;
        foreach (var f in Shot("restored")) yield return f;
    }

    private IEnumerable<bool> ToTitle()
    {
        foreach (var f in Until("the title", () => List?.TitleScreen is { IsInteractable: true } t && Shown(t))) yield return f;
        TitleMs = _realMs();
        Log.Info($"Tour : title shown {TitleMs:0} ms after launch (frame {_frame}).");
        // The splash is still fading out over the title for a moment; the picture waits for it.
        foreach (var f in Until("the splash fading out", () => Hidden(List?.SplashScreen))) yield return f;
    }

    // ---- steps ----

    private IEnumerable<bool> Until(string what, Func<bool> ready, int settle = SettleFrames)
    {
        var waited = 0;
        while (!ready())
        {
            if (++waited > StageTimeoutFrames) throw new TourStuckException($"{what} did not come");
            yield return true;
        }
        for (var i = 0; i < settle; i++) yield return true;
    }

    private IEnumerable<bool> Shot(string name)
    {
        ShotDue = name;
        yield return true;
    }

    // Over the point for a frame (hover), down for one, up again: a plain click as the bridge sees it.
    private IEnumerable<bool> Click(string what, Func<Vector2?> at)
    {
        if (at() is not { } p) throw new TourStuckException($"{what} was not on screen");
        _pointer = p;
        yield return true;
        _down = true;
        _pressEdge = true;
        yield return true;
        _down = false;
        yield return true;
    }

    private IEnumerable<bool> Press(Key key)
    {
        _tap = key;
        yield return true;
    }

    // ---- reading the game ----

    private static MenuList? List => MenuManager.Instance?.MenuList;
    private static PauseMenu? Pause => MenuManager.Instance?.GetMenu<PauseMenu>();
    private static bool Shown(Menu? m) => m is { State: Menu.States.Shown };
    private static bool Hidden(Menu? m) => m is { State: Menu.States.Hidden or Menu.States.NotInit };
    private static bool Settled(Menu? m) => m == null || m.State is Menu.States.Shown or Menu.States.Hidden or Menu.States.NotInit;
    private static bool RanchLoaded(Ranch level) => World.Current.Scenes.GetSceneByName(level.ToString()) is { IsLoaded: true };

    private static Vector2? CentreOf(GameObject? o)
    {
        var rect = o?.GetComponent<RectTransform>();
        if (rect == null || !o!.ActiveInHierarchy || !UiSystem.TryGetScreenRect(rect, out var screen, out _)) return null;
        return screen.Center;
    }

    /// <summary>The loaded ranch is the one the save names; false when an earlier tour's record disagrees.</summary>
    private bool ReportRestored(bool check)
    {
        var save = SaveManager.SaveData.PlayerSave;
        var loaded = Ranch.none;
        for (var l = Ranch.ranch1; l <= Ranch.ranch7; l++) if (RanchLoaded(l)) loaded = l;
        Log.Info($"Tour : restored {loaded} with {save.Money} money.");
        if (!check) return true;
        if (!TryReadExpected(out var level, out var money))
        {
            Log.Warning($"Tour : no record of an earlier tour in {Folder}; nothing to compare.");
            return false;
        }
        if (loaded == level && save.Money == money) return true;
        Log.Error($"Tour : expected {level} with {money} money from the last tour, found {loaded} with {save.Money}.");
        return false;
    }

    private string ExpectedPath => Path.Combine(Folder, ExpectedFile);

    private void WriteExpected(Ranch level, int money)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(ExpectedPath, string.Create(CultureInfo.InvariantCulture, $"{level} {money}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Tour : could not write {ExpectedPath} ({e.Message}); a verify run will have nothing to compare.");
        }
    }

    private bool TryReadExpected(out Ranch level, out int money)
    {
        level = Ranch.none;
        money = 0;
        string text;
        try { text = File.ReadAllText(ExpectedPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 2 && Enum.TryParse(parts[0], out level)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out money)) return true;
        Log.Warning($"Tour : {ExpectedPath} is damaged ('{text.Trim()}').");
        return false;
    }

    private sealed class TourStuckException(string message) : Exception(message);
}
