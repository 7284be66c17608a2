/*
 * Exercises saving to and loading from real files: how paths are built, what happens when a file
 * exists, and how damage or failed writes are survived. A save writes a .tmp file beside the
 * target and keeps the previous save as .bak; a load that can't read the main file moves it aside
 * under a time-stamped .damaged name and turns to the backup, then to reset data. Notes is the
 * sample save object, and Written stores one as notes.save. SaveTestWorld must exist first,
 * because relative paths resolve against its folder and the damage stamps come from its clock.
 */
using System.Text.Json.Serialization;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Save;
using static Hoofhaven.Toolkit.Save.SerializationManager;

namespace Hoofhaven.Tests.Toolkit;

public sealed class SaveStorageTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The smallest thing to serialize, for tests of the static save calls that need no load hooks.
    /// </summary>
    private class Base { [JsonPropertyName("first")] public int First = 1; }

    /// <summary>
    /// Each stored field has a fixed JSON name, and the ignored ones record what the load hooks
    /// did. The hooks leave traces that differ between old, loaded and reset data, so tests can
    /// tell the order in which they ran.
    /// </summary>
    private sealed class Notes : SaveData<Notes>
    {
        [JsonPropertyName("count")]
        public int Count;
        [JsonPropertyName("text")]
        public string Text = "";
        [JsonPropertyName("marks")]
        public List<int> Marks = new();
        // What the hooks are for: dropping lookups built from old data, and rebuilding them from the new.
        [JsonIgnore] public readonly List<string> Lookup = new();
        [JsonIgnore] public string Summary = "";

        /// <summary>
        /// The text is "fresh" while a new object starts with "", so a test can tell a reset from
        /// an object that was just created.
        /// </summary>
        public override void ResetData() { Count = 0; Text = "fresh"; Marks = new(); }
        public override void OnBeforeLoad() { Lookup.Clear(); Summary = ""; }
        /// <summary>
        /// Built from the three stored fields, so its text shows which data was in place when the
        /// hook ran: "7:one:3" after a load, "0:fresh:0" after a reset.
        /// </summary>
        public override void OnAfterLoad() => Summary = $"{Count}:{Text}:{Marks.Count}";
    }

    /// <summary>
    /// Saves to notes.save in the test folder. Calling it twice is how tests get a backup: the
    /// second save turns the first into notes.save.bak.
    /// </summary>
    private static Notes Written(int count, string text)
    {
        var n = Notes.Create("notes");
        n.Count = count;
        n.Text = text;
        n.Marks.AddRange(new[] { 3, 1, 4 });
        Assert.True(n.Save());
        return n;
    }

    // ---- locations and names ----

    [Fact]
    public void ConfigurationsResolveAgainstTheDataFolderOrAFullPath()
    {
        Assert.Equal(_t.PathOf("mySave.save"), new FileConfiguration().GetFilePath());
        Assert.Equal(_t.PathOf(Path.Combine("slots", "a.json")),
            new FileConfiguration(DirectoryMode.RelativeToPersistentDataPath, "slots", "a", "json").GetFilePath());
        Assert.Equal("/elsewhere/b.save",
            new FileConfiguration(DirectoryMode.FullPath, "/elsewhere", "b", "save").GetFilePath());
        // A PersistentDataPath set on the configuration wins over the world's data folder.
        Assert.Equal("/given/mySave.save", new FileConfiguration { PersistentDataPath = "/given" }.GetFilePath());

        // The name is split at its last dot, so "game.data.sav" keeps "game.data" as the name and
        // "sav" as the extension.
        var fromPath = new FileConfiguration("/x/y/game.data.sav");
        Assert.Equal((DirectoryMode.FullPath, "/x/y", "game.data", "sav"),
            (fromPath.DirectoryMode, fromPath.Directory, fromPath.FileName, fromPath.FileExtension));
    }

    /// <summary>
    /// Iterations 0 and 1 both mean the plain name, so numbering starts at 2. Four digits are a
    /// minimum width: 13 becomes 0013, while 12345 is kept whole.
    /// </summary>
    [Theory]
    [InlineData("x", 0, "x")]
    [InlineData("x", 1, "x")]
    [InlineData("mySave", 2, "mySave_0002")]
    [InlineData("mySave", 13, "mySave_0013")]
    [InlineData("x", 12345, "x_12345")]
    public void IterationNames(string name, int iteration, string expected) =>
        Assert.Equal(expected, FileConfiguration.GetFileIterationName(name, iteration));

    [Fact]
    public void IterationFromAConfigurationTakesTheFirstFreeName()
    {
        var config = new FileConfiguration();
        // An iteration of -1 asks for a search on disk. The folder is still empty, so the plain
        // name is free.
        Assert.Equal(_t.PathOf("mySave.save"), FileConfiguration.CreateIterationFrom(config, -1).GetFilePath());
        File.WriteAllText(_t.PathOf("mySave.save"), "{}");
        Assert.Equal(_t.PathOf("mySave_0002.save"), FileConfiguration.CreateIterationFrom(config, -1).GetFilePath());
        File.WriteAllText(_t.PathOf("mySave_0002.save"), "{}");
        var third = FileConfiguration.CreateIterationFrom(config, -1);
        // The result is a full path even though the configuration it came from was relative to the
        // data folder.
        Assert.Equal((DirectoryMode.FullPath, _t.PathOf("mySave_0003.save")), (third.DirectoryMode, third.GetFilePath()));
        // A given number is used as it is, without a search: 7 is taken although 3 is the first
        // free one.
        Assert.Equal(_t.PathOf("mySave_0007.save"), FileConfiguration.CreateIterationFrom(config, 7).GetFilePath());
    }

    [Fact]
    public void IncrementWritesBesideExistingFilesAndNeverReadsACounterInTheFolderName()
    {
        // The folder name ends like a counter, an underscore and four digits. Code that looked for
        // the number in the whole path would find 1234 and go on from there. The folder does not
        // exist yet, so the first save must also create it.
        var folder = Path.Combine(_t.Folder, "run_1234");
        var a = Path.Combine(folder, "a.save");
        // Increment numbers its first extra file 0001, unlike CreateIterationFrom, whose first
        // numbered name is 0002.
        foreach (var expected in new[] { "a.save", "a_0001.save", "a_0002.save" })
        {
            Assert.True(SaveToJson(new Base(), a, ExistingFileResolveMode.Increment));
            Assert.True(File.Exists(Path.Combine(folder, expected)), expected);
        }
        Assert.Equal(3, Directory.GetFiles(folder, "*.save").Length);
    }

    [Fact]
    public void IgnoreNeverReplacesAnExistingFile()
    {
        var path = _t.PathOf("kept.save");
        Assert.True(SaveToJson(new Base { First = 1 }, path, ExistingFileResolveMode.Ignore));
        // A refusal is reported as false and logged, and the stored 1 stays on disk.
        Assert.False(SaveToJson(new Base { First = 2 }, path, ExistingFileResolveMode.Ignore));
        Assert.Equal("{\"first\":1}", File.ReadAllText(path));
        Assert.True(_t.Log.Contains("[Save] Error, can not solve conflict with file path name " + path));
    }

    // ---- save and load ----

    [Fact]
    public void SaveThenLoadRestoresEveryStoredFieldAndGivesTheLoadHooksTheOldObjectThenTheLoadedData()
    {
        Written(7, "héllo \"quoted\"");
        var back = Notes.Create("notes");
        // Count and Lookup get values the file does not hold, so the assertions fail if the load
        // leaves old state behind.
        back.Count = 99;
        back.Lookup.Add("stale");
        Assert.True(back.Load());
        Assert.Equal((7, "héllo \"quoted\""), (back.Count, back.Text));
        // Exactly three marks in their order: the loaded list replaces the old one instead of
        // being added to it.
        Assert.Equal(new[] { 3, 1, 4 }, back.Marks);
        // The before hook saw the old object, the after hook the loaded data.
        Assert.Empty(back.Lookup);
        Assert.Equal("7:héllo \"quoted\":3", back.Summary);
        Assert.StartsWith("{\"count\":7,\"text\":", File.ReadAllText(_t.PathOf("notes.save")));
    }

    [Fact]
    public void LoadingWithNoFileResetsAndStillRunsTheAfterLoadHook()
    {
        var n = Notes.Create("absent");
        n.Count = 5;
        n.Lookup.Add("stale");
        Assert.False(n.Load());
        Assert.Equal((0, "fresh"), (n.Count, n.Text));
        // Reset came before the after hook, which rebuilt from the fresh data.
        Assert.Empty(n.Lookup);
        Assert.Equal("0:fresh:0", n.Summary);
        // A missing file with no backup is a normal first start, so Load returns false without
        // logging.
        Assert.Empty(_t.Log.Lines);
    }

    /// <summary>
    /// Two saves are needed, since the first has no earlier file to keep. The backup then lags one
    /// save behind the main file.
    /// </summary>
    [Fact]
    public void ASaveKeepsThePreviousFileAsBackupAndLeavesNoTemporaryFile()
    {
        Written(1, "one");
        Written(2, "two");
        Assert.Contains("\"count\":2", File.ReadAllText(_t.PathOf("notes.save")));
        Assert.Contains("\"count\":1", File.ReadAllText(_t.PathOf("notes.save.bak")));
        Assert.False(File.Exists(_t.PathOf("notes.save.tmp")));
    }

    [Fact]
    public void ASaveWhoseFolderWentAwayMakesItAgainAndAWarmSaveStaysSmall()
    {
        var n = Written(1, "one");
        Directory.Delete(_t.Folder, recursive: true);
        n.Count = 2;
        Assert.True(n.Save());
        Assert.Contains("\"count\":2", File.ReadAllText(_t.PathOf("notes.save")));
        Assert.Empty(_t.Log.Lines);

        // The game saves after most events: no stream buffer or text copy of the file per save.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The two saves above have already paid for one-time setup, so this one shows the steady
        // cost. The counter covers this thread alone, so other tests running in parallel don't
        // disturb it.
        Assert.True(n.Save());
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
    }

    [Fact]
    public void AFailedWriteLeavesThePreviousFileWhole()
    {
        // A name the folder takes, whose temporary file's name is one the disk refuses.
        var name = new string('n', 248);
        File.WriteAllText(_t.PathOf(name + ".save"), "{\"count\":1,\"text\":\"one\",\"marks\":[]}");
        var n = Notes.Create(name);
        n.Count = 2;
        Assert.False(n.Save());
        Assert.Contains("\"count\":1", File.ReadAllText(_t.PathOf(name + ".save")));
        Assert.Equal(1, _t.Log.Count(LogLevel.Error));
        Assert.NotNull(n.WriteProblem);
    }

    [Fact]
    public void ALastingWriteFaultIsLoggedOnceAndClearsWhenASaveWorks()
    {
        // A regular file where the save's folder should be: no folder can be made there.
        File.WriteAllText(_t.PathOf("blocked"), "");
        var n = Notes.Create("notes");
        n.SaveFileConfig = new FileConfiguration(DirectoryMode.FullPath, _t.PathOf(Path.Combine("blocked", "slot")), "notes", "save");
        // Three failures with the same cause must give a single error line. WriteProblem keeps the
        // cause, so callers can still see it while the log stays quiet.
        for (var i = 0; i < 3; i++) Assert.False(n.Save());
        Assert.Equal("the save folder can not be made", n.WriteProblem);
        Assert.Equal(1, _t.Log.Count(LogLevel.Error));

        File.Delete(_t.PathOf("blocked"));
        // With the blocking file gone, this save creates both folder levels itself, clears
        // WriteProblem and logs the recovery.
        Assert.True(n.Save());
        Assert.Null(n.WriteProblem);
        Assert.True(_t.Log.Contains("is written again"));
    }

    // ---- damaged files ----

    public static TheoryData<string, string> Damage => new()
    {
        { "truncated mid-write", "{\"count\":2,\"text\":\"tw" },
        { "garbage", "\u0001\u0002 not json at all" },
        { "empty", "" },
        { "wrong shape", "[1,2,3]" },
        { "null in a non-null field", "{\"count\":2,\"text\":null,\"marks\":[]}" },
    };

    /// <summary>
    /// The backup holds count 1 and the main file count 2, so a result of 1 can't have come from
    /// the main file. The last case is valid JSON, but a null in Text makes the file count as
    /// damaged too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsMovedAsideAndTheBackupIsLoaded(string _, string damaged)
    {
        Written(1, "one");
        Written(2, "two");
        File.WriteAllText(_t.PathOf("notes.save"), damaged);

        var n = Notes.Create("notes");
        Assert.True(n.Load());
        Assert.Equal((1, "one"), (n.Count, n.Text));
        // The stamp is the test clock's fixed start time. Changing that time in SaveTestWorld
        // breaks the names expected here.
        Assert.Equal(new[] { "notes.save.damaged-20261223-120000" }, _t.FilesNamed("notes.save.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(_t.PathOf("notes.save.damaged-20261223-120000")));
        // One line tells both what went wrong and what was loaded instead; the successful fallback
        // adds none.
        Assert.Single(_t.Log.Lines);
        Assert.StartsWith($"[Save] Error, fail to load file at {_t.PathOf("notes.save")} (", _t.Log.Lines[0].Message);
        Assert.Contains("loaded the backup", _t.Log.Lines[0].Message);
    }

    [Fact]
    public void WithBothFilesUnreadablePlayStartsFreshAndBothAreKeptAside()
    {
        File.WriteAllText(_t.PathOf("notes.save"), "{broken");
        File.WriteAllText(_t.PathOf("notes.save.bak"), "{also broken");

        var n = Notes.Create("notes");
        // Load returns false because neither file gave data, the same answer as for a missing
        // file. The error line is what tells the two apart.
        Assert.False(n.Load());
        Assert.Equal("fresh", n.Text);
        Assert.Equal("{broken", File.ReadAllText(_t.PathOf("notes.save.damaged-20261223-120000")));
        Assert.Equal("{also broken", File.ReadAllText(_t.PathOf("notes.save.bak.damaged-20261223-120000")));
        Assert.Equal(1, _t.Log.Count(LogLevel.Error));
        Assert.Single(_t.Log.Lines);

        // Writing the fresh data now replaces nothing that was damaged.
        Assert.True(n.Save());
        Assert.Equal(2, _t.FilesNamed("*.damaged-*").Length);
    }

    [Fact]
    public void AMissingFileWithAReadableBackupLoadsTheBackup()
    {
        Written(1, "one");
        Written(2, "two");
        // Leaves the state of a main file lost after a good save. Unlike a first start, this is
        // logged, because the data is one save old.
        File.Delete(_t.PathOf("notes.save"));
        var n = Notes.Create("notes");
        Assert.True(n.Load());
        Assert.Equal(1, n.Count);
        Assert.True(_t.Log.Contains("is missing; loaded the backup"));
    }

    [Fact]
    public void AStaleTemporaryFileFromACrashIsIgnored()
    {
        Written(3, "three");
        // The half-written text has a different count, so a load that read the temporary file
        // would fail or show 4.
        File.WriteAllText(_t.PathOf("notes.save.tmp"), "{\"count\":4,\"te");
        var n = Notes.Create("notes");
        Assert.True(n.Load());
        Assert.Equal(3, n.Count);
        Assert.Empty(_t.Log.Lines);
    }

    [Fact]
    public void OnlyTheNewestDamagedCopiesAreKept()
    {
        // The stamps run from 12:00 to 18:00 and the five newest copies stay, so the oldest kept
        // is "bad 2" at 14:00. Another DamagedCopiesKept needs another stamp below.
        for (var i = 0; i < 7; i++)
        {
            File.WriteAllText(_t.PathOf("notes.save"), "bad " + i);
            Notes.Create("notes").Load();
            _t.Clock.Advance(TimeSpan.FromHours(1));
        }
        var kept = _t.FilesNamed("notes.save.damaged-*");
        Assert.Equal(DamagedCopiesKept, kept.Length);
        Assert.StartsWith("notes.save.damaged-20261223-140000", kept[0]);
        Assert.Equal("bad 6", File.ReadAllText(_t.PathOf(kept[^1])));
    }

    // Headless runs stamp every copy with the same second; a clock set back stamps the newest as older.
    [Theory]
    [InlineData(0)]
    [InlineData(-3600)]
    public void DamagedCopiesGetUniqueNamesAndTheNewestAreKeptWhateverTheClockSays(int secondsBetween)
    {
        // A step of 0 gives the copies one stamp, and -3600 makes later ones look older. Twelve
        // loads with five kept must leave "bad 7" to "bad 11" in both cases.
        for (var i = 0; i < 12; i++)
        {
            File.WriteAllText(_t.PathOf("notes.save"), "bad " + i);
            Notes.Create("notes").Load();
            _t.Clock.Advance(TimeSpan.FromSeconds(secondsBetween));
        }
        // Contents are compared as a set, because the order of the file names says nothing about
        // age when the clock stands still or runs back.
        var kept = _t.FilesNamed("notes.save.damaged-*").Select(f => File.ReadAllText(_t.PathOf(f))).ToHashSet();
        Assert.Equal(Enumerable.Range(7, DamagedCopiesKept).Select(i => "bad " + i).ToHashSet(), kept);
    }

    [Fact]
    public void LoadingIntoANewObjectReportsAMissingFile()
    {
        // There is no object to reset here, so a missing file gives null and an error line, unlike
        // the silent Load on an existing object.
        Assert.Null(SaveManager<Base>.Load(_t.PathOf("none.save")));
        Assert.True(_t.Log.Contains("[Save] Error, can not load from path " + _t.PathOf("none.save")));
        SaveManager<Base>.Save(new Base { First = 4 }, _t.PathOf("b.save"), ExistingFileResolveMode.Replace);
        Assert.Equal(4, SaveManager<Base>.Load(_t.PathOf("b.save"))!.First);
    }
}
