/*
 * Loads the shipped horse catalogue for each test and checks its rosters, breeds, styles, curves
 * and looks against the enums and model names the game uses. A log sink is attached before the
 * load, so tests that count warnings also see those raised while loading. The damage tests leave
 * that catalogue alone: they take the shipped texts, spoil one of them and parse all four again,
 * expecting a reported problem and the rest still usable.
 */
using System.Text.Json.Nodes;
using Hoofhaven.Content.Horses;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Tests.Content;

/// <summary>Every shipped horse data file: ids, references, enum names, curves and looks.</summary>
public sealed class HorseContentLintTests : IDisposable
{
    private readonly World _world = new();
    private readonly CaptureLogSink _log = new();
    private readonly HorseCatalogue _c;

    public HorseContentLintTests()
    {
        // The sink has to be in place before the catalogue loads, or warnings from the load would
        // go uncounted. Dispose takes it off again so that it does not outlive its test.
        Log.AddThreadSink(_log);
        _c = HorseCatalogue.Load();
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(_log);
        _world.Dispose();
    }

    private static string Shipped(string file) => File.ReadAllText(Path.Combine(HorseCatalogue.DefaultFolder, file));

    [Fact]
    public void ABoxNamingAHorseTheRosterLacksGetsACatalogueHorseThatSellsAndEarnsByItsNumber()
    {
        var spawner = new Hoofhaven.Content.Horses.CatalogueHorseSpawner(_c);
        var listed = _c.HorsesOf(Ranch.ranch1).First(h => h.HorseNumber == 3);

        var described = spawner.Describe("no_such_horse", Ranch.ranch1, 3);

        // The description keeps the id that was asked for, but its global number and revenue come
        // from the listed horse.
        Assert.Equal(("no_such_horse", Ranch.ranch1, listed.GlobalHorseNumber, listed.Revenue),
            (described.UniqueId, described.Ranch, described.GlobalHorseNumber, described.Revenue));
        // Counted before the spawn, so the single warning covers the catalogue load and the lookup
        // together.
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        var horse = spawner.Spawn(described, new GameObject("stall").Transform);
        Assert.Equal("no_such_horse", Assert.IsType<BoxHorseLink>(horse).Horse.HorseData.UniqueId);
        Assert.Same(described, horse.Data);
    }

    [Fact]
    public void ShippedFilesLoadWithoutAProblem()
    {
        Assert.Empty(_c.Problems);
        Assert.Equal(0, _log.Count(LogLevel.Warning) + _log.Count(LogLevel.Error));
    }

    [Fact]
    public void TheShippedBoxTuningLoadsCleanAndAgreesWithTheBuiltInDefaults()
    {
        // An empty price list and a ranch size of -1 are values the defaults do not hold, so the
        // comparison below fails if the load leaves either untouched.
        var read = new BoxTuning { FirstPrices = Array.Empty<int>(), RanchSize = -1 };
        Assert.Empty(BoxTuningFile.Load(read));
        var builtIn = new BoxTuning();
        Assert.Equal(builtIn.FirstPrices, read.FirstPrices);
        Assert.Equal((builtIn.FirstRanch, builtIn.LaterRanches, builtIn.RanchSize, builtIn.NumberedThrough),
            (read.FirstRanch, read.LaterRanches, read.RanchSize, read.NumberedThrough));
        Assert.Equal(0, _log.Count(LogLevel.Warning) + _log.Count(LogLevel.Error));
    }

    [Fact]
    public void RostersHaveUniqueIdsNumberedHorsesAndKnownBreedsAndFoods()
    {
        var all = _c.AllHorses.ToList();
        Assert.Equal(all.Count, all.Select(h => h.UniqueId).Distinct().Count());
        // Enum values below ranch1 are skipped, as only ranches from ranch1 up must have a roster.
        foreach (var ranch in Enum.GetValues<Ranch>().Where(l => l >= Ranch.ranch1))
        {
            var horses = _c.HorsesOf(ranch);
            Assert.True(horses.Count >= 10, $"{ranch} has {horses.Count} horses");
            // Numbers must run from 1 without a gap and in list order: ten horses give exactly 1,
            // 2, 3 up to 10.
            Assert.Equal(Enumerable.Range(1, horses.Count), horses.Select(h => h.HorseNumber));
            Assert.All(horses, h => Assert.Contains(h.Food.Id, HorseCatalogue.FoodIds));
            Assert.All(horses, h => Assert.Contains(h.TypeData, _c.Breeds.GetHorseTypesByRanch(ranch)));
        }
        var breedIds = _c.Breeds.GetAllHorses().Select(b => b.Id).ToList();
        Assert.Equal(breedIds.Count, breedIds.Distinct().Count());
        // Looking a breed up by id must return the very object the breed list holds, not an equal
        // copy.
        Assert.All(breedIds, id => Assert.Same(_c.Breeds.GetTypeFromId(id), _c.Breeds.GetAllHorses().First(b => b.Id == id)));
    }

    [Fact]
    public void TheFirstRanchStartsWithCommonBreedsAndHoldsTheScriptedHorses()
    {
        var ranch1 = _c.HorsesOf(Ranch.ranch1);
        var rarities = ranch1.Select(h => (int)h.TypeData.Type).ToList();
        // Comparing the list with its sorted self proves that rarity never falls along the roster:
        // 0, 0, 1 passes and 0, 1, 0 fails.
        Assert.Equal(rarities.Order(), rarities);
        Assert.All(ranch1.Take(7), h => Assert.Equal(HorseType.Common, h.TypeData.Type));
        Assert.Equal(Ranch.ranch1, _c.FindHorse("horse3")!.Ranch);
        Assert.Equal(Ranch.ranch1, _c.FindHorse("horse6")!.Ranch);
        Assert.NotNull(_c.FindHorse("horse18"));
        Assert.All(ranch1.Take(3), h => Assert.Equal("hay", h.Food.Id));
    }

    [Fact]
    public void BreedsCoverEveryRarityWithRisingStarsTextsAndProps()
    {
        var breeds = _c.Breeds.GetAllHorses().Distinct().ToList();
        // Enum.GetValues comes in ascending order, so the breeds' distinct types are sorted to
        // match. A rarity without a breed fails here.
        Assert.Equal(Enum.GetValues<HorseType>(), breeds.Select(b => b.Type).Distinct().Order());
        Assert.All(breeds, b => Assert.False(string.IsNullOrWhiteSpace(b.Description), b.Id));
        Assert.All(breeds, b => Assert.NotNull(HorseCoats.Find(b.Model.Coat)));
        var byRarity = breeds.GroupBy(b => b.Type).OrderBy(g => g.Key).Select(g => (Min: g.Min(b => b.Stars), Max: g.Max(b => b.Stars))).ToList();
        // The star ranges of neighbouring rarities may not touch: if the best breed of one has 2
        // stars, the weakest of the next needs at least 3.
        for (var i = 1; i < byRarity.Count; i++) Assert.True(byRarity[i].Min > byRarity[i - 1].Max);
        Assert.Contains(breeds, b => b.HorseProps.Contains(PropType.Wings));
        Assert.Contains(breeds, b => b.HorseProps.Contains(PropType.Horns));
        Assert.Contains(_c.Breeds.RanchlessHorses, b => b.Type == HorseType.RV);
    }

    [Fact]
    public void TheStyleCatalogueOffersEveryStyleColourAndHatSomeAfterAVideo()
    {
        var s = _c.Styles;
        // Styles may repeat a mane, tail or accessory, hence Distinct, but each enum value must
        // turn up at least once.
        Assert.Equal(Enum.GetValues<ManeStyle>(), s.Styles.Select(x => x.ManeStyle).Distinct().Order());
        Assert.Equal(Enum.GetValues<TailStyle>(), s.Styles.Select(x => x.TailStyle).Distinct().Order());
        Assert.Equal(Enum.GetValues<ManeAccessory>(), s.Styles.Select(x => x.ManeAccessory).Distinct().Order());
        Assert.Equal(Enum.GetValues<TailAccessory>(), s.Styles.Select(x => x.TailAccessory).Distinct().Order());
        // There is no Distinct here, so a hat listed twice fails just as a missing one does.
        Assert.Equal(Enum.GetValues<Hat>(), s.Hats.Select(x => x.Hat).Order());
        // OfType drops the null material of the default colour, which has no entry among the hair
        // colours to match.
        Assert.Equal(HorseStyles.HairColors.Keys.Order(), s.Colors.Select(c => c.Material).OfType<string>().Order());
        // The defaults a new horse wears are free; each list keeps something for a video.
        Assert.False(s.Styles[0].LockedBehindRv || s.Colors[0].LockedBehindRv || s.Hats[0].LockedBehindRv);
        Assert.Equal(Hat.none, s.Hats[0].Hat);
        Assert.Null(s.Colors[0].Material);
        Assert.Contains(s.Styles, x => x.LockedBehindRv);
        Assert.Contains(s.Colors, x => x.LockedBehindRv);
        Assert.Contains(s.Hats, x => x.LockedBehindRv);
    }

    [Fact]
    public void EveryEnumNameMatchesTheModelNames()
    {
        // These comparisons are sensitive to order as well as spelling, so reordering an enum's
        // values or a model list breaks them even when the names still agree.
        Assert.Equal(HorseStyles.ManeStyles, Enum.GetNames<ManeStyle>());
        Assert.Equal(HorseStyles.TailStyles, Enum.GetNames<TailStyle>());
        Assert.Equal(HorseStyles.ManeAccessories, Enum.GetNames<ManeAccessory>());
        Assert.Equal(HorseStyles.TailAccessories, Enum.GetNames<TailAccessory>());
        Assert.Equal(HorseStyles.Hats, Enum.GetNames<Hat>());
    }

    [Fact]
    public void EveryLookBuildsAModelWithoutFallingBack()
    {
        // Each breed is built with a saddle, then each style, colour and hat is tried on an
        // otherwise default horse. That covers every entry once without building every
        // combination.
        var looks = _c.Breeds.GetAllHorses().Distinct().Select(b => b.Model with { Saddle = true }).ToList();
        foreach (var style in _c.Styles.Styles)
            looks.Add(new HorseAppearance(Mane: style.ManeStyle, Tail: style.TailStyle, ManeAccessory: style.ManeAccessory, TailAccessory: style.TailAccessory));
        // The default colour's null material is passed as an empty string.
        foreach (var color in _c.Styles.Colors) looks.Add(new HorseAppearance(Hair: color.Material ?? ""));
        foreach (var hat in _c.Styles.Hats) looks.Add(new HorseAppearance(Hat: hat.Hat, Horns: true));
        foreach (var look in looks)
        {
            // Built uncached, so each look really runs through the factory rather than being
            // answered by an earlier model.
            var model = HorseModelFactory.BuildUncached(HorseModels.ToLook(look));
            Assert.True(model.Parts.Count > 10, look.ToString());
        }
        // Checked after all the builds, so one warning from any look, or from the catalogue load,
        // fails the test.
        Assert.Equal(0, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void CurvesGiveWholePositiveAmountsThatGrowWithTheLevel()
    {
        var horses = _c.AllHorses.ToList();
        foreach (var h in horses)
        {
            // The three amounts are copied before the level changes, because the horse's
            // properties are read again at level 20 for the comparison. Revenue and upgrade cost
            // must rise, while food may stay level but not drop.
            var (revenue, price, food) = (h.Revenue, h.UpgradeCost, h.FoodNeeded);
            Assert.True(revenue > 0 && price > 0 && food >= 1, h.UniqueId);
            h.Level = 20;
            Assert.True(h.Revenue > revenue && h.UpgradeCost > price && h.FoodNeeded >= food, h.UniqueId);
            // The level is put back to 1 so that the revenue comparison along ranch 1 below is
            // made with all its horses at the same level.
            h.Level = 1;
        }
        var ranch1 = _c.HorsesOf(Ranch.ranch1);
        for (var i = 1; i < ranch1.Count; i++) Assert.True(ranch1[i].Revenue > ranch1[i - 1].Revenue);
        // The rent time must stay between 3 and 60, both ends included, for every box count from 0
        // to 16.
        for (var boxes = 0; boxes <= 16; boxes++)
            Assert.InRange(_c.RentTimer.GetValueAtLevel(boxes), 3f, 60f);
        Assert.Equal(_c.Skins.Select(s => s.Level).Order(), _c.Skins.Select(s => s.Level));
        Assert.Equal(1, _c.Skins[0].Level);
    }

    // ---- damaged files ----

    public static TheoryData<string, Func<JsonNode, JsonNode>, string> Damage => new()
    {
        { HorseCatalogue.RosterFile, n => Set(n, "ranches", 0, "horses", 0, "breed", "unicornSpider"), "unknown breed 'unicornSpider'" },
        { HorseCatalogue.RosterFile, n => Set(n, "ranches", 0, "horses", 1, "id", "horse1"), "missing or repeated id" },
        { HorseCatalogue.RosterFile, n => Set(n, "ranches", 0, "horses", 0, "food", "pizza"), "unknown food 'pizza'" },
        { HorseCatalogue.RosterFile, n => Set(n, "ranches", 0, "ranch", "ranch9"), "unknown Ranch 'ranch9'" },
        { HorseCatalogue.StylesFile, n => Set(n, "styles", 0, "mane", "Mohawk"), "unknown ManeStyle 'Mohawk'" },
        { HorseCatalogue.StylesFile, n => Set(n, "hats", 1, "hat", "3"), "unknown Hat '3'" },
        { HorseCatalogue.StylesFile, n => Set(n, "colors", 1, "material", "teal"), "unknown hair colour 'teal'" },
        { HorseCatalogue.BreedsFile, n => Set(n, "breeds", 1, "id", "bayTrotter"), "used twice" },
        { HorseCatalogue.BreedsFile, n => Set(n, "breeds", 0, "coat", "plaid"), "unknown coat 'plaid'" },
        { HorseCatalogue.EconomyFile, n => Set(n, "skins", 1, "level", 1), "not in ascending order" },
    };

    /// <summary>
    /// Changes one value in a JSON tree and returns the same root. The last item of the path is the
    /// new value and the one before it is where it goes; an int picks an array element, a string a
    /// property. For "hats", 1, "hat", "3" the loop takes two steps, to the second hat, and then
    /// sets its "hat" to "3". Each step on the way must already exist.
    /// </summary>
    private static JsonNode Set(JsonNode root, params object[] path)
    {
        JsonNode node = root;
        for (var i = 0; i < path.Length - 2; i++) node = path[i] is int k ? node[k]! : node[(string)path[i]]!;
        var value = JsonValue.Create(path[^1]);
        if (path[^2] is int idx) node[idx] = value;
        else node[(string)path[^2]] = value;
        return root;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedEntryIsReportedOnceAndTheRestLoads(string file, Func<JsonNode, JsonNode> damage, string problem)
    {
        // All four texts are read afresh for each case and just one is altered, so a reported
        // problem can be traced to that edit.
        var texts = new[] { HorseCatalogue.BreedsFile, HorseCatalogue.RosterFile, HorseCatalogue.StylesFile, HorseCatalogue.EconomyFile }
            .ToDictionary(f => f, Shipped);
        texts[file] = damage(JsonNode.Parse(texts[file])!).ToJsonString();

        var c = HorseCatalogue.Parse(texts[HorseCatalogue.BreedsFile], texts[HorseCatalogue.RosterFile], texts[HorseCatalogue.StylesFile], texts[HorseCatalogue.EconomyFile]);

        // Exactly one message may contain the expected text; messages with other wording are not
        // counted.
        Assert.Single(c.Problems, p => p.Contains(problem, StringComparison.Ordinal));
        // A lower bound rather than an exact count, since a damaged entry may cost some horses but
        // must not empty the roster.
        Assert.True(c.AllHorses.Count() >= 80);
        Assert.NotEmpty(c.Styles.Hats);
    }

    [Fact]
    public void AFileThatIsNotJsonLeavesItsPartEmpty()
    {
        var c = HorseCatalogue.Parse(Shipped(HorseCatalogue.BreedsFile), "{ not json", Shipped(HorseCatalogue.StylesFile), Shipped(HorseCatalogue.EconomyFile));
        Assert.Contains(c.Problems, p => p.StartsWith("roster.json is not valid", StringComparison.Ordinal));
        Assert.Empty(c.AllHorses);
        // The breeds file is intact here, yet its list of all horses is empty too once the roster
        // cannot be read. The styles do not depend on the roster and still load.
        Assert.Empty(c.Breeds.GetAllHorses());
        Assert.NotEmpty(c.Styles.Styles);
    }
}
