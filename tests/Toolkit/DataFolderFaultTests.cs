/*
 * Puts symbolic links, named pipes and folders where the saves, preferences, log, analytics and
 * remote config keep their files, then checks that nothing blocks, that a link's target stays
 * untouched and that saving and loading still work. Two theories pair each writer with the names
 * in Writers: the odd entry is planted, Within runs Write on a watched thread, and the folder and
 * captured log are inspected afterwards. The pipes come from mkfifo in libc, so those tests need a
 * Unix-like system.
 */
using System.Runtime.InteropServices;
using System.Text.Json.Serialization;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.RemoteConfig;
using Hoofhaven.Toolkit.Save;

namespace Hoofhaven.Tests.Toolkit;

/// <summary>Links, pipes and folders standing where the game writes or reads its data files.</summary>
public sealed class DataFolderFaultTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "hoofhaven-victim-" + Guid.NewGuid().ToString("N"));
    public void Dispose()
    {
        _t.Dispose();
        // File.Delete accepts a missing file, so tests that never create the link target pass
        // through here too.
        File.Delete(_outside);
    }

    private sealed class Notes : SaveData<Notes>
    {
        [JsonPropertyName("count")]
        public int Count;
        public override void ResetData() => Count = 0;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// C# has no octal literals, so the mode is parsed in base 8: 644 becomes 420, read and write
    /// for the owner and read for the rest. mkfifo returns 0 on success, so a failed call stops the
    /// test here.
    /// </summary>
    private void Fifo(string name) => Assert.Equal(0, MakeFifo(_t.PathOf(name), Convert.ToUInt32("644", 8)));

    /// <summary>Runs on its own thread and fails, rather than hanging the run, when it blocks.</summary>
    private void Within(Action action)
    {
        // An exception that escaped the thread's delegate would end the whole process, so it is
        // kept here and reported from the test's own thread after Join.
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            // The new thread has neither the test's world nor its log sink, and the action needs
            // both.
            _t.World.MakeCurrent();
            Log.AddThreadSink(_t.Log);
            try { action(); } catch (Exception e) { thrown = e; }
            finally { Log.RemoveThreadSink(_t.Log); }
        }) { IsBackground = true };
        thread.Start();
        // Opening a pipe normally waits for its other end, so a blocked writer would never return.
        // Join gives up after ten seconds, and a background thread left behind cannot keep the
        // process alive.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the game blocked on the file");
        if (thrown != null) throw new Xunit.Sdk.XunitException("the writer threw: " + thrown);
    }

    // Each writer of the data folder and the names it writes through.
    public static TheoryData<string, string> Writers => new()
    {
        { "save", "notes.save.tmp" },
        { "save", "notes.save" },
        { "save", "notes.save.bak" },
        { "preferences", "preferences.json.tmp" },
        { "preferences", "preferences.json" },
        { "log", "hoofhaven.log" },
        { "log", "hoofhaven.log.old" },
        { "analytics", JsonLinesAnalyticsSink.FileName },
    };

    /// <summary>
    /// Works each writer hard enough to touch all its names in Writers, and reads back the result
    /// where the call itself does not report it.
    /// </summary>
    private void Write(string writer)
    {
        switch (writer)
        {
            case "save":
                var n = Notes.Create("notes");
                n.Count = 1;
                Assert.True(n.Save());
                // The second save is the one that has an earlier save to turn into the backup,
                // which brings notes.save.bak into play.
                n.Count = 2;
                Assert.True(n.Save());
                break;
            case "preferences":
                var prefs = new Preferences(_t.PathOf("preferences.json"));
                prefs.SetInt("volume", 3);
                prefs.Save();
                Assert.Equal(3, new Preferences(_t.PathOf("preferences.json")).GetInt("volume"));
                break;
            case "log":
                // Two sessions, because only the second finds an existing log and has a use for
                // the .old name.
                for (var i = 0; i < 2; i++)
                    using (var log = new FileLogSink(_t.PathOf("hoofhaven.log"))) log.Write(LogLevel.Info, "session " + i);
                Assert.Contains("session 1", File.ReadAllText(_t.PathOf("hoofhaven.log")));
                break;
            case "analytics":
                var sink = new JsonLinesAnalyticsSink(_t.PathOf(JsonLinesAnalyticsSink.FileName));
                sink.DesignEvent("bought");
                sink.Flush();
                Assert.Contains("bought", File.ReadAllText(_t.PathOf(JsonLinesAnalyticsSink.FileName)));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void ALinkInTheDataFolderIsMovedAsideAndItsTargetIsNeverWritten(string writer, string name)
    {
        File.WriteAllText(_outside, "precious");
        // An ordinary open for writing would follow the link and overwrite the outside file, so
        // its text serves as the witness.
        File.CreateSymbolicLink(_t.PathOf(name), _outside);

        Within(() => Write(writer));

        Assert.Equal("precious", File.ReadAllText(_outside));
        // Met while writing it is an odd entry; met while reading (the preferences) a damaged file: aside either way.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_t.Folder, name + ".*-*"));
        // The entry set aside must still be a link, which shows that it was renamed and not
        // replaced by a copy of its target.
        Assert.Equal(EntryKind.Link, SafeFile.KindOf(aside));
        Assert.True(_t.Log.Contains($"{_t.PathOf(name)} was a symbolic link") || _t.Log.Contains($"{_t.PathOf(name)} is unreadable (it is a symbolic link"));
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void APipeInTheWayOfAWriteNeverBlocksAndIsMovedAside(string writer, string name)
    {
        Fifo(name);
        Within(() => Write(writer));
        Assert.NotEmpty(Directory.GetFileSystemEntries(_t.Folder, name + ".*-*"));
    }

    [Fact]
    public void APipeOrAFolderAtTheSaveIsKeptAsideAndTheBackupLoads()
    {
        var n = Notes.Create("notes");
        n.Count = 1;
        n.Save();
        n.Count = 2;
        n.Save();
        // The save holds 2 and the backup 1. With a pipe in place of the save, a loaded count of 1
        // can only come from the backup.
        File.Delete(_t.PathOf("notes.save"));
        Fifo("notes.save");

        Within(() => Assert.True(n.Load()));
        Assert.Equal(1, n.Count);
        Assert.True(_t.Log.Contains($"[Save] Error, fail to load file at {_t.PathOf("notes.save")} (it is a named pipe, not a regular file)"));
        Assert.Equal(EntryKind.Pipe, SafeFile.KindOf(_t.PathOf("notes.save.damaged-20261223-120000")));

        // A folder in place of the save: moved aside, and the next save works.
        Directory.CreateDirectory(_t.PathOf("notes.save"));
        Assert.True(n.Save());
        Assert.Equal(EntryKind.File, SafeFile.KindOf(_t.PathOf("notes.save")));
        Assert.True(Directory.Exists(Assert.Single(Directory.GetFileSystemEntries(_t.Folder, "notes.save.odd-*"))));
        Assert.Null(n.WriteProblem);
    }

    [Fact]
    public void APipeAtThePreferencesOrTheTuningNeverBlocksTheStart()
    {
        Fifo("preferences.json");
        Fifo(LocalRemoteConfigService.FileName);
        Within(() =>
        {
            // Unreadable preferences count as holding no values, so the caller's default of 7
            // comes back. The remote config just reports that it is not ready.
            Assert.Equal(7, new Preferences(_t.PathOf("preferences.json")).GetInt("volume", 7));
            Assert.False(LocalRemoteConfigService.InFolder(_t.Folder).IsReady);
        });
        Assert.True(_t.Log.Contains("preferences.json is unreadable (it is a named pipe, not a regular file)"));
        Assert.True(_t.Log.Contains("remote-config.json is not read (it is a named pipe, not a regular file)"));
        Assert.Single(_t.FilesNamed("preferences.json.damaged-*"));
    }

    [Fact]
    public void DamagedPreferencesKeepSeveralCopies()
    {
        for (var i = 0; i < 7; i++)
        {
            File.WriteAllText(_t.PathOf("preferences.json"), "{broken " + i);
            // The clock is fixed, so each round asks for the same timestamp, and the copies must
            // still get distinct names instead of overwriting one another.
            _ = new Preferences(_t.PathOf("preferences.json"), () => new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
        }
        var kept = _t.FilesNamed("preferences.json.damaged-*").Select(f => File.ReadAllText(_t.PathOf(f))).ToHashSet();
        // Seven damaged files were made, numbered 0 to 6. The oldest are dropped first, so with
        // five copies kept, 2 to 6 remain. Sets are compared because the order of the directory
        // listing does not matter.
        Assert.Equal(Enumerable.Range(2, Preferences.DamagedCopiesKept).Select(i => "{broken " + i).ToHashSet(), kept);
    }
}
