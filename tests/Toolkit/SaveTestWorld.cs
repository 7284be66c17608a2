/*
 * Gives a test its own data folder, clock, preferences and log capture around a World. Restart
 * replaces the world alone, so what a test stored stays for the next session. Dispose must run to
 * detach the log sink and delete the folder.
 */
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Engine.Timing;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Tests.Toolkit;

/// <summary>A world whose data folder is a fresh temporary folder, a hand clock and captured log lines.</summary>
public sealed class SaveTestWorld : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "hoofhaven-tests-" + Guid.NewGuid().ToString("N"));
    public readonly ManualWallClock Clock = new(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
    public readonly CaptureLogSink Log = new();
    public World World { get; private set; }
    public IPreferences Preferences { get; } = new Preferences();

    public SaveTestWorld()
    {
        Directory.CreateDirectory(Folder);
        // Attached before the world is built, so lines logged while it starts are caught too.
        Hoofhaven.Engine.Diagnostics.Log.AddThreadSink(Log);
        World = NewWorld();
    }

    /// <summary>A later session: a new world over the same folder, clock and preferences.</summary>
    public World Restart()
    {
        World.Dispose();
        return World = NewWorld();
    }

    private World NewWorld() => new(new WorldOptions { DataFolder = Folder, Clock = Clock, Preferences = Preferences });

    public string PathOf(string name) => System.IO.Path.Combine(Folder, name);

    /// <summary>
    /// Sorted by name because the file system promises no order, and tests index the first and last
    /// entry.
    /// </summary>
    public string[] FilesNamed(string pattern) =>
        Directory.GetFiles(Folder, pattern).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        World.Dispose();
        Hoofhaven.Engine.Diagnostics.Log.RemoveThreadSink(Log);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
