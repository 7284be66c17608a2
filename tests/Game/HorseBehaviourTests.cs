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
            // Only a price above the balance is refused, so a price equal to it goes through and
            // leaves zero. A refusal leaves Money as it was.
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
        // The load creates the record, the wanted hunger is saved, and then the live field is
        // flipped. A horse that took its state from the live field instead of the save would start
        // in the wrong state.
        var data = _r.Data("horse1");
        data.TryLoadDataFromSave();
        data.Hungry = hungry;
        data.SaveHorseData();
        data.Hungry = !hungry;

        var horse = _r.Horse("horse1");

        Assert.Equal(expected, horse.State);
        Assert.True(data.Unlocked);
        // Building the horse must also unlock it on disk; the live flag checked above would not
        // prove that.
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

        // The model id depends on the look, so a restyle must give the renderer a different id.
        var before = renderer.ModelId;
        horse.StyleHorse(styleId: 3, colorId: 6, hatId: 2);
        Assert.NotEqual(before, renderer.ModelId);
        Assert.Equal((ManeStyle.mohawk, TailStyle.punk, "pink", Hat.crown), (horse.Model.Look.Mane, horse.Model.Look.Tail, horse.Model.Look.Hair, horse.Model.Look.Hat));
        Assert.Equal((3, 6, 2), (horse.HorseData.StyleId, horse.HorseData.HairColorId, horse.HorseData.HatId));

        // Two free levels bring this breed to a skin with a saddle. The id the renderer then holds
        // must be known to the model library.
        for (var i = 0; i < 2; i++) horse.FreeLevelUp();
        Assert.True(horse.Model.Look.Saddle);
        Assert.True(horse.World.State<Hoofhaven.Engine.Rendering.ModelLibrary>().Contains(renderer.ModelId));
    }

    [Fact]
    public void TheSaddledModelIsBuiltAtSetupSoTheLevelThatBringsTheSaddleOnlySwapsModels()
    {
        var horse = _r.Horse("horse1");
        var library = horse.World.State<Hoofhaven.Engine.Rendering.ModelLibrary>();
        // The expected id is worked out from the current look with only the saddle switched on, so
        // any other change made by the level-ups would break the match at the end.
        var saddled = Hoofhaven.Content.Models.HorseModelFactory.IdFor(Hoofhaven.Content.Horses.HorseModels.ToLook(horse.Model!.Look with { Saddle = true }));
        Assert.False(horse.Model.Look.Saddle);
        // Built with the horse, before any level-up asks for it.
        Assert.True(library.Contains(saddled));

        while (!horse.HorseData.CurrentSkin.ShowSaddle) horse.FreeLevelUp();
        // The loop above ends only at a skin that shows the saddle, so the test relies on this
        // breed having one.
        Assert.Equal(saddled, horse.Renderer!.ModelId);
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
        // Dirt is set directly, and one frame lets the look catch up with it before anything is
        // read.
        _r.T.Frames(1);
        var model = horse.Model!;
        // Compared to two decimals. Dirt 1 and 2 give a third and two thirds, but 3 gives 0.7 and
        // not 1, and the horses of ranch3 and ranch4 show no overlay even at 3.
        Assert.Equal(alpha, horse.Renderer!.GetOverlay("dirt"), 2);
        Assert.Equal(dirtyFx, model.DirtyFX!.IsPlaying);
        Assert.Equal(snow, model.SnowPileShown);
        Assert.Equal(snow, model.SnowFX!.IsPlaying);
        // All is true for an empty list, so the rows that expect false also prove that the model
        // has hoof effects.
        Assert.Equal(hooves, model.HoovesFXs.All(f => f.IsPlaying));
        Assert.Equal(hot, model.HotFX!.IsPlaying);

        horse.DirtAmount = 0;
        _r.T.Frames(1);
        Assert.False(model.DirtyFX.IsPlaying || model.SnowFX.IsPlaying || model.HotFX.IsPlaying || model.HoovesFXs.Any(f => f.IsPlaying));
        // Only the snow wash takes the piles away.
        Assert.Equal(snow, model.SnowPileShown);
    }

    [Fact]
    public void SadnessHangsTheHeadUnderACloudUntilItIsGone()
    {
        var horse = _r.Horse("horse6");
        // The scripted first state of horse6 puts sadness at its threshold, which shows as a full
        // overlay, a full animator value and a playing cloud.
        horse.ApplyScriptedFirstState();
        _r.T.Frames(1);
        var sadFx = horse.Model!.SadFX!;
        Assert.Equal(horse.SadThreshold, horse.SadnessAmount);
        Assert.Equal(1f, horse.Renderer!.GetOverlay("sad"));
        Assert.Equal(1f, horse.Animator!.GetFloat("Sad"));
        Assert.True(sadFx.IsPlaying);

        // Clearing the amount is enough: overlay, animator value and effect must all be gone one
        // frame later.
        horse.SadnessAmount = 0;
        _r.T.Frames(1);
        Assert.Equal((0f, 0f, false), (horse.Renderer.GetOverlay("sad"), horse.Animator.GetFloat("Sad"), sadFx.IsPlaying));

        // horse3 is scripted to start dirty instead, with dirt 3 and so the 0.7 overlay of a fully
        // dirty horse.
        var dirty = _r.Horse("horse3");
        dirty.ApplyScriptedFirstState();
        _r.T.Frames(1);
        Assert.Equal((3, 0.7f), (dirty.DirtAmount, dirty.Renderer!.GetOverlay("dirt")));
    }

    /// <summary>
    /// Holds plain settable values, so the test decides when the wash runs and how far it has come.
    /// </summary>
    private sealed class Station : Component, IHorseWashingStation
    {
        public System.Collections.IEnumerator? HorseEndWashingAnimation { get; set; }
        public WashKind Kind { get; set; }
        public bool WashRunning { get; set; }
        public float Progress { get; set; }
        /// <summary>
        /// The empty accessors accept a subscriber and drop it, so the event never fires. The test
        /// ends the wash through WashRunning instead.
        /// </summary>
        public event Action? OnWashingOver { add { } remove { } }
    }

    // ranch, roster id, kind: the dirt rises to full and goes with the wash (brush, snow); the snow drips and its piles go;
    // the ice cream is in the mouth while it lasts; the sparkle of a clean horse after a brush or an ice cream.
    [Theory]
    [InlineData("horse1", WashKind.Dirt)]
    [InlineData("horse11", WashKind.Snow)]
    [InlineData("horse21", WashKind.Cloud)]
    [InlineData("horse31", WashKind.IceCream)]
    public void TheLookShowsTheWashFromTheStationsProgress(string id, WashKind kind)
    {
        var horse = _r.Horse(id);
        var view = horse.GetComponent<HorseView>()!;
        var model = horse.Model!;
        horse.DirtAmount = horse.DirtyThreshold;
        var station = new GameObject("station").AddComponent<Station>();
        station.Kind = kind;
        horse.SetupWashing(station, null);
        station.WashRunning = true;
        // Only the brush and the snow wash fade the dirt overlay, so the alpha checks are skipped
        // for the other two kinds.
        var fades = kind is WashKind.Dirt or WashKind.Snow;

        // Gives the dirt time to rise to full while Progress is still 0. The range below leaves
        // room for a slight overshoot past 1.
        _r.T.Frames(25);
        if (fades) Assert.InRange(view.DirtAlpha, 1f, 1.051f);
        Assert.Equal(kind == WashKind.Snow, model.WaterDripFX!.IsPlaying);
        Assert.Equal(kind == WashKind.IceCream, horse.Animator!.GetBool("IceCream"));
        station.Progress = 0.6f;
        _r.T.Frames(1);
        // The overlay is what the wash has left to do: 1 - 0.6 = 0.4.
        if (fades) Assert.Equal(0.4f, horse.Renderer!.GetOverlay("dirt"), 3);

        // The wash stops and the dirt goes to zero before the same frame, so the look sees a
        // finished wash on a clean horse.
        station.WashRunning = false;
        horse.DirtAmount = 0;
        _r.T.Frames(1);
        if (fades) Assert.Equal(0f, horse.Renderer!.GetOverlay("dirt"));
        Assert.False(model.WaterDripFX.IsPlaying);
        Assert.False(horse.Animator.GetBool("IceCream"));
        Assert.Equal(kind is WashKind.Dirt or WashKind.IceCream, model.CleanFX!.IsPlaying);
        if (kind == WashKind.Snow) Assert.False(model.SnowPileShown);
    }

    [Fact]
    public void NeighsAndBitesPlayTheirCatalogueClips()
    {
        var horse = _r.Horse();
        Hoofhaven.Game.Settings.AudioManager.Instance!.AssignedCatalogue = Hoofhaven.Game.Settings.SoundCatalogueData.Load();
        // Throws away the audio queued so far, so that only the two cues below are counted.
        _r.World.Effects.DrainAudio(new List<Hoofhaven.Engine.Effects.AudioCommand>());
        horse.Cue(HorseCue.Noise);
        horse.Cue(HorseCue.Eating);
        var played = new List<Hoofhaven.Engine.Effects.AudioCommand>();
        _r.World.Effects.DrainAudio(played);
        // Order is checked too: the noise cue must give its clip before the eating cue. Commands
        // that are not Play are ignored.
        Assert.Equal(new[] { "neigh", "pop" }, played.Where(c => c.Kind == Hoofhaven.Engine.Effects.AudioCommandKind.Play).Select(c => c.Clip));
    }

    [Fact]
    public void LevelUpPaysTheCurvePriceAndMovesRevenueAndFoodNeed()
    {
        var horse = _r.Horse("horse2");
        var data = horse.HorseData;
        // The shipped curves: revenue 24 + 3L and price 20 + 2L at level + offset (4), food 1 + (L - 1) / 3 at the own level.
        Assert.Equal((24 + 3 * 5, 20 + 2 * 5, 1), (data.Revenue, data.UpgradeCost, data.FoodNeeded));

        // One coin short of the price. The refused level-up must leave level and money alone and
        // must not save the wallet.
        var poor = new TestWallet(data.UpgradeCost - 1);
        Assert.False(horse.LevelUp(poor));
        Assert.Equal((1, poor.Money, 0), (data.Level, data.UpgradeCost - 1, poor.Saves));

        var wallet = new TestWallet(1000);
        for (var i = 0; i < 3; i++) Assert.True(horse.LevelUp(wallet));
        Assert.Equal(4, data.Level);
        // The three prices are read at curve levels 5, 6 and 7, so 96 is spent and 904 remains.
        Assert.Equal(1000 - (30 + 32 + 34), wallet.Money);
        Assert.Equal(3, wallet.Saves);
        // At level 4 the revenue curve is read at 4 + 4 = 8, giving 48, and food is 1 + (4 - 1) /
        // 3 = 2.
        Assert.Equal((24 + 3 * 8, 2), (data.Revenue, data.FoodNeeded));
        Assert.Equal("0/2", horse.HungryState!.HungerText);
        // TestWallet.Save only counts calls, so the level found on disk was not written by the
        // wallet.
        Assert.Equal(4, _r.T.OnDisk().GetRanchSave(Ranch.ranch1).GetHorseSaveData("horse2")!.Level);
    }

    [Fact]
    public void AMissingStateIsLoggedAndLeavesTheHorseWithoutACurrentState()
    {
        var obj = new GameObject("bare");
        // The object is switched off while the horse is added, so its startup waits until
        // HorseData is set. Switching it on then runs the search for states, which finds none.
        obj.SetActive(false);
        var horse = obj.AddComponent<Horse>();
        horse.HorseData = _r.Data("horse1");
        obj.SetActive(true);
        Assert.True(_r.T.Log.Contains("Horse : Couldn't find state HungryState"));

        horse.State = HorseState.Hungry;
        // The enum value is still stored when no state component matches it; only CurrentState
        // stays null.
        Assert.Equal(HorseState.Hungry, horse.State);
        Assert.Null(horse.CurrentState);
    }
}
