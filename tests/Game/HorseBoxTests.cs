/*
 * Checks the price of a horse box and its life in a level: bought by a player standing in its
 * zone, restored from a save, and told when its horse enters or leaves the stall. Boxes are built
 * from level JSON through HorseBoxPrefab, with a TestHorseSpawner supplying the horses, and the
 * cameras come from PlayerRig. Each test prepares the static SaveManager data, builds the cameras
 * if the show matters, builds the boxes and then steps frames until the wanted state is reached.
 * The save must be prepared before the boxes are built and stepped, because they act on it as they
 * start.
 */
using System.Numerics;
using System.Text.Json;
using Hoofhaven.Content.Boot;
using Hoofhaven.Content.Levels;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Cameras;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Cameras;
using Hoofhaven.Game;

namespace Hoofhaven.Tests.Game;

public sealed class HorseBoxTests : IDisposable
{
    private readonly DetectorTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// For ranch1 the rows for 4 and 10 fit 150 × n - 250, giving 350 and 1250. The first three do
    /// not: number 3 would come to 200, but the price is 100.
    /// </summary>
    [Theory]
    [InlineData(Ranch.ranch1, 1, 10)]
    [InlineData(Ranch.ranch1, 2, 50)]
    [InlineData(Ranch.ranch1, 3, 100)]
    [InlineData(Ranch.ranch1, 4, 350)]
    [InlineData(Ranch.ranch1, 10, 1250)]
    [InlineData(Ranch.ranch1, 0, 0)] // 150 × 0 − 250 would be a debt, not a price
    [InlineData(Ranch.ranch2, 10, 1005)]
    [InlineData(Ranch.ranch2, 12, 1985)]
    [InlineData(Ranch.ranch5, 11, 1495)]
    public void BoxPricesFollowTheHorseNumber(Ranch ranch, int n, int price) => Assert.Equal(price, BoxData.PriceFor(ranch, n));

    // ---- fixture: the cameras of Main and boxes built as the level builds them ----

    private sealed class Cameras
    {
        public CameraManager Manager = null!;
        public ManagedCamera Gameplay = null!;
        public ManagedCamera Cutscene = null!;
        /// <summary>
        /// Null as long as the manager has no brain or the brain has no active camera.
        /// </summary>
        public VirtualCamera? Live => Manager.CameraBrain?.ActiveVirtualCamera;
    }

    private static Cameras BuildCameras()
    {
        var c = new Cameras { Manager = PlayerRig.BuildMainCamera() };
        var rig = PlayerRig.BuildCameraRig();
        c.Gameplay = rig.GetComponentInChildren<ManagedCamera>()!;
        c.Cutscene = PlayerRig.BuildCutsceneCamera();
        return c;
    }

    private static HorseBox Box(string json)
    {
        // The spawner is static, so it is set only when there is none, and the boxes of a test
        // share it.
        HorseSpawners.Current ??= new TestHorseSpawner();
        // Uses the level file's own JSON options, so the text is read by the same rules as a real
        // level.
        var placed = JsonSerializer.Deserialize<PlacedObject>(json, LevelFile.JsonOptions)!;
        var go = new HorseBoxPrefab().Build(placed);
        // The prefab is built first and then placed here from the same record, so BuyDetector and
        // the other child transforms move along with the box.
        go.Transform.Position = placed.PositionVector;
        go.Transform.Rotation = MathX.FromEuler(0, placed.Rotation, 0);
        return go.GetComponent<HorseBox>()!;
    }

    private static HorseBox FirstBox() => Box("""{ "id": "box_1", "position": [0, 0, 0], "settings": { "horse": "horse3", "number": 1, "firstState": "dirty" } }""");
    /// <summary>
    /// The reference to box_1 makes this box wait until the first one is bought.
    /// </summary>
    private static HorseBox SecondBox() => Box("""{ "id": "box_2", "position": [6, 0, 0], "refs": ["box_1"], "settings": { "horse": "horse2", "number": 2 } }""");

    private static Vector3 ZoneOf(HorseBox box) => box.BuyDetector!.Transform.Position;

    [Fact]
    public void BuyingABoxPaysFliesTheCameraBringsTheHorseInSavesTheCountAndOpensTheNextBox()
    {
        // With the first-time tutorial unfinished, the second box would stay locked even after the
        // first is bought.
        SaveManager.SaveData.FTUESave.Complete = true;
        var cams = BuildCameras();
        var box1 = FirstBox();
        var box2 = SecondBox();
        _t.Frames(3);
        Assert.True(box1.IsUnlocked);
        Assert.False(box2.IsUnlocked);
        Assert.Equal(10, box1.BuyPrice);

        var wallet = DetectorTestWorld.WalkerWithWallet("player", ZoneOf(box1), 100);
        var target = box1.BuyAnimationCameraTarget!;
        // Each holds the first frame at which its event was seen and stays null if it never was.
        int? paidFrame = null, flownFrame = null, horseFrame = null;
        var cameraAtTargetWhenHorseCame = false;
        var inputOffDuringShow = true;
        // The condition also works as a probe: it notes the events as the frames pass, and ends
        // the wait only when the horse is there, the gameplay camera is back and the second box is
        // open.
        Assert.True(_t.FramesUntil(() =>
        {
            // 100 less the box price of 10.
            if (paidFrame == null && wallet.Money == 90) paidFrame = _t.Frame;
            // Being live is not enough: the cutscene camera must also have come within 0.05 of its
            // target.
            var atTarget = cams.Live == cams.Cutscene.VirtualCamera && Vector3.Distance(cams.Cutscene.Transform.Position, target.Position) < 0.05f;
            if (flownFrame == null && atTarget) flownFrame = _t.Frame;
            if (horseFrame == null && box1.Horse != null)
            {
                horseFrame = _t.Frame;
                cameraAtTargetWhenHorseCame = atTarget;
            }
            // Input has to stay off from the camera's arrival until the horse appears.
            if (flownFrame != null && box1.Horse == null && GameManager.InputEnabled) inputOffDuringShow = false;
            return horseFrame != null && cams.Live == cams.Gameplay.VirtualCamera && box2.IsUnlocked;
        }, 2000));

        // Payment must come strictly before the camera's arrival, which may share a frame with the
        // horse. Comparing a null gives false, so this also proves that all three were seen.
        Assert.True(paidFrame < flownFrame && flownFrame <= horseFrame, $"paid {paidFrame}, flown {flownFrame}, horse {horseFrame}");
        Assert.True(cameraAtTargetWhenHorseCame);
        Assert.True(inputOffDuringShow);
        Assert.True(GameManager.InputEnabled);
        Assert.True(box1.IsBought);

        var horse = Assert.IsType<TestBoxHorse>(box1.Horse);
        Assert.Same(box1.HorseSpot, horse.Transform.Parent);
        // A horse just bought is not a restored one, and it takes the first state named in the box
        // settings.
        Assert.Equal((true, false, BoxHorseFirstState.Dirty), (horse.Ready, horse.RestoredWhole, horse.FirstState));
        Assert.Equal(1f, horse.Transform.LocalScale.X, 3);

        var onDisk = _t.OnDisk().GetRanchSave(Ranch.ranch1);
        var record = Assert.IsType<HorseBoxSaveData>(onDisk.GetUnlockableSaveData("box_1"));
        Assert.True(record.Bought);
        Assert.Equal(horse.Data.Revenue, record.HorseRevenue);
        Assert.Equal(1, onDisk.BoxesBought);
        Assert.True(box2.BuyDetector!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ABoxBoughtWhileTheFirstTutorialStillWelcomesCompletesTheBuyStepOnceItComes()
    {
        var manager = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        var ftue = new GameObject("ftue").AddComponent<Tutorial>();
        ftue.Feature = TutorialFlags.ftue_barn;
        ftue.Steps = TutorialFixture.Steps("welcome:20", "box_buy", "hay_harvest");
        manager.SetTutorial(ftue);
        TutorialManager.StartTutorial(TutorialFlags.ftue_barn);
        BuildCameras();
        var box1 = FirstBox();
        _t.Frames(3);

        DetectorTestWorld.WalkerWithWallet("player", ZoneOf(box1), 100);
        Assert.True(_t.FramesUntil(() => box1.IsBought, 1000));
        // The purchase lands while the tutorial is still on its first step, before the buy step is
        // showing.
        Assert.Equal("ftue_barn@welcome", TutorialFixture.Where());
        // The buy step must count the earlier purchase and give way to the harvest step; otherwise
        // the tutorial would wait for a box that is already bought.
        Assert.True(_t.FramesUntil(() => TutorialFixture.Where() == "ftue_barn@hay_harvest", 2000), TutorialFixture.Where());
    }

    [Fact]
    public void ABoughtBoxBringsItsHorseInAtLoadWithoutAShowAndTheNextBoxWaitsForTheFirstTimeTutorial()
    {
        var ranch = SaveManager.SaveData.GetRanchSave(Ranch.ranch1);
        // The saved revenue of 1 is only a filler, which loading must replace with the horse's own
        // revenue.
        ranch.AddUnlockableSaveData(new HorseBoxSaveData("box_1") { Bought = true, HorseRevenue = 1 });
        SaveManager.SaveToDisk();
        // The record is written out and the game restarted, so the box meets it as it would in a
        // new session.
        _t.Restart();
        var cams = BuildCameras();
        var box1 = FirstBox();
        var box2 = SecondBox();
        _t.Frames(5);

        var horse = Assert.IsType<TestBoxHorse>(box1.Horse);
        // A loaded horse arrives whole and without the scripted first state, although the box
        // settings name one.
        Assert.Equal((true, true, BoxHorseFirstState.None), (horse.Ready, horse.RestoredWhole, horse.FirstState));
        Assert.Equal(cams.Gameplay.VirtualCamera, cams.Live);
        var record = (HorseBoxSaveData)_t.OnDisk().GetRanchSave(Ranch.ranch1).GetUnlockableSaveData("box_1")!;
        Assert.True(record.Bought);
        Assert.Equal(horse.Data.Revenue, record.HorseRevenue);
        // Its parent box is bought, but the tutorial is not complete, and the second box needs
        // both.
        Assert.False(box2.IsUnlocked);

        SaveManager.SaveData.FTUESave.Complete = true;
        _t.Frames(5);
        Assert.True(box2.IsUnlocked);
        // Open for sale is not bought, so there is no horse yet.
        Assert.Null(box2.Horse);
    }

    [Fact]
    public void TheStallDoorTellsTheHorseItIsHomeOrGone()
    {
        SaveManager.SaveData.GetRanchSave(Ranch.ranch1).AddUnlockableSaveData(new HorseBoxSaveData("box_1") { Bought = true });
        var box = FirstBox();
        _t.Frames(3);
        var horse = (TestBoxHorse)box.Horse!;
        // Null means that the horse has not been told anything yet, which differs from being told
        // that it is out.
        Assert.Null(horse.InBox);

        var door = box.ReturnHorseToBoxTrigger!.Transform.Position;
        // The walker starts 8 units from the door and carries no horse tag, only the horse layer,
        // so the trigger must recognise it by layer.
        var walker = DetectorTestWorld.Walker("horse", door + new Vector3(0, 0, 8), tag: "Untagged");
        walker.Layer = GameLayers.Horse;
        _t.Frames(2);
        walker.Transform.Position = door;
        // Half a second inside leaves time for the trigger to report the horse as home.
        _t.Seconds(0.5f);
        Assert.True(horse.InBox);
        walker.Transform.Position = door + new Vector3(0, 0, 8);
        _t.Frames(3);
        Assert.False(horse.InBox);
    }
}
