/*
 * Runs the save layer against real files: path building, name iteration, conflict modes, the
 * SaveData hooks, and recovery from damaged or missing files. xUnit builds a new instance for each
 * test, so every test gets its own SaveTestWorld and Dispose deletes that folder. The tests never
 * hand the folder to the code under test; relative names resolve to the data folder of the world
 * that SaveTestWorld creates. Most recovery tests build their starting state with Written, then
 * spoil or remove files by hand and load into a second Notes object. Damaged copies carry a time
 * stamp from the hand clock, so their names can be written out in full.
 */
using System.Text.Json.Serialization;
using Hoofhaven.Engine.Diagnostics;
using QuillonTools.Save;
using static QuillonTools.Save.SerializationManager;

namespace Hoofhaven.Tests.Toolkit;

public sealed class SaveStorageTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private class Base { public int first = 1; }

    /// <summary>
    /// Field order matters here: one test expects the file to begin with count and then text. Calls
    /// records the hooks in the order they run and is kept out of the JSON, so a load can't
    /// overwrite it.
    /// </summary>
    private sealed class Notes : SaveData<Notes>
    {
        public int count;
        public string text = "";
        public List<int> marks = new();
        [JsonIgnore] public readonly List<string> Calls = new();

        /// <summary>
        /// Sets text to "fresh" rather than the initial empty string, which lets a test tell a
        /// reset object from one that was only constructed.
        /// </summary>
        public override void ResetData() { Calls.Add("Reset"); count = 0; text = "fresh"; marks = new(); }
        public override void OnBeforeSave() => Calls.Add("BeforeSave");
        public override void OnAfterSave() => Calls.Add("AfterSave");
        public override void OnBeforeLoad() => Calls.Add("BeforeLoad");
        public override void OnAfterLoad() => Calls.Add("AfterLoad");
    }

    /// <summary>
    /// Saves through a new object on each call, so the hooks it triggers don't show up in the Calls
    /// of the object a test loads later. Calling it twice leaves the second data in notes.save and
    /// the first in notes.save.bak.
    /// </summary>
    private static Notes Written(int count, string text)
    {
        var n = Notes.Create("notes");
        n.count = count;
        n.text = text;
        n.marks.AddRange(new[] { 3, 1, 4 });
        Assert.True(n.Save());
        return n;
    }

    // ---- locations and names ----

    [Fact]
    public void Configurations_resolve_against_the_data_folder_or_a_full_path()
    {
        Assert.Equal(_t.PathOf("mySave.save"), new FileConfiguration().GetFilePath());
        Assert.Equal(_t.PathOf(Path.Combine("slots", "a.json")),
            new FileConfiguration(DirectoryMode.RelativeToPersistentDataPath, "slots", "a", "json").GetFilePath());
        Assert.Equal("/elsewhere/b.save",
            new FileConfiguration(DirectoryMode.FullPath, "/elsewhere", "b", "save").GetFilePath());
        Assert.Equal("/given/mySave.save", new FileConfiguration { PersistentDataPath = "/given" }.GetFilePath());

        // Only the last dot separates the extension, so game.data.sav splits into game.data and
        // sav.
        var fromPath = new FileConfiguration("/x/y/game.data.sav");
        Assert.Equal((DirectoryMode.FullPath, "/x/y", "game.data", "sav"),
            (fromPath.directoryMode, fromPath.directory, fromPath.fileName, fromPath.fileExtension));
    }

    /// <summary>
    /// Iterations 0 and 1 both mean the bare name. From 2 on the number is padded to four digits,
    /// and a longer one such as 12345 is kept whole.
    /// </summary>
    [Theory]
    [InlineData("x", 0, "x")]
    [InlineData("x", 1, "x")]
    [InlineData("mySave", 2, "mySave_0002")]
    [InlineData("mySave", 13, "mySave_0013")]
    [InlineData("x", 12345, "x_12345")]
    public void Iteration_names(string name, int iteration, string expected) =>
        Assert.Equal(expected, FileConfiguration.GetFileIterationName(name, iteration));

    [Fact]
    public void Iteration_from_a_configuration_takes_the_first_free_name()
    {
        // An iteration of -1 searches the disk for the first free name, so each file must really
        // be written before the next call moves on. An explicit 7 is used as given, although 3 is
        // still free.
        var config = new FileConfiguration();
        Assert.Equal(_t.PathOf("mySave.save"), FileConfiguration.CreateIterationFrom(config, -1).GetFilePath());
        File.WriteAllText(_t.PathOf("mySave.save"), "{}");
        Assert.Equal(_t.PathOf("mySave_0002.save"), FileConfiguration.CreateIterationFrom(config, -1).GetFilePath());
        File.WriteAllText(_t.PathOf("mySave_0002.save"), "{}");
        var third = FileConfiguration.CreateIterationFrom(config, -1);
        Assert.Equal((DirectoryMode.FullPath, _t.PathOf("mySave_0003.save")), (third.directoryMode, third.GetFilePath()));
        Assert.Equal(_t.PathOf("mySave_0007.save"), FileConfiguration.CreateIterationFrom(config, 7).GetFilePath());
    }

    [Fact]
    public void Increment_writes_beside_existing_files_and_never_reads_a_counter_in_the_folder_name()
    {
        // The folder doesn't exist yet, so the first save has to create it. Its name ends in an
        // underscore and four digits, just like a counter; the suffixes must still start at _0001,
        // one lower than the _0002 that CreateIterationFrom gives first.
        var folder = Path.Combine(_t.Folder, "run_1234");
        var a = Path.Combine(folder, "a.save");
        foreach (var expected in new[] { "a.save", "a_0001.save", "a_0002.save" })
        {
            Assert.True(SaveToJson(new Base(), a, ExistingFileResolveMode.Increment));
            Assert.True(File.Exists(Path.Combine(folder, expected)), expected);
        }
        Assert.Equal(3, Directory.GetFiles(folder, "*.save").Length);
    }

    [Fact]
    public void Ignore_never_replaces_an_existing_file()
    {
        var path = _t.PathOf("kept.save");
        Assert.True(SaveToJson(new Base { first = 1 }, path, ExistingFileResolveMode.Ignore));
        // A refused save reports false and logs the path instead of throwing, and the file keeps
        // the value 1 from the first save.
        Assert.False(SaveToJson(new Base { first = 2 }, path, ExistingFileResolveMode.Ignore));
        Assert.Equal("{\"first\":1}", File.ReadAllText(path));
        Assert.True(_t.Log.Contains("[Save] Error, can not solve conflict with file path name " + path));
    }

    // ---- save and load ----

    [Fact]
    public void Save_then_load_restores_every_stored_field_and_runs_the_hooks_in_order()
    {
        Written(7, "héllo \"quoted\"");
        var back = Notes.Create("notes");
        // The 99 proves that the 7 comes from the file and not from a value left in the object.
        back.count = 99;
        Assert.True(back.Load());
        Assert.Equal((7, "héllo \"quoted\""), (back.count, back.text));
        Assert.Equal(new[] { 3, 1, 4 }, back.marks);
        Assert.Equal(new[] { "BeforeLoad", "AfterLoad" }, back.Calls);
        Assert.StartsWith("{\"count\":7,\"text\":", File.ReadAllText(_t.PathOf("notes.save")));
    }

    [Fact]
    public void Loading_with_no_file_resets_and_still_runs_the_after_load_hook()
    {
        var n = Notes.Create("absent");
        n.count = 5;
        // With neither a file nor a backup, Load returns false but logs nothing. Reset runs
        // between the two load hooks, so OnAfterLoad sees fresh data.
        Assert.False(n.Load());
        Assert.Equal(new[] { "BeforeLoad", "Reset", "AfterLoad" }, n.Calls);
        Assert.Equal((0, "fresh"), (n.count, n.text));
        Assert.Empty(_t.Log.Lines);
    }

    [Fact]
    public void A_save_keeps_the_previous_file_as_backup_and_leaves_no_temporary_file()
    {
        Written(1, "one");
        Written(2, "two");
        Assert.Contains("\"count\":2", File.ReadAllText(_t.PathOf("notes.save")));
        Assert.Contains("\"count\":1", File.ReadAllText(_t.PathOf("notes.save.bak")));
        Assert.False(File.Exists(_t.PathOf("notes.save.tmp")));
    }

    [Fact]
    public void A_save_whose_folder_went_away_makes_it_again_and_a_warm_save_stays_small()
    {
        var n = Written(1, "one");
        Directory.Delete(_t.Folder, recursive: true);
        n.count = 2;
        Assert.True(n.Save());
        Assert.Contains("\"count\":2", File.ReadAllText(_t.PathOf("notes.save")));
        Assert.Empty(_t.Log.Lines);

        // The game saves after most events: no stream buffer or text copy of the file per save.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The saves above have already paid the one-time costs, so this measures a repeated save.
        // The counter covers the current thread only, so work moved to another thread would escape
        // the limit.
        Assert.True(n.Save());
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_whole()
    {
        Written(1, "one");
        // A folder in the way of the temporary file makes the write fail before the old file is touched.
        Directory.CreateDirectory(_t.PathOf("notes.save.tmp"));
        var n = Notes.Create("notes");
        n.count = 2;
        // The failure comes back as false with a single error line, not as an exception.
        Assert.False(n.Save());
        Assert.Contains("\"count\":1", File.ReadAllText(_t.PathOf("notes.save")));
        Assert.Equal(1, _t.Log.Count(LogLevel.Error));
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
    /// The last two cases are valid JSON, yet they must be rejected like broken text: an array
    /// can't fill the object, and text may not be null. The first argument only labels the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_and_the_backup_is_loaded(string _, string damaged)
    {
        // After these two saves the main file holds 2 and the backup holds 1, so a result of (1,
        // "one") can only come from the backup.
        Written(1, "one");
        Written(2, "two");
        File.WriteAllText(_t.PathOf("notes.save"), damaged);

        var n = Notes.Create("notes");
        Assert.True(n.Load());
        Assert.Equal((1, "one"), (n.count, n.text));
        Assert.Equal(new[] { "notes.save.damaged-20261223-120000" }, _t.FilesNamed("notes.save.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(_t.PathOf("notes.save.damaged-20261223-120000")));
        Assert.Single(_t.Log.Lines);
        Assert.Contains("loaded the backup", _t.Log.Lines[0].Message);
    }

    [Fact]
    public void With_both_files_unreadable_play_starts_fresh_and_both_are_kept_aside()
    {
        File.WriteAllText(_t.PathOf("notes.save"), "{broken");
        File.WriteAllText(_t.PathOf("notes.save.bak"), "{also broken");

        var n = Notes.Create("notes");
        // Load returns false because neither file gave data, even though the object is usable
        // after its reset. The whole event gives one error line, not one for each file.
        Assert.False(n.Load());
        Assert.Equal("fresh", n.text);
        Assert.Equal("{broken", File.ReadAllText(_t.PathOf("notes.save.damaged-20261223-120000")));
        Assert.Equal("{also broken", File.ReadAllText(_t.PathOf("notes.save.bak.damaged-20261223-120000")));
        Assert.Equal(1, _t.Log.Count(LogLevel.Error));
        Assert.Single(_t.Log.Lines);

        // Writing the fresh data now replaces nothing that was damaged.
        Assert.True(n.Save());
        Assert.Equal(2, _t.FilesNamed("*.damaged-*").Length);
    }

    [Fact]
    public void A_missing_file_with_a_readable_backup_loads_the_backup()
    {
        Written(1, "one");
        Written(2, "two");
        // Removing only the main file leaves the backup with count 1. Load still returns true
        // here, but logs a line, unlike the case where both are absent.
        File.Delete(_t.PathOf("notes.save"));
        var n = Notes.Create("notes");
        Assert.True(n.Load());
        Assert.Equal(1, n.count);
        Assert.True(_t.Log.Contains("is missing; loaded the backup"));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_is_ignored()
    {
        Written(3, "three");
        // The half-written text would fail to parse, so a count of 3 with an empty log shows that
        // Load didn't take the temporary file for a save.
        File.WriteAllText(_t.PathOf("notes.save.tmp"), "{\"count\":4,\"te");
        var n = Notes.Create("notes");
        Assert.True(n.Load());
        Assert.Equal(3, n.count);
        Assert.Empty(_t.Log.Lines);
    }

    [Fact]
    public void Only_the_newest_damaged_copies_are_kept()
    {
        for (var i = 0; i < 7; i++)
        {
            File.WriteAllText(_t.PathOf("notes.save"), "bad " + i);
            Notes.Create("notes").Load();
            // Moving the clock gives each damaged copy its own name. The seven copies are stamped
            // hourly from 12:00 to 18:00; with the oldest kept at 14:00, five remain. FilesNamed
            // sorts by ordinal, which for these fixed-width stamps is time order, so the last
            // entry is the newest.
            _t.Clock.Advance(TimeSpan.FromHours(1));
        }
        var kept = _t.FilesNamed("notes.save.damaged-*");
        Assert.Equal(DamagedCopiesKept, kept.Length);
        Assert.Equal("notes.save.damaged-20261223-140000", kept[0]);
        Assert.Equal("bad 6", File.ReadAllText(_t.PathOf(kept[^1])));
    }

    [Fact]
    public void Loading_into_a_new_object_reports_a_missing_file()
    {
        // Base has no ResetData to fall back on, so this route returns null and logs an error,
        // where Notes.Load would reset without a log line.
        Assert.Null(SaveManager<Base>.Load(_t.PathOf("none.save")));
        Assert.True(_t.Log.Contains("[Save] Error, can not load from path " + _t.PathOf("none.save")));
        SaveManager<Base>.Save(new Base { first = 4 }, _t.PathOf("b.save"), ExistingFileResolveMode.Replace);
        Assert.Equal(4, SaveManager<Base>.Load(_t.PathOf("b.save"))!.first);
    }
}
