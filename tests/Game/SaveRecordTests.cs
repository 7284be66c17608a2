/*
 * Exercises the save records and SaveManager against real files in a temporary test world. Records
 * are built in memory, turned into JSON and compared with exact text, or written to disk and read
 * again after Restart. Reading SaveManager.SaveData is enough to trigger a load, so tests that
 * plant a file must write it before they first touch that property. The later tests cover first
 * launch, a world without a data folder, damaged files, and save locations named inside a file or
 * given by the game.
 */
using System.Text.Json;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Tests.Toolkit;
using Hoofhaven.Toolkit.Save;

namespace Hoofhaven.Tests.Game;

public sealed class SaveRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's
    /// SaveTestWorld, and Dispose ends it even when an assert fails.
    /// </summary>
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Passes the runtime type and the save's own options, so key names, order and layout come from
    /// the rules under test. Comparing two such texts also serves as a deep equality check on
    /// records.
    /// </summary>
    private static string Json(object o) => JsonSerializer.Serialize(o, o.GetType(), SaveJson.Options);

    /// <summary>
    /// Holds at least one record in each list a ranch writes, with one of each of the four
    /// unlockable kinds. Many fields are left unset on purpose, so the expected text also pins
    /// their defaults, such as level 1 and hungry true for the horse.
    /// </summary>
    private static RanchSave SmallRanch()
    {
        // The enum is written as its number: ranch2 appears as "_level":1, since ranch1 is 0.
        var ranch = new RanchSave(Ranch.ranch2);
        ranch.AddHorseSaveData(new HorseSaveData("h1") { Name = "Clover", Revenue = 30, Unlocked = true });
        ranch.AddUnlockableSaveData(new UnlockableSaveData("gate") { Bought = true });
        ranch.AddUnlockableSaveData(new HorseBoxSaveData("box1") { Bought = true, MoneyPaid = 50, HorseRevenue = 30 });
        ranch.AddUnlockableSaveData(new MeditationZoneSaveData("zen"));
        ranch.AddUnlockableSaveData(new WashingStallSaveData("wash") { Unlockable = true });
        ranch.AddUpgradableSaveData(new UpgradableSaveData("desk") { Level = 2, MoneySpent = 5 });
        ranch.AddTipJarSaveData(new TipJarSaveData("jar") { Money = 12 });
        ranch.AddWorkerSaveData(new WorkerSaveData("w1") { Unlocked = true });
        // The tick count ends in 1 because a number this large does not fit a double exactly;
        // neighbouring doubles are 128 apart here. A detour through floating point would therefore
        // change the value and fail the test.
        ranch.AddEggSaveData(new FoalEggSaveData(new DateTime(638000000000000001), "a", "b"));
        // The distinct values 3, 2 and 1 land in MaskID, ParentTextureOrderIndex and
        // ManeAndTailOrderIndex, so swapped arguments or keys would show in the text.
        ranch.AddFoalSaveData(new FoalSaveData("a", "b", 3, 2, 1) { Count = 1 });
        // Given as UTC although only ticks are written. The kind is lost on the way to disk, which
        // the read-back test checks.
        ranch.LevelLeftTimestamp = new DateTime(638712345678901234, DateTimeKind.Utc);
        ranch.Visited = true;
        return ranch;
    }

    [Fact]
    public void ARanchIsWrittenCompactlyWithTheRecordKeysBaseFieldsFirst()
    {
        // One exact string, so reordering properties, adding one or renaming a key breaks this
        // test along with the file format. "$type" leads each unlockable and picks the class on
        // reading; horseRevenue follows the inherited fields. The keys inside foals start with a
        // capital, unlike those of the other records.
        Assert.Equal(
            "{\"_level\":1," +
            "\"horses\":[{\"id\":\"h1\",\"name\":\"Clover\",\"level\":1,\"hungry\":true,\"foodEaten\":0,\"styleId\":0,\"hairColorId\":0,\"hatId\":0,\"revenue\":30,\"unlocked\":true}]," +
            "\"unlockables\":[" +
            "{\"$type\":\"UnlockableSaveData\",\"id\":\"gate\",\"unlockable\":false,\"bought\":true,\"moneyPaid\":0}," +
            "{\"$type\":\"HorseBoxSaveData\",\"id\":\"box1\",\"unlockable\":false,\"bought\":true,\"moneyPaid\":50,\"horseRevenue\":30}," +
            "{\"$type\":\"MeditationZoneSaveData\",\"id\":\"zen\",\"unlockable\":false,\"bought\":false,\"moneyPaid\":0}," +
            "{\"$type\":\"WashingStallSaveData\",\"id\":\"wash\",\"unlockable\":true,\"bought\":false,\"moneyPaid\":0}]," +
            "\"upgradables\":[{\"id\":\"desk\",\"level\":2,\"moneySpent\":5}]," +
            "\"tipJars\":[{\"id\":\"jar\",\"money\":12}]," +
            "\"workers\":[{\"id\":\"w1\",\"unlocked\":true}]," +
            "\"eggs\":[{\"startTime\":{\"ticks\":638000000000000001},\"parent1\":\"a\",\"parent2\":\"b\",\"duration\":0}]," +
            "\"foals\":[{\"Parent1\":\"a\",\"Parent2\":\"b\",\"Count\":1,\"MaskID\":3,\"ParentTextureOrderIndex\":2,\"ManeAndTailOrderIndex\":1}]," +
            "\"levelLeftTimestamp\":{\"ticks\":638712345678901234}," +
            "\"unlocked\":false,\"complete\":false,\"visited\":true}",
            Json(SmallRanch()));
    }

    [Fact]
    public void AFreshSaveFileHasTheDocumentedShapeAndReadsBackFresh()
    {
        // No explicit save is needed: on an empty folder this read creates fresh data and writes
        // it at once, so the file can be read straight after.
        var file = SaveManager.SaveData;
        // The previousLevelVisited value is int.MinValue, the number behind Ranch.none, while
        // lastLevelVisited 0 is ranch1. The three player levels start at 1, not 0.
        Assert.Equal(
            "{\"saveConfig\":{\"directoryMode\":0,\"directory\":\"\",\"fileName\":\"mySave\",\"fileExtension\":\"save\"}," +
            "\"ranches\":[]," +
            "\"playerSave\":{\"money\":0,\"activities\":0,\"lastLevelVisited\":0,\"previousLevelVisited\":-2147483648,\"stackSizeLevel\":1,\"moveSpeedLevel\":1,\"horseFollowLevel\":1}," +
            "\"FTUESave\":{\"step\":0,\"hubStep\":0,\"complete\":false,\"playerUpgradeHighlightShown\":false,\"firstBreedDone\":false}," +
            "\"HorseDexSave\":{\"horseTypes\":[]}}",
            File.ReadAllText(_t.PathOf("mySave.save")));

        // Drops the loaded save so the next read must come from disk; NotSame below proves that a
        // new object was built.
        _t.Restart();
        var back = SaveManager.SaveData;
        Assert.NotSame(file, back);
        Assert.Empty(back.Ranches);
        Assert.Equal((Ranch.ranch1, Ranch.none), (back.PlayerSave.LastLevelVisited, back.PlayerSave.PreviousLevelVisited));
        Assert.Equal((1, 1, 1), (back.PlayerSave.StackSizeLevel, back.PlayerSave.MoveSpeedLevel, back.PlayerSave.HorseFollowLevel));
    }

    [Fact]
    public void RecordsReadBackAsTheirKindsWithTicksKeptExactly()
    {
        var file = SaveManager.SaveData;
        file.Ranches.Add(SmallRanch());
        file.HorseDexSave.HorseTypes.Add(new HorseTypeSaveData("bay") { Unlocked = true });
        Assert.True(SaveManager.SaveToDisk());

        _t.Restart();
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch2);
        // Compared as text against a newly built ranch, so a field lost or altered by the round
        // trip shows up without listing each one.
        Assert.Equal(Json(SmallRanch()), Json(ranch));
        // The list is declared with the base type, so without the "$type" key the derived kinds
        // would come back as plain unlockables and the cast below would throw.
        Assert.Equal(
            new[] { typeof(UnlockableSaveData), typeof(HorseBoxSaveData), typeof(MeditationZoneSaveData), typeof(WashingStallSaveData) },
            ranch.Unlockables.Select(u => u.GetType()));
        Assert.Equal(30, ((HorseBoxSaveData)ranch.GetUnlockableSaveData("box1")!).HorseRevenue);
        Assert.Equal(638712345678901234, ranch.LevelLeftTimestamp.Ticks);
        // The ranch was given a UTC time, but the file holds ticks alone, so the kind reads back
        // as Unspecified. Code that compares this date with others must not rely on its kind.
        Assert.Equal(DateTimeKind.Unspecified, ranch.LevelLeftTimestamp.DateTime.Kind);
        Assert.Equal(638000000000000001, ((DateTime)ranch.Eggs[0].StartTime).Ticks);
        Assert.True(SaveManager.SaveData.HorseDexSave.HorseTypes[0].Unlocked);
    }

    [Fact]
    public void OutOfRangeTicksInAFileReadAsTheNearestValidDate()
    {
        // The DateTime constructor throws on ticks outside its range, so the conversion has to
        // clamp: -5 becomes MinValue and long.MaxValue becomes MaxValue. A bad number in a file
        // then costs a wrong date rather than a failed load.
        Assert.Equal(DateTime.MinValue, new SerializableDateTime { Ticks = -5 }.DateTime);
        Assert.Equal(DateTime.MaxValue.Ticks, new SerializableDateTime { Ticks = long.MaxValue }.DateTime.Ticks);
        Assert.Equal("12/23/2026 12:00:00", ((SerializableDateTime)new DateTime(2026, 12, 23, 12, 0, 0)).DateTimeString);
    }

    // ---- the game's facade ----

    [Fact]
    public void FirstLaunchWritesFreshDataAtOnceAndSaysSo()
    {
        Assert.False(File.Exists(_t.PathOf("mySave.save")));
        // The result tells whether existing data was read, not whether a save is now available.
        // The first call returns false yet leaves a file behind, and so the second returns true.
        Assert.False(SaveManager.LoadFromDisk());
        Assert.True(File.Exists(_t.PathOf("mySave.save")));
        Assert.True(_t.Log.Contains("SaveManager : Data not found, creating new save data"));
        Assert.True(SaveManager.LoadFromDisk());
    }

    [Fact]
    public void AWorldWithoutADataFolderKeepsProgressInMemory()
    {
        // Creating a world makes it the current one, so SaveManager works against this one, which
        // has no data folder, until the block ends.
        using (new Hoofhaven.Engine.Scene.World())
        {
            SaveManager.SaveData.PlayerSave.Money = 9;
            // Two refused saves in a row are deliberate: the log check below expects one message
            // for both, so a save attempted often does not flood the log.
            Assert.False(SaveManager.SaveToDisk());
            Assert.False(SaveManager.SaveToDisk());
            Assert.Equal(9, SaveManager.SaveData.PlayerSave.Money);
        }
        // The test's own world has to be made current again after the inner one is disposed. Its
        // folder is then checked to be empty, which shows the memory-only progress did not leak
        // into it.
        _t.World.MakeCurrent();
        Assert.Single(_t.Log.Lines, l => l.Message == "SaveManager : the world has no data folder; progress stays in memory.");
        Assert.Empty(Directory.GetFileSystemEntries(_t.Folder));
    }

    [Fact]
    public void TutorialProgressIsWrittenThrough()
    {
        // SaveToDisk is not called here. Each of these methods must write by itself, or the values
        // would be gone after Restart.
        SaveManager.SaveFtueBarnStep(3);
        SaveManager.SaveFtueHubStep(2);
        SaveManager.SaveFtueComplete();
        _t.Restart();
        var ftue = SaveManager.SaveData.FTUESave;
        Assert.Equal((3, 2, true), (ftue.Step, ftue.HubStep, ftue.Complete));
    }

    [Fact]
    public void ADamagedSaveIsKeptAsideAndFreshDataDoesNotOverwriteIt()
    {
        // The JSON breaks off in the middle of an object, as after an interrupted write, so it
        // cannot be parsed at all.
        File.WriteAllText(_t.PathOf("mySave.save"), "{\"playerSave\":{\"money\":12");
        Assert.Equal(0, SaveManager.SaveData.PlayerSave.Money);
        // The suffix is a date and time, so this exact name holds only while the clock the save
        // code reads is fixed. The copy must match the broken text exactly, as it is the player's
        // one chance of recovery.
        Assert.Equal("{\"playerSave\":{\"money\":12", File.ReadAllText(_t.PathOf("mySave.save.damaged-20261223-120000")));
        Assert.Contains("\"money\":0", File.ReadAllText(_t.PathOf("mySave.save")));
    }

    /// <summary>
    /// Each row is a label for the test runner and a saveConfig that differs from the default in
    /// its folder, its path or its file name.
    /// </summary>
    public static TheoryData<string, string> ElsewhereConfigs => new()
    {
        { "another folder", "{\"directoryMode\":1,\"directory\":\"/tmp\",\"fileName\":\"stolen\",\"fileExtension\":\"save\"}" },
        { "climbing out", "{\"directoryMode\":0,\"directory\":\"../..\",\"fileName\":\"mySave\",\"fileExtension\":\"save\"}" },
        { "another name", "{\"directoryMode\":0,\"directory\":\"\",\"fileName\":\"other\",\"fileExtension\":\"txt\"}" },
    };

    [Theory]
    [MemberData(nameof(ElsewhereConfigs))]
    public void ALocationNamedInTheFileNeverRedirectsLaterWrites(string _, string config)
    {
        // Sections other than saveConfig and playerSave are left out, and the money still loads.
        // The location is ignored without discarding the progress beside it.
        File.WriteAllText(_t.PathOf("mySave.save"), "{\"saveConfig\":" + config + ",\"playerSave\":{\"money\":77}}");
        var file = SaveManager.SaveData;
        Assert.Equal(77, file.PlayerSave.Money);
        Assert.True(_t.Log.Contains("SaveFile : the save names another location"));

        file.PlayerSave.Money = 78;
        Assert.True(SaveManager.SaveToDisk());
        Assert.Contains("\"money\":78", File.ReadAllText(_t.PathOf("mySave.save")));
        // The configuration in memory must be back at the default too; otherwise the next write
        // would follow the file's location or store it again.
        Assert.Equal("mySave", file.SaveConfig.FileName);
        Assert.Equal(DirectoryMode.RelativeToPersistentDataPath, file.SaveConfig.DirectoryMode);
        Assert.Empty(_t.FilesNamed("stolen*"));
        Assert.Empty(_t.FilesNamed("other*"));
    }

    [Fact]
    public void TheGameCanKeepItsSaveUnderAnotherNameInAGivenFolder()
    {
        var folder = Path.Combine(_t.Folder, "given");
        // The path is built as folder, then the configuration's directory, then name and
        // extension: given/slot/ranch.save. The location comes from the caller here, so the
        // "another location" warning must not appear.
        var file = SaveManager.Setup(new FileConfiguration(DirectoryMode.RelativeToPersistentDataPath, "slot", "ranch", "save"), folder);
        file.PlayerSave.Money = 5;
        SaveManager.SaveToDisk();
        Assert.True(File.Exists(Path.Combine(folder, "slot", "ranch.save")));
        Assert.False(_t.Log.Contains("another location"));
        Assert.True(SaveManager.LoadFromDisk());
        Assert.Equal(5, SaveManager.SaveData.PlayerSave.Money);
    }
}
