/*
 * Boots ranch 1 from a seeded save and sums up a field's look as four values, so that a bought and
 * a locked field can be compared in one assertion each. The locked field is then bought and must
 * give the same four values as the field that was bought from the start.
 */
using Hoofhaven.Content.Boot;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Resources;

namespace Hoofhaven.Tests.Content;

/// <summary>Ranch 1's fields as built from its level: a field not bought looks unlike a bought one.</summary>
public sealed class FarmLookTests : IDisposable
{
    private readonly BootFixture _g = new();
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The soil name is the second dot-separated piece of the model id. Only the first fence is
    /// read here, so the test checks the other locked fences itself.
    /// </summary>
    private static (string Soil, Rgba Fence, bool Lock, bool Crops) Look(Farm farm)
    {
        var look = farm.GetComponent<FarmLook>()!;
        return (look.Soil!.ModelId.Split('.')[1], look.Fences[0].Tint, look.LockSign!.ActiveSelf, farm.Crops.All(c => c.IsShown));
    }

    [Fact]
    public void ALockedFieldIsBareGreyAndPadlockedUntilBoughtThenShowsItsCrops()
    {
        _g.Seed(save => save.FTUESave.Complete = true);
        GameBootstrap.Start(_g.World, new GameBootOptions { RegisterModels = false, AutoStart = true });
        _g.RunUntil(() => GameManager.IsPlaying && _g.World.FindObjectOfType<Player>() != null);
        _g.World.Step(1f / 60f);
        var farms = _g.World.FindObjectsOfType<Farm>();
        var bought = farms.First(f => f.IsBought);
        var locked = farms.First(f => !f.IsBought);

        Assert.Equal(("soil", Rgba.White, false, true), Look(bought));
        Assert.Equal(("fallow", FarmLook.LockedFenceTint, true, false), Look(locked));
        Assert.All(locked.GetComponent<FarmLook>()!.Fences, f => Assert.Equal(FarmLook.LockedFenceTint, f.Tint));
        Assert.NotEqual(Rgba.White, FarmLook.LockedFenceTint);

        locked.Buy(true);
        // The look is read again only after a frame has run, as it was after boot.
        _g.World.Step(1f / 60f);
        Assert.Equal(("soil", Rgba.White, false, true), Look(locked));
    }
}
