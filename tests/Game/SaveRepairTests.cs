/*
 * Checks that a save which parses but breaks the records' rules is corrected on load without
 * losing the player's file. Each case starts from a valid JSON tree, damages one thing, writes it
 * to disk and lets SaveManager.Setup load it. The test then looks at the loaded data, the warning,
 * the copy of the original and a second load. A valid save goes through the same path as a control
 * and must cause neither a warning nor a copy.
 */
using System.Text.Json.Nodes;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Tests.Toolkit;

namespace Hoofhaven.Tests.Game;

/// <summary>Saves that read but break the records' rules: repaired on load, the original kept aside.</summary>
public sealed class SaveRepairTests : IDisposable
{
    private readonly SaveTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    private string SavePath => _t.PathOf("mySave.save");

    /// <summary>A valid save of the first ranch: 40 coins in the wallet, a horse at level 3, one tip jar with 12 coins.</summary>
    private static JsonObject Sound() => JsonNode.Parse("""
        {"saveConfig":{"directoryMode":0,"directory":"","fileName":"mySave","fileExtension":"save"},
         "ranches":[{"_level":0,
           "horses":[{"id":"horse1","name":"Clover","level":3,"hungry":true,"foodEaten":0,"styleId":0,"hairColorId":0,"hatId":0,"revenue":30,"unlocked":true}],
           "unlockables":[{"$type":"HorseBoxSaveData","id":"box_1","unlockable":true,"bought":true,"moneyPaid":10,"horseRevenue":30}],
           "upgradables":[],
           "tipJars":[{"id":"jar1","money":12}],
           "workers":[],"eggs":[],"foals":[],"levelLeftTimestamp":{"ticks":638712345678901234},
           "unlocked":true,"complete":false,"visited":true}],
         "playerSave":{"money":40,"activities":2,"lastLevelVisited":0,"previousLevelVisited":-2147483648,"stackSizeLevel":1,"moveSpeedLevel":1,"horseFollowLevel":1},
         "FTUESave":{"step":4,"hubStep":0,"complete":true,"playerUpgradeHighlightShown":false,"firstBreedDone":false},
         "HorseDexSave":{"horseTypes":[]}}
        """)!.AsObject();

    /// <summary>
    /// Returns the node inside the given tree, not a copy, so an edit through it changes the save
    /// that is written afterwards.
    /// </summary>
    private static JsonObject Ranch1(JsonObject save) => save["ranches"]![0]!.AsObject();

    /// <summary>
    /// Each row holds a label, an edit that damages the tree and a check on the loaded result.
    /// Missing sections become fresh ones, while numbers out of range go to the nearest limit: -5
    /// coins become 0. Duplicates are merged in the player's favour: jars with 12 and 8 coins
    /// become one with 20, and a bought box stays bought beside an unbought twin.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, Action<SaveFile>> Faults => new()
    {
        { "no ranches section", s => s.Remove("ranches"), f => Assert.Empty(f.Ranches) },
        { "no playerSave section", s => s.Remove("playerSave"), f => Assert.Equal(0, f.PlayerSave.Money) },
        {
            "a horse at level 2147483647", s => Ranch1(s)["horses"]![0]!["level"] = int.MaxValue,
            f => Assert.Equal(SaveRepairs.MaxHorseLevel, f.GetRanchSave(Ranch.ranch1).Horses[0].Level)
        },
        {
            "duplicate tip-jar records", s => Ranch1(s)["tipJars"]!.AsArray().Add(JsonNode.Parse("""{"id":"jar1","money":8}""")),
            f => Assert.Equal(20, Assert.Single(f.GetRanchSave(Ranch.ranch1).TipJars).Money)
        },
        { "money below zero", s => s["playerSave"]!["money"] = -5, f => Assert.Equal(0, f.PlayerSave.Money) },
        {
            "a duplicate box record", s => Ranch1(s)["unlockables"]!.AsArray().Add(JsonNode.Parse("""{"$type":"HorseBoxSaveData","id":"box_1","bought":false,"moneyPaid":3,"horseRevenue":30}""")),
            f => Assert.True(Assert.Single(f.GetRanchSave(Ranch.ranch1).Unlockables).Bought)
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ASaveThatBreaksTheRulesIsRepairedWithItsOriginalKeptAside(string _, Action<JsonObject> damage, Action<SaveFile> check)
    {
        // Sound parses a new tree on each call, so the damage done in one case cannot reach the
        // next.
        var save = Sound();
        damage(save);
        // Taken after the damage, because the copy kept aside must match what was on disk just
        // before the load, character for character.
        var original = save.ToJsonString();
        File.WriteAllText(SavePath, original);

        var file = SaveManager.Setup();

        check(file);
        // Exactly one warning is expected per load, naming the full path, even if the repair
        // touches several records.
        Assert.Single(_t.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"[Save] Repaired {SavePath}: ", StringComparison.Ordinal));
        // The name's ending varies, so the file is found by pattern. FilesNamed gives names that
        // PathOf turns into full paths.
        var kept = Assert.Single(_t.FilesNamed("mySave.save.original-*"));
        Assert.Equal(original, File.ReadAllText(_t.PathOf(kept)));
        // The repaired tree is what is on the disk now, and it loads without another repair.
        _t.Restart();
        // The same check passes on a second load, so the repaired values reached the disk. The
        // count of originals stays at one; a repair that did not settle would add a copy on each
        // launch.
        check(SaveManager.Setup());
        Assert.Single(_t.FilesNamed("mySave.save.original-*"));
    }

    [Fact]
    public void ASoundSaveLoadsWithoutRepairsOrCopies()
    {
        // Guards against repairs that are too eager: a rule that rejects valid data would show
        // here as a changed value, a "Repaired" line or a needless copy.
        File.WriteAllText(SavePath, Sound().ToJsonString());
        var file = SaveManager.Setup();
        Assert.Equal(40, file.PlayerSave.Money);
        Assert.Equal(3, file.GetRanchSave(Ranch.ranch1).Horses[0].Level);
        Assert.DoesNotContain(_t.Log.Lines, l => l.Message.Contains("Repaired", StringComparison.Ordinal));
        Assert.Empty(_t.FilesNamed("mySave.save.original-*"));
    }
}
