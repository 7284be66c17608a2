/*
 * Drives the settings drawer end to end: a click changes a setting, a frame pumps the world's
 * audio into the mixer, and the test then reads the mixed samples, the queued haptics or the
 * preferences file. Launch has to come first in a test, because it creates the world, mixer and
 * bridge that the helpers share. Calling it again stands for a restart, in which the folder and
 * the clock carry over. OpenDrawer starts from play with no menu open and goes by way of the pause
 * menu.
 */
using System.Numerics;
using Hoofhaven.Content.Boot;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Engine.Timing;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Settings;
using Hoofhaven.Host.Audio;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Tests.Content;

/*
 * The real game booted over a data folder whose preferences live on disk, as the host keeps them;
 * a restart is a new world over the same folder. The drawer is reached and worked only by clicks
 * through the interface (HUD gear, the pause menu's Settings, the drawer's own controls), and what
 * the player hears comes out of the host's mixer fed by its audio bridge.
 */
public sealed class SettingsDrawerTests : IDisposable
{
    /// <summary>
    /// Built once for the class, since xUnit makes a new instance for each test; Launch picks the
    /// clips it wants from here.
    /// </summary>
    private static readonly Dictionary<string, float[]> _synth = Synth.BuildAll();
    /// <summary>
    /// The GUID gives each test its own folder, so settings stored by one can't leak into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-drawer-" + Guid.NewGuid().ToString("N"));
    private readonly ManualWallClock _clock = new(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
    private readonly float[] _buffer = new float[2048];
    private World? _world;
    private Mixer _mixer = null!;
    private AudioBridge _bridge = null!;

    public void Dispose()
    {
        // The world goes before the folder it works in. A folder that can't be deleted is left
        // behind rather than failing the test.
        _world?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private World W => _world!;
    private SettingsMenu Drawer => MenuManager.Instance!.GetMenu<SettingsMenu>()!;
    private PauseMenu Pause => MenuManager.Instance!.GetMenu<PauseMenu>()!;

    /// <summary>Starts the game (again) over the folder and plays past the title; the mixer knows only <paramref name="clips"/>.</summary>
    private void Launch(params string[] clips)
    {
        // The old world ends before a new one opens the same folder, and a new Preferences object
        // is made, so a setting survives only by way of the file.
        _world?.Dispose();
        _world = new World(new WorldOptions
        {
            Seed = 1, Clock = _clock, DataFolder = _folder,
            Preferences = new Preferences(Path.Combine(_folder, "preferences.json")),
        });
        _mixer = new Mixer(clips.ToDictionary(c => c, c => _synth[c]));
        _bridge = new AudioBridge(_mixer);
        GameBootstrap.Start(W, new GameBootOptions { RegisterModels = false });
        // The touch that starts play waits until the title accepts input.
        RunUntil(() => MenuManager.Instance?.MenuList.TitleScreen is { IsInteractable: true, State: Menu.States.Shown });
        TouchDownSource.Raise(new TouchPoint(0, new Vector2(640, 360)));
        RunUntil(() => GameManager.IsPlaying && Settled(MenuManager.Instance!.MenuList.TitleScreen));
    }

    /// <summary>
    /// A missing menu counts as settled; one that is part way through showing or hiding keeps the
    /// caller waiting.
    /// </summary>
    private static bool Settled(Menu? m) => m == null || m.State is Menu.States.Shown or Menu.States.Hidden;

    private void Frame()
    {
        W.Step(1f / 60f);
        // Pumped after the step, so what changed in this frame reaches the mixer before Loudness
        // is read.
        _bridge.Pump(W.Effects.Audio);
    }

    /// <summary>
    /// Tests the condition before stepping, so one that already holds costs no frame. The default
    /// 1200 frames of 1/60 s give up after 20 simulated seconds.
    /// </summary>
    private void RunUntil(Func<bool> done, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Frame();
        }
        throw new TimeoutException("not reached");
    }

    private void Click(Component target)
    {
        var ui = W.State<UiSystem>();
        ui.Refresh();
        Assert.True(UiSystem.TryGetScreenRect(target.GetComponent<RectTransform>()!, out var r, out _));
        ClickAt(r.Center);
    }

    private void ClickAt(Vector2 at)
    {
        // A press and a release at the same point make one click; the frame after it carries the
        // change to the mixer.
        var ui = W.State<UiSystem>();
        ui.ProcessPointer(at, true);
        ui.ProcessPointer(at, false);
        Frame();
    }

    private void OpenDrawer()
    {
        var gear = MenuManager.Instance!.MenuList.HUD!.SideButtons.Single(b => b.Name == "SettingsButton");
        Click(gear.GetComponent<Button>()!);
        RunUntil(() => Pause.State == Menu.States.Shown);
        Click(Pause.SettingsButton!);
        RunUntil(() => Drawer.State == Menu.States.Shown);
    }

    private void CloseDrawerAndResume()
    {
        Click(Drawer.CloseButton!);
        RunUntil(() => Drawer.State == Menu.States.Hidden);
        // The pause menu is still up behind the drawer, so getting back to play takes a second
        // click.
        Assert.Equal(Menu.States.Shown, Pause.State);
        Click(Pause.ResumeButton!);
        RunUntil(() => Pause.State == Menu.States.Hidden);
    }

    /// <summary>The loudest sample of the next stretch of the mix.</summary>
    private float Loudness()
    {
        _mixer.Mix(_buffer);
        return _buffer.Max(MathF.Abs);
    }

    /// <summary>
    /// Reads the file afresh, not the running game's copy; -1 tells a key that was never stored
    /// from a stored 0.
    /// </summary>
    private int StoredInt(string key) => new Preferences(Path.Combine(_folder, "preferences.json")).GetInt(key, -1);

    [Fact]
    public void TheMusicSwitchSilencesTheMusicAndItStaysOffAfterARestartUntilSwitchedBack()
    {
        Launch(Synth.TuneName);
        Assert.True(Loudness() > 0.02f, "the ranch tune plays");

        OpenDrawer();
        Assert.True(Drawer.MusicToggle!.IsOn);
        Click(Drawer.MusicToggle);
        Assert.False(Drawer.MusicToggle.IsOn);
        // The mixer holds nothing but the tune, so an exact zero can only mean that the music is
        // silent.
        Assert.Equal(0f, Loudness());
        CloseDrawerAndResume();
        Assert.Equal(0f, Loudness());
        Assert.Equal(0, StoredInt(SettingsManager.MusicKey));

        Launch(Synth.TuneName);
        Assert.Equal(0f, Loudness());
        OpenDrawer();
        Assert.False(Drawer.MusicToggle!.IsOn);
        Assert.True(Drawer.SoundEffectsToggle!.IsOn && Drawer.VibrationToggle!.IsOn);
        Click(Drawer.MusicToggle);
        Assert.True(Loudness() > 0.02f, "the tune comes back when switched on");
    }

    [Fact]
    public void TheEffectsSwitchSilencesPlayingEffectsAndQueuesNoNewOnes()
    {
        Launch("coin");
        OpenDrawer();
        var playing = AudioManager.Instance!.Play(SFX.MoneyGet);
        Assert.NotEqual(0, playing);
        Frame();
        Assert.True(Loudness() > 0.02f, "a coin rings");

        Click(Drawer.SoundEffectsToggle!);
        Assert.Equal(0f, Loudness());
        // Play returns 0 when it starts nothing; the unchanged count shows that no muted sound was
        // queued either.
        var queued = W.Effects.Audio.Playing.Count;
        Assert.Equal(0, AudioManager.Instance.Play(SFX.MoneyGet));
        Assert.Equal(queued, W.Effects.Audio.Playing.Count);

        Launch("coin");
        Assert.Equal(0, AudioManager.Instance!.Play(SFX.MoneyGet));
        Assert.Equal(0, StoredInt(SettingsManager.SfxKey));
    }

    [Fact]
    public void TheVibrationSwitchKeepsPulsesFromTheDeviceAcrossARestart()
    {
        var drained = new List<HapticCommand>();
        // Empties the haptic queue first, then asks for one buzz and counts the pulses, so older
        // commands can't be mistaken for it: 1 with vibration on, 0 with it off.
        int Felt()
        {
            W.RunSeconds(0.5f);
            drained.Clear();
            W.Effects.DrainHaptics(drained);
            HapticsManager.Haptic(HapticTypes.Success);
            drained.Clear();
            W.Effects.DrainHaptics(drained);
            return drained.Count(c => c.Kind == HapticCommandKind.Pulse);
        }

        Launch();
        Assert.Equal(1, Felt());
        OpenDrawer();
        Click(Drawer.VibrationToggle!);
        Assert.Equal(0, Felt());

        Launch();
        Assert.Equal(0, Felt());
        OpenDrawer();
        Assert.False(Drawer.VibrationToggle!.IsOn);
        Click(Drawer.VibrationToggle);
        Assert.Equal(1, Felt());
    }

    [Fact]
    public void TheVolumeSlidersFollowThePointerAndTheDrawerShowsThemAfterARestart()
    {
        Launch(Synth.TuneName);
        var full = Loudness();
        OpenDrawer();
        Assert.Equal(1f, Drawer.MusicVolumeSlider!.Value);
        Assert.True(UiSystem.TryGetScreenRect(Drawer.MusicVolumeSlider.GetComponent<RectTransform>()!, out var bar, out _));
        // A click a quarter of the way along sets 0.25: a bar starting at 100 and 200 wide is
        // clicked at 150.
        ClickAt(new Vector2(bar.X + bar.Width * 0.25f, bar.Center.Y));
        Assert.Equal(0.25f, W.Effects.Audio.GetChannelVolume(AudioChannel.Music), 2);
        // Stretches of the tune differ in their peaks, hence a band around a quarter: a full
        // reading of 0.4 allows 0.06 to 0.14.
        Assert.InRange(Loudness(), full * 0.15f, full * 0.35f);

        Launch(Synth.TuneName);
        Assert.Equal(0.25f, W.Effects.Audio.GetChannelVolume(AudioChannel.Music), 2);
        OpenDrawer();
        Assert.Equal(0.25f, Drawer.MusicVolumeSlider!.Value, 2);
        Assert.Equal(1f, Drawer.SoundEffectsVolumeSlider!.Value);
    }
}
