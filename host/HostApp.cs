using System.Diagnostics;
using System.Numerics;
using Hoofhaven.Content.Boot;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Input;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Host.Audio;
using Hoofhaven.Host.Rendering.Ui;
using Hoofhaven.Host.Rendering;
using Hoofhaven.Host.Scenes;
using Raylib_cs;

namespace Hoofhaven.Host;

/*
 * The window and the frame loop. Per rendered frame: read the devices, hand the pointer and keys
 * to the interface, run whole 1/60 s simulation steps for the real time that passed (input applied
 * before each), pump audio and haptics, draw the world's cameras, then the interface and the small
 * overlay, present. Real time is read here and nowhere else. With --frames every frame is exactly
 * one step, so runs (and screenshots) repeat exactly. The scene is chosen by the options, and the
 * run mode (play, gallery pictures, tour, watched autoplay) decides the input, the stepping and the
 * end; the run guard quits the world (the save) and closes the window however the run ends.
 */
public sealed class HostApp
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    private readonly HostOptions _options;
    private World _world = null!;
    private SceneRenderer _renderer = null!;
    private Mixer _mixer = null!;
    private AudioOutput _audio = null!;
    private AudioBridge _audioBridge = null!;
    private UiFont _font = null!;
    private UiRenderer _ui = null!;
    private RunMode _mode = null!;
    private readonly UiInputBridge _uiInput = new();
    private readonly HapticsBridge _haptics = new();
    private GalleryScene? _gallery;
    private readonly QuitRequest _quit = new();
    private readonly InputSample _sample = new();
    private readonly Stopwatch _timer = Stopwatch.StartNew();
    private readonly double _launchedMsAgo = LaunchedMsAgo();
    private bool _overlay;
    private bool _hideEnter;
    private bool _focused = true;
    private bool _minimised;

    public HostApp(HostOptions options) => _options = options;

    public int Run()
    {
        using var signals = _quit.ListenForSignals();
        var guard = new RunGuard();
        return guard.Run(() => Start(guard));
    }

    private int Start(RunGuard guard)
    {
        var prefs = OpenDataFolder(guard, out var dataDir);
        if (!OpenWindow()) return 1;
        guard.OnClose("the window", Raylib.CloseWindow);
        _world = new World(new WorldOptions { Seed = _options.Seed, Clock = new SystemWallClock(), Preferences = prefs, DataFolder = dataDir });
        guard.OnClose("the world", _world.Dispose);
        guard.World = _world;

        var library = _world.State<ModelLibrary>();
        ModelCatalog.RegisterAll(library);
        _font = new UiFont();
        guard.OnClose("the font", _font.Dispose);
        _ui = new UiRenderer(_font, _world);
        guard.OnClose("the interface", _ui.Dispose);
        var autoplay = BuildScene(library);
        _mode = ChooseMode(autoplay);

        _renderer = new SceneRenderer(library);
        guard.OnClose("the renderer", _renderer.Dispose);
        _ui.Targets = _renderer.Targets;
        // The gallery is looked at from further off than the game camera; keep its models out of the fog.
        if (_gallery != null) _renderer.FogRange = new Vector2(_gallery.OverviewDistance * 1.5f, _gallery.OverviewDistance * 4f);
        OpenAudio(guard);
        return Loop();
    }

    /// <summary>The data folder, its log file and the preferences; a folder that can't be used keeps nothing.</summary>
    private Preferences OpenDataFolder(RunGuard guard, out string dataDir)
    {
        dataDir = DataFolder.Resolve(_options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
            // Lines go to the console and to the log file; the previous run's file is kept as .old.
            var logFile = new FileLogSink(Path.Combine(dataDir, "hoofhaven.log"));
            Log.AddSink(ConsoleLogSink.Shared);
            Log.AddSink(logFile);
            guard.OnClose("the log file", () =>
            {
                Log.RemoveSink(logFile);
                Log.RemoveSink(ConsoleLogSink.Shared);
                logFile.Dispose();
            });
            return new Preferences(Path.Combine(dataDir, "preferences.json"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Hoofhaven : can't use the data folder {dataDir} ({e.Message}); nothing will be kept.");
            return new Preferences();
        }
    }

    private bool OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (!_options.NoMsaa) flags |= ConfigFlags.Msaa4xHint;
        if (!_options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Hoofhaven");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Hoofhaven : the window could not be opened.");
            return false;
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!_options.Uncapped) Raylib.SetTargetFPS(60);
        if (_options.Window == WindowMode.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>Builds what the options ask for; the headless player's run when it plays.</summary>
    private Hoofhaven.Game.Autoplay.AutoplayRun? BuildScene(ModelLibrary library)
    {
        if (_options.UiSheet) UiSheetScene.Build();
        else if (_options.SignCheck)
            SignCheckScene.Build(_world, library, _options.ScreenshotPath is { } shot ? Path.ChangeExtension(shot, ".txt") : null);
        else if (_options.Gallery) _gallery = GalleryScene.Build(_world, library, _options.GalleryMatch);
        else if (_options.BenchField) BenchFieldScene.Build(_world);
        else if (_options.Demo || _options.Stress > 0) DemoScene.Build(_world, _options.Stress);
        else if (_options.Autoplay)
        {
            // The headless player drives the game; the window only watches.
            if (_options.Preset == HostOptions.FullPreset) Hoofhaven.Game.Flow.FullRanchPreset.Apply(_world);
            return Content.Boot.AutoplayBoot.Start(_world,
                new Hoofhaven.Game.Autoplay.AutoplayOptions { Minutes = _options.Minutes, Speed = _options.Speed > 0 ? _options.Speed : 1, Headless = false },
                registerModels: false);
        }
        else
        {
            if (_options.Preset == HostOptions.FullPreset) Hoofhaven.Game.Flow.FullRanchPreset.Apply(_world);
            GameBootstrap.Start(_world);
        }
        return null;
    }

    private RunMode ChooseMode(Hoofhaven.Game.Autoplay.AutoplayRun? autoplay)
    {
        var fixedClock = _options.Frames > 0;
        if (_gallery != null && _options.ScreenshotIsFolder)
            return new GalleryCaptureMode(new GalleryCapture(_gallery, _options.ScreenshotPath!, _options.Frames), fixedClock);
        if (_options.TourDir is { } tourDir && _gallery == null)
            return new TourMode(new Tour(tourDir, _options.TourVerify, () => _launchedMsAgo + _timer.Elapsed.TotalMilliseconds));
        if (autoplay != null)
        {
            var folder = _options.ScreenshotPath is { } dir && !dir.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? dir : null;
            return new AutoplayWindowMode(autoplay, folder, fixedClock);
        }
        return new PlayMode(_options.Frames, _options.ScreenshotPath);
    }

    private void OpenAudio(RunGuard guard)
    {
        var clips = Synth.BuildAll();
        _mixer = new Mixer(clips);
        _audio = new AudioOutput(_mixer);
        guard.OnClose("the audio", _audio.Dispose);
        _audioBridge = new AudioBridge(_mixer);
        _audioBridge.RegisterClipLengths(_world.Effects.Audio, clips);
        // The game plays its own music; the showcase scenes get the tune.
        if (_options.Demo || _options.Stress > 0) _world.Effects.Audio.PlayClip(Synth.TuneName, AudioChannel.Music, 0.5f, 1f, loop: true);
    }

    private int Loop()
    {
        var clock = new FrameClock { Fixed = _mode.FixedClock };
        var last = _timer.Elapsed.TotalSeconds;
        var frame = 0;
        var measure = new FrameStats();
        var code = 0;
        while (true)
        {
            // Closing the window and a signal both end here, so the quit save runs once either way.
            if (_quit.IsRequested) Log.Info($"Hoofhaven : {_quit.Reason} received; saving and quitting.");
            if (Raylib.WindowShouldClose() || _quit.IsRequested) break;
            var frameStart = _timer.Elapsed.TotalSeconds;
            var real = frameStart - last;
            last = frameStart;

            UpdateWindow();
            _mode.Read(_sample);
            HostKeys();
            // The sheet holds its own pointer down on a button; the real mouse would let it go.
            if (!_options.UiSheet && _mode.FeedsInterface) _uiInput.Feed(_world.State<UiSystem>(), _sample);

            var simStart = _timer.Elapsed.TotalSeconds;
            var input = _world.State<InputState>();
            var steps = _mode.StepsItself ? _mode.Advance(real) : Step(clock, input, real);
            if (steps > 0) _uiInput.EdgesCleared();
            if (_world.IsQuitting) break;
            DemoSounds(input, steps);
            _audioBridge.Pump(_world.Effects.Audio);
            _haptics.Pump(_world, _timer.Elapsed.TotalSeconds);
            var drawStart = _timer.Elapsed.TotalSeconds;
            _audio.Pump(real);

            Raylib.BeginDrawing();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            _renderer.Render(_world, steps * FrameClock.Step);
            var uiAllocated = GC.GetAllocatedBytesForCurrentThread();
            allocated = uiAllocated - allocated;
            _ui.Render(_world);
            uiAllocated = GC.GetAllocatedBytesForCurrentThread() - uiAllocated;
            DrawOverlay();
            frame++;
            var done = _mode.AfterFrame(frame, ref code);
            var drawEnd = _timer.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            var frameEnd = _timer.Elapsed.TotalSeconds;

            // The first frames compile shaders and upload meshes; measure after them.
            if (frame > 10) measure.Add(drawStart - simStart, drawEnd - drawStart, frameEnd - frameStart, allocated, uiAllocated, steady: frame > FrameStats.WarmFrames);
            if (done) break;
        }
        // The guard quits too, but the quit save belongs before the statistics and the closing.
        _world.Quit();
        if (_options.Frames > 0 || _options.Uncapped) measure.Report(_renderer);
        return code;
    }

    private int Step(FrameClock clock, InputState input, double real)
    {
        var steps = clock.StepsFor(real);
        for (var i = 0; i < steps; i++)
        {
            input.Apply(_sample);
            _sample.ClearEdges();
            _world.Step(FrameClock.Step);
        }
        return steps;
    }

    // Launch-to-title counts from the process start, runtime start-up included.
    private static double LaunchedMsAgo()
    {
        // Clamped at 0 in case the computer's clock was set back since the start. If the start
        // time can't be read, launch times simply count from Run's timer.
        try { return Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return 0; }
    }

    private void UpdateWindow()
    {
        _world.Screen.Width = Raylib.GetScreenWidth();
        _world.Screen.Height = Raylib.GetScreenHeight();
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused) { _focused = focused; _world.SendApplicationFocus(focused); }
        var minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) { _minimised = minimised; _world.SendApplicationPause(minimised); }
    }

    private void HostKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
            // Alt+Enter belongs to the host; the game must not also see Enter until it is let go.
            _hideEnter = alt;
        }
        if (_hideEnter)
        {
            // The flag is renewed before the blanking, so Enter is hidden one last time on the
            // frame it comes up and a late tap can't slip through.
            _hideEnter = Raylib.IsKeyDown(KeyboardKey.Enter);
            _sample.KeysDown[(int)Engine.Input.Key.Enter] = false;
            _sample.KeysTapped[(int)Engine.Input.Key.Enter] = false;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay = !_overlay;
    }

    // Until the game plays its own sounds, the demo gives a few keys a voice so the mixer can be heard.
    private void DemoSounds(InputState input, int steps)
    {
        // Without a step no new input was applied, so the last step's presses would still read as
        // new and their sounds would repeat.
        if (steps == 0 || _options.Gallery || _options.UiSheet) return;
        var audio = _world.Effects.Audio;
        // Ten coins at once, with the last argument climbing from 1 to 1.27, put many voices on
        // the mixer together.
        if (input.GetKeyDown(Engine.Input.Key.Space)) for (var i = 0; i < 10; i++) audio.PlayClip("coin", AudioChannel.Sfx, 0.8f, 1f + i * 0.03f);
        if (input.GetKeyDown(Engine.Input.Key.Alpha1)) audio.PlayClip("pop");
        if (input.GetKeyDown(Engine.Input.Key.Alpha2)) audio.PlayClip("whoosh");
        if (input.GetKeyDown(Engine.Input.Key.Alpha3)) audio.PlayClip("neigh");
        if (input.GetKeyDown(Engine.Input.Key.Alpha4)) audio.PlayClip("splash");
        if (input.GetKeyDown(Engine.Input.Key.Alpha5)) audio.PlayClip("ding");
        if (input.GetKeyDown(Engine.Input.Key.Alpha6)) _world.Effects.Haptics.Pulse("demo", 1f, 0.2f);
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began) audio.PlayClip("click", AudioChannel.Ui);
    }

    private static readonly Color _ink = new(44, 52, 64, 255);
    private static readonly Color _shadow = new(30, 40, 50, 110);
    private static readonly Color _paper = new(255, 255, 255, 255);

    private void DrawOverlay()
    {
        if (_options.Gallery) DrawGalleryLabels();
        else if (!_options.UiSheet && !_options.SignCheck) DrawPreview();
        if (!_overlay) return;
        Raylib.DrawRectangleRounded(new Rectangle(10, 10, 290, 84), 0.25f, 8, new Color(30, 40, 50, 150));
        _font.DrawShadowed($"{Raylib.GetFPS()} fps  {Raylib.GetFrameTime() * 1000:0.0} ms", new Vector2(22, 18), 22, _paper, _shadow);
        _font.DrawShadowed($"{_renderer.DrawCalls} draws  {_renderer.Vertices / 1000}k verts", new Vector2(22, 42), 20, _paper, _shadow);
        _font.DrawShadowed($"{_mixer.ActiveVoices} voices  {_ui.ItemsDrawn} ui  {_renderer.ParticlesDrawn} particles", new Vector2(22, 66), 18, _paper, _shadow);
    }

    // The demo's portrait: an off-screen camera's texture shown in a round frame, as the interface will.
    private void DrawPreview()
    {
        if (!_renderer.Targets.TryGet(DemoScene.PreviewTarget, out var rt)) return;
        var size = 150f;
        var at = new Vector2(_world.Screen.Width - size - 24, _world.Screen.Height - size - 24);
        var centre = at + new Vector2(size / 2);
        Raylib.DrawCircleV(centre + new Vector2(0, 5), size / 2 + 6, new Color(30, 40, 50, 70));
        Raylib.DrawCircleV(centre, size / 2 + 6, new Color(255, 250, 240, 255));
        Raylib.DrawCircleV(centre, size / 2, new Color(190, 226, 246, 255));
        // Render textures come out upside down in GL; a negative source height flips them back.
        var tex = rt.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(at.X, at.Y, size, size), Vector2.Zero, 0, Color.White);
    }

    private void DrawGalleryLabels()
    {
        var cam = Camera.Main;
        if (cam == null || _gallery == null) return;
        if (_gallery.Focused >= 0)
        {
            // One model alone: its name large on a pill at the bottom.
            var name = _gallery.Entries[_gallery.Focused].Id;
            var size = 34f;
            var w = _font.Measure(name, size, true).X;
            var at = new Vector2((_world.Screen.Width - w) / 2, _world.Screen.Height - 78);
            Raylib.DrawRectangleRounded(new Rectangle(at.X - 24, at.Y - 12, w + 48, size + 24), 1f, 16, new Color(44, 36, 64, 170));
            _font.DrawShadowed(name, at, size, _paper, new Color(30, 22, 40, 160));
            return;
        }
        // Label size follows the cell's size on screen, so big grids stay legible without overlapping.
        var a = cam.WorldToScreenPoint(Vector3.Zero);
        var b = cam.WorldToScreenPoint(new Vector3(GalleryScene.CellSize, 0, 0));
        var px = Math.Clamp((b.X - a.X) / 9.5f, 9f, 22f);
        foreach (var e in _gallery.Entries)
        {
            if (!e.Label.Shown) continue;
            var p = cam.WorldToScreenPoint(e.Object.Transform.Position + e.Label.Offset);
            if (p.Z <= 0) continue;
            _font.DrawShadowed(e.Label.Text, new Vector2(p.X, p.Y), px, _ink, new Color(255, 255, 255, 150), centred: true);
        }
    }
}

/// <summary>The computer's own clock, for the world's wall-clock questions (offline time and the like).</summary>
internal sealed class SystemWallClock : Engine.Timing.IWallClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>Average cost of a frame, split into simulation, drawing and the whole (with presenting).</summary>
internal sealed class FrameStats
{
    /// <summary>Models upload and static chunks merge on first sight; allocation is judged again after this many frames.</summary>
    public const int WarmFrames = 600;

    private double _sim, _draw, _frame;
    private long _allocated, _uiAllocated, _steadyAllocated, _steadyUiAllocated;
    private int _n, _steady;

    /// <summary>
    /// Times are in seconds. A steady frame counts in both sets of sums: a run of 1000 frames,
    /// measured from the eleventh, averages 990 frames overall and 400 steady ones.
    /// </summary>
    public void Add(double sim, double draw, double frame, long rendererBytes, long uiBytes, bool steady)
    {
        _sim += sim; _draw += draw; _frame += frame; _allocated += rendererBytes; _uiAllocated += uiBytes; _n++;
        if (!steady) return;
        _steadyAllocated += rendererBytes; _steadyUiAllocated += uiBytes; _steady++;
    }

    public void Report(SceneRenderer r)
    {
        // A run of ten frames or fewer measured nothing, so there is no report and no division by
        // zero.
        if (_n == 0) return;
        // Draw calls and vertices are the renderer's counters as they stand now, not averages. The
        // overall bytes per frame are whole numbers, rounded down; the steady ones keep a decimal,
        // so 40 bytes over 400 frames still shows as 0.1.
        Log.Info($"Host : {_n} frames measured: {_frame / _n * 1000:0.00} ms/frame (simulation {_sim / _n * 1000:0.00} ms, drawing {_draw / _n * 1000:0.00} ms), {r.DrawCalls} draw calls, {r.Vertices} vertices, renderer allocated {_allocated / _n} bytes/frame, interface {_uiAllocated / _n} bytes/frame (layout and draw list included)" +
            (_steady > 0 ? $"; after the first {WarmFrames} frames: renderer {_steadyAllocated / (double)_steady:0.#} bytes/frame, interface {_steadyUiAllocated / (double)_steady:0.#} bytes/frame." : "."));
    }
}
