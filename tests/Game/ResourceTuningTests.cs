/*
 * Checks the farming tuning as data and as the objects built from it. One group loads the shipped
 * files, damages single values in memory and expects Check to name the fault; another feeds Load a
 * folder it can't read properly. The last group lets ResourceCatalog build farms and a dumpster
 * and walks a carrier up to them. The kit's captured log matters here, because problems with
 * reading files are reported there and not thrown.
 */
using System.Numerics;
using Hoofhaven.Content.Models;
using Hoofhaven.Content.Resources;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Resources;

namespace Hoofhaven.Tests.Game;

public sealed class ResourceTuningTests : IDisposable
{
    private readonly ResourceTestKit _kit = new();
    public void Dispose() => _kit.Dispose();

    [Fact]
    public void ShippedTuningIsSoundAndCoversTheFirstRanchFarms()
    {
        var tuning = ResourceTuning.Load();

        Assert.Empty(tuning.Check());
        // The order counts too: foods must be listed in the same order as CropModels.Kinds.
        Assert.Equal(CropModels.Kinds, tuning.Foods.Select(f => f.Id));
        Assert.Equal(new[] { "hay", "carrot", "apple", "candy" }, tuning.Farms.Where(f => f.Ranch == "ranch1").Select(f => f.Food));
        Assert.DoesNotContain(_kit.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The first value picks a branch of the switch in the test, the second is a fragment of the
    /// expected message. A new row needs its own branch, or the tuning stays sound and the test
    /// fails.
    /// </summary>
    public static TheoryData<string, string> FaultCases() => new()
    {
        { "free", "is free but not bought on unlock" },
        { "unknownFood", "grows unknown food 'turnip'" },
        { "twice", "is listed twice" },
        { "noRegrowth", "regrows in 0 s" },
        { "badRanch", "unknown ranch 'ranch9'" },
        { "missingKind", "not the 16 kinds in type order" },
        { "cramped", "closer than a zone" },
    };

    [Theory]
    [MemberData(nameof(FaultCases))]
    public void LintNamesWhatIsWrong(string fault, string expected)
    {
        var t = ResourceTuning.Load();
        // The second farm is the one damaged, so that the "twice" case can give it the first
        // farm's id.
        var farm = t.Farms[1];
        switch (fault)
        {
            // Both settings are needed: a price of 0 is allowed when the farm is bought on unlock,
            // which is how a farm can open free.
            case "free": farm.BuyPrice = 0; farm.BuyOnUnlock = false; break;
            case "unknownFood": farm.Food = "turnip"; break;
            case "twice": farm.UniqueId = t.Farms[0].UniqueId; break;
            case "noRegrowth": t.Foods[2].RespawnTime = 0; break;
            case "badRanch": farm.Ranch = "ranch9"; break;
            // Takes one kind out of the middle, which breaks both the count and the order.
            case "missingKind": t.Foods.RemoveAt(5); break;
            case "cramped": farm.Spacing = 0.5f; break;
        }

        // Looks for one matching problem and doesn't mind others, since a single change may break
        // several rules.
        Assert.Contains(t.Check(), p => p.Contains(expected));
    }

    [Fact]
    public void DamagedOrMissingFilesAreLoggedOnceAndReadAsEmpty()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hoofhaven-tuning-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The folder has a unique name, so parallel runs don't collide, and it is deleted even
        // when an assertion fails.
        try
        {
            // The foods file breaks off in mid-object and the farms file isn't written at all, so
            // one load covers both damaged and missing. That makes the two errors counted below,
            // one per file.
            File.WriteAllText(Path.Combine(folder, ResourceTuning.FoodsFile), "{ \"foods\": [ { \"id\": ");
            var t = ResourceTuning.Load(folder);

            Assert.Empty(t.Foods);
            Assert.Empty(t.Farms);
            Assert.Equal(2, _kit.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("ResourceTuning : couldn't read")));
            // With no farms loaded the id is unknown, and BuildFarm answers null instead of
            // throwing.
            Assert.Null(new ResourceCatalog(t).BuildFarm("ranch1_farm_hay", Vector3.Zero));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void BuiltFarmsOpenAsTunedAndGiveTheirKindOfFood()
    {
        var catalog = ResourceCatalog.LoadDefault();
        var hay = catalog.BuildFarm("ranch1_farm_hay", new Vector3(-10, 0, 0))!;
        var carrots = catalog.BuildFarm("ranch1_farm_carrot", new Vector3(10, 0, 0))!;
        var stack = _kit.Carrier(new Vector3(0, 0, 20));
        _kit.Frames(2);

        // Hay opens free at once; carrots wait for their purchase.
        Assert.True(hay.IsBought);
        Assert.Equal(6, hay.Crops.Count);
        Assert.All(hay.Crops, c => Assert.NotNull(c.UnharvestedModel));
        Assert.False(carrots.IsUnlocked);
        Assert.All(carrots.Crops, c => Assert.False(c.IsShown));

        // Standing on one crop must give exactly one piece; the 10 frames (0.2 s) are enough to
        // harvest it and hand it over.
        stack.Transform.Parent!.Position = hay.Crops[4].Transform.Position;
        _kit.Frames(10);

        // IsType wants exactly Hay, so a piece of a base or other food class would fail. The next
        // lines compare it with the tuning, not with fixed numbers, so retuning doesn't break the
        // test.
        var piece = Assert.IsType<Hay>(Assert.Single(stack.Items));
        Assert.Equal(catalog.Tuning.Food("hay")!.HeightInStack, piece.HeightInStack);
        Assert.Equal("food.hay", piece.GetComponent<Hoofhaven.Engine.Rendering.ModelRenderer>()!.ModelId);
        Assert.Equal(catalog.Kind("hay")!.RespawnTime, hay.Crops[4].RespawnTime);
    }

    [Fact]
    public void BuiltDumpsterTakesAStackStandingInFrontOfIt()
    {
        // Turned half round, so the zone lies on the other side. The test reads the trigger's
        // position instead of working it out.
        var dumpster = ResourceCatalog.BuildDumpster(new Vector3(0, 0, 5), yaw: 180f);
        var stack = _kit.Carrier(new Vector3(0, 0, 20));
        stack.AddResourceToStack(ResourceTestKit.Piece(Resource.EType.Apple, 0.3f, Vector3.Zero));
        _kit.Frames(20);

        stack.Transform.Parent!.Position = dumpster.Trigger!.Transform.Position;
        _kit.Frames(25);

        Assert.False(stack.Carrying);
    }
}
