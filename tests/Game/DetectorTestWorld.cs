using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Engine.Timing;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;

namespace Hoofhaven.Tests.Game;

/*
 * A world over a temporary data folder with one fixed step per frame of 1/64 s (exact in binary,
 * so stay timers add up without rounding), plus builders for walkers, zones and wallets.
 * Restart gives a later session over the same folder.
 */
public sealed class DetectorTestWorld : IDisposable
{
    public const float Dt = 1f / 64f;

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "hoofhaven-economy-" + Guid.NewGuid().ToString("N"));
    public readonly CaptureLogSink Log = new();
    public readonly IPreferences Preferences = new Preferences();
    private readonly ManualWallClock _clock = new(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
    private readonly List<AudioCommand> _audio = new();
    public readonly List<string> Sounds = new();
    public readonly List<float> SoundPitches = new();

    public World World { get; private set; }

    public DetectorTestWorld()
    {
        Directory.CreateDirectory(Folder);
        Hoofhaven.Engine.Diagnostics.Log.AddThreadSink(Log);
        World = NewWorld();
    }

    private World NewWorld()
    {
        var world = new World(new WorldOptions { DataFolder = Folder, Clock = _clock, Preferences = Preferences, FixedDeltaTime = Dt });
        // An empty catalogue plays every sound under its own name, so tests can tell sounds apart.
        Hoofhaven.Game.Settings.AudioManager.Instance!.AssignedCatalogue = new Hoofhaven.Game.Settings.SoundCatalogueData();
        return world;
    }

    public World Restart()
    {
        World.Dispose();
        Sounds.Clear();
        SoundPitches.Clear();
        return World = NewWorld();
    }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            World.Step(Dt);
            DrainSounds();
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt));

    /// <summary>Steps until the condition holds; false if it never does within the limit.</summary>
    public bool FramesUntil(Func<bool> condition, int limit = 5000)
    {
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Frames();
        }
        return condition();
    }

    private void DrainSounds()
    {
        _audio.Clear();
        World.Effects.DrainAudio(_audio);
        foreach (var c in _audio)
        {
            if (c.Kind != AudioCommandKind.Play) continue;
            Sounds.Add(c.Clip ?? "");
            SoundPitches.Add(c.Pitch);
        }
    }

    public int Frame => World.Time.FrameCount;

    /// <summary>A small ball walker far from everything, tagged "Player" unless told otherwise.</summary>
    public static GameObject Walker(string name, Vector3 at, string tag = "Player")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.25f;
        return go;
    }

    /// <summary>A walker carrying a wallet (as the player does) holding <paramref name="money"/>.</summary>
    public static Wallet WalkerWithWallet(string name, Vector3 at, int money)
    {
        var go = Walker(name, at);
        var holder = new GameObject("Wallet");
        holder.Transform.SetParent(go.Transform, false);
        var wallet = holder.AddComponent<Wallet>();
        wallet.Money = money;
        return wallet;
    }

    public static Detector Zone(Vector3 at, Action<Detector>? configure = null, float size = 2f)
    {
        var detector = Detector.CreateZone("Zone", null, at, new Vector3(size, 2f, size));
        configure?.Invoke(detector);
        return detector;
    }

    /// <summary>The save as a later session would find it on the disk.</summary>
    public Hoofhaven.Game.Save.SaveFile OnDisk()
    {
        var probe = new World(new WorldOptions { DataFolder = Folder, Clock = _clock });
        try { return SaveManager.SaveData; }
        finally
        {
            probe.Dispose();
            World.MakeCurrent();
        }
    }

    public void Dispose()
    {
        World.Dispose();
        Hoofhaven.Engine.Diagnostics.Log.RemoveThreadSink(Log);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
