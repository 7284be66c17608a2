using Hoofhaven.Content.Boot;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Activities;
using Hoofhaven.Game.Autoplay;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Menus;
using Xunit.Abstractions;

namespace Hoofhaven.Tests.Content;

/*
 * The real game from a fresh save in a temporary data folder, played by the headless player.
 * Bound for the full loop: the pacing puts boxes 1–3 in about the first three minutes and boxes
 * 4 and 5 about 2.5 and 3 minutes apart, plus a desk upgrade and the tutorial on the way, so
 * five boxes are due within 15 simulated minutes.
 */
public sealed class AutoplayTests : IDisposable
{
    public const double BoundMinutes = 15;

    /// <summary>
    /// The random part of the name keeps one test's save from being found by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-autoplay-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _out;
    private World? _world;

    public AutoplayTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The world goes before the folder its save lives in. An IOException, which includes a folder
    /// that was never made, is ignored so that cleanup does not fail a test.
    /// </summary>
    public void Dispose()
    {
        _world?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private AutoplayRun Start(double minutes, Action<SaveFile>? seed = null, int randomSeed = 7)
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = randomSeed });
        if (seed != null)
        {
            // As an earlier session would have left it; the game reads it back when it boots.
            seed(SaveManager.SaveData);
            SaveManager.SaveToDisk();
        }
        return AutoplayBoot.Start(_world, new AutoplayOptions { Minutes = minutes }, registerModels: false);
    }

    /// <summary>Ranch 1 a while in: the first boxes, and the riding and meditation areas bought.</summary>
    private static void RidingAndMeditationBought(SaveFile save)
    {
        save.FTUESave.Complete = true;
        var ranch = save.GetRanchSave(Ranch.ranch1);
        for (var n = 1; n <= 4; n++) ranch.AddUnlockableSaveData(new HorseBoxSaveData("box_" + n) { Bought = true });
        ranch.AddUnlockableSaveData(new UnlockableSaveData("riding_zone") { Bought = true });
        ranch.AddUnlockableSaveData(new MeditationZoneSaveData("meditation_zone") { Bought = true });
        ranch.RefreshBoughtBoxesCount();
    }

    private int TipsWaiting() => _world!.FindObjectsOfType<MoneyRewarder>().Where(r => r.Id.EndsWith("_tips", StringComparison.Ordinal)).Sum(r => r.Money);

    /// <summary>
    /// Steps until the condition holds or the frames run out, and returns whether it held. The
    /// condition is tested before each step and once more on return, so one with side effects runs
    /// twice on the final frame and must bear that.
    /// </summary>
    private static bool Until(AutoplayRun run, Func<bool> done, double minutes)
    {
        var frames = (int)(minutes * AutoplayRun.FramesPerMinute);
        for (var i = 0; i < frames && !done(); i++) run.StepFrame();
        return done();
    }

    [Fact]
    public void FromAFreshSaveItClicksThroughTheTitleAndPlaysOnWithTheMoneyConserved()
    {
        using var run = Start(minutes: 1);
        var reports = new List<AutoplayReport>();
        run.MinutePassed += reports.Add;

        var report = run.RunToEnd();
        _out.WriteLine(report.ToString());

        var title = _world!.FindObjectOfType<TitleScreen>(includeInactive: true)!;
        Assert.True(title.GameStarted);
        Assert.True(GameManager.IsPlaying);
        Assert.InRange(run.Player.Clicks, 1, 3);
        Assert.Equal(1.0, report.SimulatedMinutes, 3);
        Assert.Single(reports);
        Assert.True(report.MoneyConserved, report.ToString());
        Assert.True(File.Exists(SaveManager.SaveData.SaveFileConfig.GetFilePath()));
    }

    [Fact]
    public void ASecondSessionOnTheSameSaveClaimsTheMoneyLeftWaitingIntoTheWallet()
    {
        // Past the barn tutorial, and left while tips wait in a jar (when that falls depends on how the walks go).
        using (var first = Start(minutes: 7))
        {
            Assert.True(Until(first, () => SaveManager.SaveData.FTUESave.Complete, minutes: 4), "the tutorial did not end");
            Assert.True(Until(first, () => TipsWaiting() > 0, minutes: 3), "no tips were left waiting");
        }
        _world!.Dispose();

        // The starter pile comes back collected from the save: that is no money earned. The tip
        // jars left full come back as the offline income, claimed into the wallet in hand. Whether
        // the first player left one full depends on its timing, so the desk's jar keeps some here.
        var boxes = 0;
        using var run = Start(minutes: 1, seed: save =>
        {
            var ranch = save.GetRanchSave(Ranch.ranch1);
            boxes = ranch.BoxesBought;
            var desk = ranch.TipJars.Find(t => t.Id == "ranch1_desk_tips") ?? new TipJarSaveData("ranch1_desk_tips");
            if (!ranch.TipJars.Contains(desk)) ranch.TipJars.Add(desk);
            desk.Money = Math.Max(desk.Money, 40);
        });
        Assert.True(boxes > 0, "the first session's save did not come back");
        var report = run.RunToEnd();
        _out.WriteLine(report.ToString());
        Assert.True(run.Ledger.FromOffline > 0, "nothing was claimed");
        Assert.True(report.MoneyConserved, report.ToString());
        Assert.Equal(run.Player.Sight.Money, SaveManager.SaveData.PlayerSave.Money);
    }

    [Fact]
    public void FromAFreshSaveItRentsOutHorsesAndBuysFiveBoxesOnRanch1WithinTheBound()
    {
        using var run = Start(BoundMinutes);
        AutoplayReport? fifth = null;
        run.MinutePassed += r => fifth ??= r.BoxesBought >= 5 ? r : null;

        var report = run.RunToEnd();
        _out.WriteLine(report.ToString());

        Assert.NotNull(_world!.FindObjectOfType<Player>());
        Assert.True(report.BoxesBought >= 5, report.ToString());
        Assert.True(report.Rentals >= 5, report.ToString());
        Assert.True(report.MoneyConserved, report.ToString());
        Assert.Equal(report.MoneyEarned - report.MoneySpent, report.Money);
        Assert.NotNull(fifth);
    }

    [Fact]
    public void WithSeedOnePastTwoHoursItStillEarnsAndNeverWaitsForACropNoFarmGrows()
    {
        // Box 9's horse eats candy while the candy farm is still for sale; it used to hold the player for good from minute 73.
        using var run = Start(minutes: 125, randomSeed: 1);
        AutoplayReport? at110 = null;
        run.MinutePassed += r => at110 ??= r.SimulatedMinutes >= 110 ? r : null;

        var report = run.RunToEnd();
        _out.WriteLine(report.ToString());

        Assert.NotNull(at110);
        Assert.True(report.MoneyEarned > at110.MoneyEarned, $"nothing earned from minute 110: {report}");
        Assert.True(report.Rentals > at110.Rentals, report.ToString());
        Assert.True(report.MoneyConserved, report.ToString());
    }

    [Fact]
    public void OnTheFullyBoughtRanchEveryDeskGetsARiderEarlyHoweverFarFromTheFieldsItStands()
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 1 });
        FullRanchPreset.Apply(_world);
        // The player's own choice of desk is what is judged here: hired renters would serve the near desks
        // for it, and on a ranch with money to burn upgrade visits would take its time.
        using var run = AutoplayBoot.Start(_world, new AutoplayOptions { Minutes = 6, HireWorkers = false, BuyUpgrades = false, Travel = false }, registerModels: false);
        var rented = new HashSet<string>();
        var desks = new List<ClientDesk>();
        int frame = 0, dialogUp = 0, dialogSeen = 0, longestDialog = 0;
        var all = Until(run, () =>
        {
            if (desks.Count == 0) desks.AddRange(_world.FindObjectsOfType<ClientDesk>());
            // The rating prompt comes up on the way; the player answers it and plays on.
            if (++frame % 30 == 0)
            {
                var up = _world.FindObjectsOfType<ServiceDialog>().Any(d => d.State == Menu.States.Shown);
                dialogSeen += up ? 1 : 0;
                dialogUp = up ? dialogUp + 30 : 0;
                longestDialog = Math.Max(longestDialog, dialogUp);
            }
            foreach (var d in desks)
                if (d.HandOverInProgress) rented.Add(d.GameObject.Name);
            return desks.Count > 0 && rented.Count == desks.Count;
        }, minutes: 6);
        Assert.True(desks.Count >= 4, $"{desks.Count} desks");
        Assert.True(all, $"after {run.SimulatedMinutes:0.0} min only {string.Join(", ", rented)} of {string.Join(", ", desks.Select(d => d.GameObject.Name))} rented a horse");
        Assert.True(dialogSeen > 0, "no rating prompt came up");
        Assert.True(longestDialog <= 120, $"a card stayed up {longestDialog} frames");
    }

    [Fact]
    public void WithRidingBoughtItLeadsAHorseInRidesALoopAndRidesBackToGetDownAndTheHorseWalksHome()
    {
        using var run = Start(minutes: 6, RidingAndMeditationBought);
        var ride = run.Player.Rules.OfType<RideRule>().Single();
        run.Player.Rules.OfType<MeditateRule>().Single().FirstAfterSeconds = float.PositiveInfinity;
        ride.FirstAfterSeconds = 0f;
        Assert.True(Until(run, () => _world!.FindObjectOfType<HorseRidingZone>() is { IsUnlocked: true }, minutes: 0.5));

        Player? rider = null;
        Horse? mount = null;
        var rodeFor = 0;
        var loopSeen = 0;
        Assert.True(Until(run, () =>
        {
            rider ??= _world!.FindObjectOfType<Player>();
            if (rider is { Riding: true })
            {
                rodeFor++;
                mount ??= (Horse?)rider.Mount;
                loopSeen = Math.Max(loopSeen, ride.Loop.Length);
            }
            return ride.Done > 0;
        }, minutes: 4), $"no ride finished; doing {run.Player.Goal?.Rule}");

        Assert.NotNull(mount);
        Assert.False(rider!.Riding);
        Assert.True(loopSeen >= 3, $"loop of {loopSeen} points");
        // Seated a good while, steered by the stick alone.
        Assert.InRange(rodeFor / 60.0, 10, 60);
        Assert.Equal(Horse.HorseState.ReturnToBox, mount!.State);
        Assert.True(Until(run, () => mount.State is Horse.HorseState.Ready or Horse.HorseState.Hungry, minutes: 1), $"horse still {mount.State}");

        var report = run.Report();
        _out.WriteLine(report.ToString());
        Assert.True(report.MoneyConserved, report.ToString());
    }

    [Fact]
    public void WithMeditationBoughtASadHorseIsLedThereRestsItsSadnessAwayAndEarnsItsPay()
    {
        using var run = Start(minutes: 6, RidingAndMeditationBought);
        run.Player.Rules.OfType<RideRule>().Single().FirstAfterSeconds = float.PositiveInfinity;
        var meditate = run.Player.Rules.OfType<MeditateRule>().Single();
        meditate.FirstAfterSeconds = 0f;
        Horse? sad = null;
        Assert.True(Until(run, () => (sad = _world!.FindObjectsOfType<Horse>().FirstOrDefault(h => h.Setup && h.State == Horse.HorseState.Ready)) != null, minutes: 1));
        sad!.SadnessAmount = sad.SadThreshold;
        var zone = _world!.FindObjectOfType<MeditationZone>()!;
        var pile = zone.Rewarder!.Transform.GameObject.GetComponentInChildren<MoneyRewarder>(includeInactive: true)!;

        var seated = false;
        var paid = 0;
        var ledWasSad = new Dictionary<Horse, bool>();
        Assert.True(Until(run, () =>
        {
            if (meditate.Horse is HorseAutoplayView v) ledWasSad.TryAdd(v.Horse, v.Sad);
            seated |= sad.State == Horse.HorseState.Meditating && sad.SadnessAmount == 0;
            paid = Math.Max(paid, pile.Money);
            return seated && sad.State != Horse.HorseState.Meditating && paid > 0;
        }, minutes: 3), $"state {sad.State}, meditations {meditate.Done}, doing {run.Player.Goal?.Rule}");

        Assert.Contains(sad, ledWasSad.Keys);
        Assert.All(ledWasSad.Values, Assert.True);
        Assert.True(paid >= ActivityMoney.Half(sad.Revenue), $"paid {paid}");
        Assert.True(Until(run, () => sad.State is Horse.HorseState.Ready or Horse.HorseState.Hungry, minutes: 1), $"horse still {sad.State}");
        var report = run.Report();
        _out.WriteLine(report.ToString());
        Assert.True(report.MoneyConserved, report.ToString());
    }
}
