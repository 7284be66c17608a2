using Hoofhaven.Content.Boot;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Save;


namespace Hoofhaven.Tests.Content;

/*
 * Ranch 1 started fully bought from a fresh save, played by the headless player: everything the
 * ranch sells restores as bought (horses in every box), and once warm a frame of play allocates nothing.
 */
public sealed class FullRanchTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-full-" + Guid.NewGuid().ToString("N"));
    private readonly World _world;
    private readonly AutoplayRun _run;

    public FullRanchTests()
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 7 });
        FullRanchPreset.Apply(_world);
        _run = AutoplayBoot.Start(_world, new AutoplayOptions { Minutes = 60, Travel = false }, registerModels: false);
    }

    public void Dispose()
    {
        _run.Dispose();
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Play(int frames)
    {
        for (var i = 0; i < frames; i++) _run.StepFrame();
    }

    [Fact]
    public void EveryPurchaseOfRanch1IsBoughtAndKeptInTheSave()
    {
        Play(AutoplayRun.FramesPerMinute / 2);

        var unlockables = _world.FindObjectsOfType<Unlockable>(includeInactive: true);
        var boxes = unlockables.OfType<HorseBox>().ToList();
        Assert.NotEmpty(boxes);
        Assert.Contains(unlockables, u => u is not HorseBox);
        Assert.All(unlockables, u => Assert.True(u.IsBought, u.GameObject.Name));
        Assert.Equal(boxes.Count, _world.FindObjectsOfType<Horse>().Count);
        Assert.Equal(boxes.Count, SaveManager.SaveData.GetRanchSave(Ranch.ranch1).BoxesBought);
        Assert.True(SaveManager.SaveData.FTUESave.Complete);
        Assert.True(_run.Player.Sight.Money >= FullRanchPreset.Money / 2);
        Assert.True(_run.Report().MoneyConserved, _run.Report().ToString());

        // A second marking finds nothing left to buy.
        Assert.Equal(0, FullRanchPreset.MarkBought(_world.Scenes.GetSceneByName("ranch1")!, Ranch.ranch1));
    }

    /*
     * Frames in which nothing new happens allocate nothing. Frames with an event (a client made
     * from its template, a rental's money and report, a new tween, a pool growing) may allocate a
     * little, so the minute is judged by its quiet frames and by its total.
     */
    [Fact]
    public void AFrameOfTheFullRanchAllocatesNothingUnlessSomethingNewHappensInIt()
    {
        Play(AutoplayRun.FramesPerMinute * 2);

        var allocating = 0;
        var before = _run.AllocatedBytes;
        for (var i = 0; i < AutoplayRun.FramesPerMinute; i++)
        {
            var frame = _run.AllocatedBytes;
            _run.StepFrame();
            if (_run.AllocatedBytes > frame) allocating++;
        }
        var perFrame = (double)(_run.AllocatedBytes - before) / AutoplayRun.FramesPerMinute;

        Assert.True(_run.Report().Rentals > 0, "nothing happened: the minute proves nothing");
        Assert.True(allocating <= AutoplayRun.FramesPerMinute / 20, $"{allocating} of {AutoplayRun.FramesPerMinute} frames allocated");
        Assert.True(perFrame < 128, $"{perFrame:0.0} bytes per frame");
    }

    [Fact]
    public void WhileTheShopOrTheStylingCloseUpIsUpNoHorseShowsItsNeedBubble()
    {
        Play(AutoplayRun.FramesPerMinute / 4);
        var badges = _world.FindObjectsOfType<HorseView>().Select(v => v.NeedBadge!).ToList();
        Assert.Contains(badges, b => b.Shown);
        var menus = Hoofhaven.Toolkit.Menus.MenuManager.Instance!.MenuList;

        foreach (var menu in new Hoofhaven.Toolkit.Menus.Menu[] { menus.HorseShop!, menus.CustomizationMenu! })
        {
            menu.ShowImmediately();
            _world.Run(2);
            Assert.All(badges, b => Assert.False(b.Shown, $"{b.GameObject.Name} over {menu.GetType().Name}"));
            menu.HideImmediately();
            _world.Run(2);
            Assert.Contains(badges, b => b.Shown);
        }
    }
}
