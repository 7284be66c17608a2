using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Save;
using static Hoofhaven.Game.Horses.Horse;

namespace Hoofhaven.Tests.Game;

public sealed class HorseBehaviourTests : IDisposable
{
    private readonly HorseTestRanch _r = new();
    public void Dispose() => _r.Dispose();

    private sealed class TestWallet(int money) : IWallet
    {
        public int Money = money;
        public int Saves;
        public bool TryBuy(int price)
        {
            if (price > Money) return false;
            Money -= price;
            return true;
        }
        public void Save() => Saves++;
    }

    [Theory]
    [InlineData(true, HorseState.Hungry)]
    [InlineData(false, HorseState.Ready)]
    public void SetupStartsInTheSavedHungerState(bool hungry, HorseState expected)
    {
        var data = _r.Data("horse1");
        data.TryLoadDataFromSave();
        data.Hungry = hungry;
        data.SaveHorseData();
        data.Hungry = !hungry;

        var horse = _r.Horse("horse1");

        Assert.Equal(expected, horse.State);
        Assert.True(data.Unlocked);
        Assert.True(_r.T.OnDisk().GetRanchSave(Ranch.ranch1).GetHorseSaveData("horse1")!.Unlocked);
    }

    [Fact]
    public void TheLookFollowsBreedSkinAndStyle()
    {
        var horse = _r.Horse("horse28"); // a winged breed
        var renderer = horse.Renderer!;
        Assert.StartsWith("horse.look.rainbow.", renderer.ModelId);
        Assert.True(horse.Model!.Look.Wings);
        Assert.False(horse.Model.Look.Saddle);

        var before = renderer.ModelId;
        horse.StyleHorse(styleId: 3, colorId: 6, hatId: 2);
        Assert.NotEqual(before, renderer.ModelId);
        Assert.Equal((ManeStyle.mohawk, TailStyle.punk, "pink", Hat.crown), (horse.Model.Look.Mane, horse.Model.Look.Tail, horse.Model.Look.Hair, horse.Model.Look.Hat));
        Assert.Equal((3, 6, 2), (horse.HorseData.StyleId, horse.HorseData.HairColorId, horse.HorseData.HatId));

        for (var i = 0; i < 2; i++) horse.FreeLevelUp();
        Assert.True(horse.Model.Look.Saddle);
        Assert.True(horse.World.State<Hoofhaven.Engine.Rendering.ModelLibrary>().Contains(renderer.ModelId));
    }

    // ranch, roster id, dirt, overlay alpha, dirt effect, snow piles / effect, hooves, heat
    [Theory]
    [InlineData(Ranch.ranch1, "horse1", 1, 0.333f, false, false, false, false)]
    [InlineData(Ranch.ranch1, "horse1", 2, 0.667f, false, false, false, false)]
    [InlineData(Ranch.ranch1, "horse1", 3, 0.7f, true, false, false, false)]
    [InlineData(Ranch.ranch2, "horse11", 3, 0.7f, false, true, false, false)]
    [InlineData(Ranch.ranch3, "horse21", 3, 0f, false, false, true, false)]
    [InlineData(Ranch.ranch4, "horse31", 3, 0f, false, false, false, true)]
    public void DirtShowsByRanch(Ranch ranch, string id, int dirt, float alpha, bool dirtyFx, bool snow, bool hooves, bool hot)
    {
        var horse = _r.Horse(id);
        Assert.Equal(ranch, horse.HorseData.Ranch);
        horse.DirtAmount = dirt;
        var model = horse.Model!;
        Assert.Equal(alpha, horse.Renderer!.GetOverlay("dirt"), 2);
        Assert.Equal(dirtyFx, horse.DirtyFX!.IsPlaying);
        Assert.Equal(snow, model.SnowPileShown);
        Assert.Equal(snow, horse.SnowFX!.IsPlaying);
        Assert.Equal(hooves, model.HoovesFXs.All(f => f.IsPlaying));
        Assert.Equal(hot, model.HotFX!.IsPlaying);

        horse.DirtAmount = 0;
        Assert.False(horse.DirtyFX.IsPlaying || horse.SnowFX.IsPlaying || model.HotFX.IsPlaying || model.HoovesFXs.Any(f => f.IsPlaying));
        // Only the snow wash takes the piles away.
        Assert.Equal(snow, model.SnowPileShown);
    }

    [Fact]
    public void SadnessHangsTheHeadUnderACloudUntilItIsGone()
    {
        var horse = _r.Horse("horse6");
        horse.ApplyScriptedFirstState();
        Assert.Equal(horse.SadThreshold, horse.SadnessAmount);
        Assert.Equal(1f, horse.Renderer!.GetOverlay("sad"));
        Assert.Equal(1f, horse.Animator!.GetFloat("Sad"));
        Assert.True(horse.SadFX!.IsPlaying);

        horse.SadnessAmount = 0;
        Assert.Equal((0f, 0f, false), (horse.Renderer.GetOverlay("sad"), horse.Animator.GetFloat("Sad"), horse.SadFX.IsPlaying));

        var dirty = _r.Horse("horse3");
        dirty.ApplyScriptedFirstState();
        Assert.Equal((3, 0.7f), (dirty.DirtAmount, dirty.Renderer!.GetOverlay("dirt")));
    }

    [Fact]
    public void DirtFadesStepByStepAndOvershootsItsEnds()
    {
        var horse = _r.Horse();
        horse.StartCoroutine(horse.FadeInGlobalAlpha(1f, fromMin: true));
        _r.T.Frames(25);
        Assert.InRange(horse.DirtGlobalAlpha, 1f, 1.051f);
        Assert.Equal(1f, horse.Renderer!.GetOverlay("dirt"));
        horse.StartCoroutine(horse.FadeOutGlobalAlpha(fromMax: false));
        _r.T.Frames(25);
        Assert.InRange(horse.DirtGlobalAlpha, -0.051f, 0f);
        Assert.Equal(0f, horse.Renderer.GetOverlay("dirt"));
    }

    [Fact]
    public void LevelUpPaysTheCurvePriceAndMovesRevenueAndFoodNeed()
    {
        var horse = _r.Horse("horse2");
        var data = horse.HorseData;
        // The shipped curves: revenue 24 + 3L and price 20 + 2L at level + offset (4), food 1 + (L - 1) / 3 at the own level.
        Assert.Equal((24 + 3 * 5, 20 + 2 * 5, 1), (data.Revenue, data.UpgradeCost, data.FoodNeeded));

        var poor = new TestWallet(data.UpgradeCost - 1);
        Assert.False(horse.LevelUp(poor));
        Assert.Equal((1, poor.Money, 0), (data.Level, data.UpgradeCost - 1, poor.Saves));

        var wallet = new TestWallet(1000);
        for (var i = 0; i < 3; i++) Assert.True(horse.LevelUp(wallet));
        Assert.Equal(4, data.Level);
        Assert.Equal(1000 - (30 + 32 + 34), wallet.Money);
        Assert.Equal(3, wallet.Saves);
        Assert.Equal((24 + 3 * 8, 2), (data.Revenue, data.FoodNeeded));
        Assert.Equal("0/2", horse.HungryState!.HungerText);
        Assert.Equal(4, _r.T.OnDisk().GetRanchSave(Ranch.ranch1).GetHorseSaveData("horse2")!.Level);
    }

    [Fact]
    public void AMissingStateIsLoggedAndLeavesTheHorseWithoutACurrentState()
    {
        var obj = new GameObject("bare");
        obj.SetActive(false);
        var horse = obj.AddComponent<Horse>();
        horse.HorseData = _r.Data("horse1");
        obj.SetActive(true);
        Assert.True(_r.T.Log.Contains("Horse : Couldn't find state HungryState"));

        horse.State = HorseState.Hungry;
        Assert.Equal(HorseState.Hungry, horse.State);
        Assert.Null(horse.CurrentState);
    }
}
