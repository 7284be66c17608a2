/*
 * Pins the exact text of the save file and the way SaveManager loads, creates and protects it. The
 * first access to SaveManager.SaveData reads mySave.save from the test world's folder or creates
 * it, so tests that plant a file do so beforehand. Restart drops what is in memory, and the next
 * access shows what really reached the disk. Whole JSON strings are compared, so a renamed key, a
 * changed default or a new order of fields fails here before it can break players' saves.
 */
using System.Text.Json;
using Hoofhaven.Flow;
using Hoofhaven.Save;
using Hoofhaven.Tests.Toolkit;
using QuillonTools.Save;

namespace Hoofhaven.Tests.Game;

public sealed class SaveRecordTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Takes the runtime type of the object, so one helper serves different records, and shares
    /// SaveJson.Options with the save code.
    /// </summary>
    private static string Json(object o) => JsonSerializer.Serialize(o, o.GetType(), SaveJson.Options);

    /// <summary>
    /// Holds at least one record of each list and the four kinds of unlockable, mostly with values
    /// that differ from the defaults so a lost field shows. Each call builds a new ranch, which
    /// lets a test compare a loaded copy with an untouched one.
    /// </summary>
    private static RanchSave SmallRanch()
    {
        var ranch = new RanchSave(Level.ranch2);
        ranch.AddHorseSaveData(new HorseSaveData("h1") { name = "Clover", revenue = 30, unlocked = true });
        ranch.AddUnlockableSaveData(new UnlockableSaveData("gate") { bought = true });
        ranch.AddUnlockableSaveData(new HorseBoxSaveData("box1") { bought = true, moneyPaid = 50, horseRevenue = 30 });
        ranch.AddUnlockableSaveData(new MeditationZoneSaveData("zen"));
        ranch.AddUnlockableSaveData(new WashingStallSaveData("wash") { unlockable = true });
        ranch.AddUpgradableSaveData(new UpgradableSaveData("desk") { level = 2, moneySpent = 5 });
        ranch.AddTipJarSaveData(new TipJarSaveData("jar") { money = 12 });
        ranch.AddWorkerSaveData(new WorkerSaveData("w1") { unlocked = true });
        // The last digit matters: numbers of this size are 128 apart as doubles, so a trip through
        // floating point would lose the 1.
        ranch.AddEggSaveData(new FoalEggSaveData(new DateTime(638000000000000001), "a", "b"));
        ranch.AddFoalSaveData(new FoalSaveData("a", "b", 3, 2, 1) { Count = 1 });
        ranch.levelLeftTimestamp = new DateTime(638712345678901234, DateTimeKind.Utc);
        ranch.visited = true;
        return ranch;
    }

    /// <summary>
    /// Records in the unlockables list carry a $type, because that list mixes kinds; the other
    /// lists hold a single kind and do without. The fields of the base record come before those of
    /// the derived one, so horseRevenue stands last.
    /// </summary>
    [Fact]
    public void A_ranch_is_written_compactly_with_the_record_keys_base_fields_first()
    {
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
            "\"eggs\":[{\"startTime\":{\"ticks\":638000000000000001},\"parent1\":\"a\",\"parent2\":\"b\"}]," +
            "\"foals\":[{\"Parent1\":\"a\",\"Parent2\":\"b\",\"Count\":1,\"MaskID\":3,\"ParentTextureOrderIndex\":2,\"ManeAndTailOrderIndex\":1}]," +
            "\"levelLeftTimestamp\":{\"ticks\":638712345678901234}," +
            "\"unlocked\":false,\"complete\":false,\"visited\":true}",
            Json(SmallRanch()));
    }

    [Fact]
    public void A_fresh_save_file_has_the_documented_shape_and_reads_back_fresh()
    {
        // Reading the property is enough to create the file; no save is asked for. In the text,
        // -2147483648 is Level.none and 0 is ranch1, as the checks after the restart confirm.
        var file = SaveManager.SaveData;
        Assert.Equal(
            "{\"saveConfig\":{\"directoryMode\":0,\"directory\":\"\",\"fileName\":\"mySave\",\"fileExtension\":\"save\"}," +
            "\"ranches\":[]," +
            "\"playerSave\":{\"money\":0,\"activities\":0,\"lastLevelVisited\":0,\"previousLevelVisited\":-2147483648,\"stackSizeLevel\":1,\"moveSpeedLevel\":1,\"horseFollowLevel\":1}," +
            "\"FTUESave\":{\"step\":0,\"hubStep\":0,\"complete\":false,\"playerUpgradeHighlightShown\":false,\"firstBreedDone\":false}," +
            "\"HorseDexSave\":{\"horseTypes\":[]}}",
            File.ReadAllText(_t.PathOf("mySave.save")));

        _t.Restart();
        var back = SaveManager.SaveData;
        // A different object proves that the data was read again and not kept from before.
        Assert.NotSame(file, back);
        Assert.Empty(back.ranches);
        Assert.Equal((Level.ranch1, Level.none), (back.playerSave.lastLevelVisited, back.playerSave.previousLevelVisited));
        Assert.Equal((1, 1, 1), (back.playerSave.stackSizeLevel, back.playerSave.moveSpeedLevel, back.playerSave.horseFollowLevel));
    }

    [Fact]
    public void Records_read_back_as_their_kinds_with_ticks_kept_exactly()
    {
        var file = SaveManager.SaveData;
        file.ranches.Add(SmallRanch());
        file.HorseDexSave.horseTypes.Add(new HorseTypeSaveData("bay") { Unlocked = true });
        // Changes made to the records stay in memory until this call, so without it the restart
        // would lose them.
        Assert.True(SaveManager.SaveToDisk());

        _t.Restart();
        var ranch = SaveManager.SaveData.GetRanchSave(Level.ranch2);
        // Comparing the JSON of both ranches covers their written fields at once; the type check
        // that follows covers the kinds.
        Assert.Equal(Json(SmallRanch()), Json(ranch));
        Assert.Equal(
            new[] { typeof(UnlockableSaveData), typeof(HorseBoxSaveData), typeof(MeditationZoneSaveData), typeof(WashingStallSaveData) },
            ranch.unlockables.Select(u => u.GetType()));
        Assert.Equal(30, ((HorseBoxSaveData)ranch.GetUnlockableSaveData("box1")!).horseRevenue);
        Assert.Equal(638712345678901234, ranch.levelLeftTimestamp.ticks);
        // The date was made as UTC, but a stamp stores ticks alone, so the kind is lost on the way
        // back.
        Assert.Equal(DateTimeKind.Unspecified, ranch.levelLeftTimestamp.DateTime.Kind);
        Assert.Equal(638000000000000001, ((DateTime)ranch.eggs[0].startTime).Ticks);
        Assert.True(SaveManager.SaveData.HorseDexSave.horseTypes[0].Unlocked);
    }

    [Fact]
    public void Out_of_range_ticks_in_a_file_read_as_the_nearest_valid_date()
    {
        // DateTime itself throws on ticks outside its range, so a bad number in a file has to be
        // clamped before the conversion.
        Assert.Equal(DateTime.MinValue, new SerializableDateTime { ticks = -5 }.DateTime);
        Assert.Equal(DateTime.MaxValue.Ticks, new SerializableDateTime { ticks = long.MaxValue }.DateTime.Ticks);
        Assert.Equal("12/23/2026 12:00:00", ((SerializableDateTime)new DateTime(2026, 12, 23, 12, 0, 0)).DateTimeString);
    }

    // ---- the game's facade ----

    [Fact]
    public void First_launch_writes_fresh_data_at_once_and_says_so()
    {
        Assert.False(File.Exists(_t.PathOf("mySave.save")));
        // False says that no file was found, although fresh data has been written by then; the
        // same call further down finds that file and returns true.
        Assert.False(SaveManager.LoadFromDisk());
        Assert.True(File.Exists(_t.PathOf("mySave.save")));
        Assert.True(_t.Log.Contains("SaveManager : Data not found, creating new save data"));
        Assert.True(SaveManager.LoadFromDisk());
    }

    [Fact]
    public void A_world_without_a_data_folder_keeps_progress_in_memory()
    {
        // The new world becomes the current one, and having no data folder it gives SaveManager
        // nowhere to write.
        using (new Hoofhaven.Engine.Scene.World())
        {
            SaveManager.SaveData.playerSave.money = 9;
            Assert.False(SaveManager.SaveToDisk());
            // Saves a second time on purpose: both calls fail, yet the message may appear just
            // once in the log.
            Assert.False(SaveManager.SaveToDisk());
            Assert.Equal(9, SaveManager.SaveData.playerSave.money);
        }
        // Makes the outer world current again after the inner one is disposed. Its folder must
        // still be empty, as nothing has been loaded or saved there.
        _t.World.MakeCurrent();
        Assert.Single(_t.Log.Lines, l => l.Message == "SaveManager : the world has no data folder; progress stays in memory.");
        Assert.Empty(Directory.GetFileSystemEntries(_t.Folder));
    }

    [Fact]
    public void Tutorial_progress_is_written_through()
    {
        // There is no SaveToDisk here, so the values can survive the restart just because these
        // calls write the file themselves.
        SaveManager.SaveFtueBarnStep(3);
        SaveManager.SaveFtueHubStep(2);
        SaveManager.SaveFtueComplete();
        _t.Restart();
        var ftue = SaveManager.SaveData.FTUESave;
        Assert.Equal((3, 2, true), (ftue.step, ftue.hubStep, ftue.complete));
    }

    [Fact]
    public void A_damaged_save_is_kept_aside_and_fresh_data_does_not_overwrite_it()
    {
        File.WriteAllText(_t.PathOf("mySave.save"), "{\"playerSave\":{\"money\":12");
        Assert.Equal(0, SaveManager.SaveData.playerSave.money);
        // The name ends in the date and time of the test clock, and the broken text is kept to the
        // letter, so it could still be repaired by hand.
        Assert.Equal("{\"playerSave\":{\"money\":12", File.ReadAllText(_t.PathOf("mySave.save.damaged-20261223-120000")));
        Assert.Contains("\"money\":0", File.ReadAllText(_t.PathOf("mySave.save")));
    }

    /// <summary>
    /// The first string merely labels the case. The configs differ from the real location in
    /// folder, in a relative path that climbs upwards, and in name and extension.
    /// </summary>
    public static TheoryData<string, string> ElsewhereConfigs => new()
    {
        { "another folder", "{\"directoryMode\":1,\"directory\":\"/tmp\",\"fileName\":\"stolen\",\"fileExtension\":\"save\"}" },
        { "climbing out", "{\"directoryMode\":0,\"directory\":\"../..\",\"fileName\":\"mySave\",\"fileExtension\":\"save\"}" },
        { "another name", "{\"directoryMode\":0,\"directory\":\"\",\"fileName\":\"other\",\"fileExtension\":\"txt\"}" },
    };

    [Theory]
    [MemberData(nameof(ElsewhereConfigs))]
    public void A_location_named_in_the_file_never_redirects_later_writes(string _, string config)
    {
        File.WriteAllText(_t.PathOf("mySave.save"), "{\"saveConfig\":" + config + ",\"playerSave\":{\"money\":77}}");
        var file = SaveManager.SaveData;
        // The foreign location is refused, but the rest of the file still counts.
        Assert.Equal(77, file.playerSave.money);
        Assert.True(_t.Log.Contains("SaveFile : the save names another location"));

        file.playerSave.money = 78;
        Assert.True(SaveManager.SaveToDisk());
        Assert.Contains("\"money\":78", File.ReadAllText(_t.PathOf("mySave.save")));
        // The config in memory has been set back to the real location, so the next save doesn't
        // carry the foreign one on.
        Assert.Equal("mySave", file.saveConfig.fileName);
        Assert.Equal(DirectoryMode.RelativeToPersistentDataPath, file.saveConfig.directoryMode);
        // Searches for files under the foreign names, in case a write went to both places.
        Assert.Empty(_t.FilesNamed("stolen*"));
        Assert.Empty(_t.FilesNamed("other*"));
    }

    [Fact]
    public void The_game_can_keep_its_save_under_another_name_in_a_given_folder()
    {
        // Neither this folder nor "slot" inside it is created by the test, so saving has to make
        // both.
        var folder = Path.Combine(_t.Folder, "given");
        var file = SaveManager.Setup(new FileConfiguration(DirectoryMode.RelativeToPersistentDataPath, "slot", "ranch", "save"), folder);
        file.playerSave.money = 5;
        SaveManager.SaveToDisk();
        Assert.True(File.Exists(Path.Combine(folder, "slot", "ranch.save")));
        // The config stored in this file matches the one given to Setup, so loading must not
        // mistake it for a foreign location.
        Assert.False(_t.Log.Contains("another location"));
        Assert.True(SaveManager.LoadFromDisk());
        Assert.Equal(5, SaveManager.SaveData.playerSave.money);
    }
}
