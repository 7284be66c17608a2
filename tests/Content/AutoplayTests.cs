/*
 * Plays the game headless in simulated time and checks what the player achieved and that the money
 * adds up. Start creates a world on a temporary folder, writes a seeded save if asked, and boots a
 * run; a test then plays it to the end or steps it with Until, and reads the report. xUnit makes a
 * new instance of the class for each test, so folder and world are not shared between tests.
 * Within a test they are: a second Start reuses the folder, and so the save, but replaces the
 * world.
 */
using Hoofhaven.Activities;
using Hoofhaven.Autoplay;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Content.Boot;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.Horses;
using Hoofhaven.Save;
using Menus;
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

    /// <summary>
    /// The seed must run between the two boot calls: SaveData needs the created world, and the game
    /// reads the file only when Start boots it. The random seed is fixed at 7. The world field is
    /// overwritten, so a caller starting twice has to dispose the first world itself.
    /// </summary>
    private AutoplayRun Start(double minutes, Action<SaveFile>? seed = null)
    {
        _world = AutoplayBoot.CreateWorld(new AutoplayWorldOptions { DataFolder = _folder, Seed = 7 });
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
        save.FTUESave.complete = true;
        var ranch = save.GetRanchSave(Level.ranch1);
        for (var n = 1; n <= 4; n++) ranch.AddUnlockableSaveData(new HorseBoxSaveData("box_" + n) { bought = true });
        ranch.AddUnlockableSaveData(new UnlockableSaveData("riding_zone") { bought = true });
        ranch.AddUnlockableSaveData(new MeditationZoneSaveData("meditation_zone") { bought = true });
        // The count is refreshed after the four boxes are added, since they were put in as save
        // data and not bought through play.
        ranch.RefreshBoughtBoxesCount();
    }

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
    public void From_a_fresh_save_it_clicks_through_the_title_and_plays_on_with_the_money_conserved()
    {
        using var run = Start(minutes: 1);
        var reports = new List<AutoplayReport>();
        run.MinutePassed += reports.Add;

        var report = run.RunToEnd();
        _out.WriteLine(report.ToString());

        var title = _world!.FindObjectOfType<TitleScreen>(includeInactive: true)!;
        Assert.True(title.GameStarted);
        Assert.True(GameManager.IsPlaying);
        // At least one click shows that the title was passed by clicking; at most three shows that
        // the player did not keep on clicking.
        Assert.InRange(run.Player.Clicks, 1, 3);
        Assert.Equal(1.0, report.SimulatedMinutes, 3);
        Assert.Single(reports);
        Assert.True(report.MoneyConserved, report.ToString());
        Assert.True(File.Exists(SaveManager.SaveData.saveFileConfig.GetFilePath()));
    }

    [Fact]
    public void A_second_session_on_the_same_save_claims_the_money_left_waiting_into_the_wallet()
    {
        using (var first = Start(minutes: 2)) first.RunToEnd();
        _world!.Dispose();

        // The starter pile comes back collected from the save: that is no money earned. The tip
        // jars left full come back as the offline income, claimed into the wallet in hand.
        using var run = Start(minutes: 1);
        var report = run.RunToEnd();
        _out.WriteLine(report.ToString());
        Assert.True(run.Ledger.FromOffline > 0, "nothing was claimed");
        Assert.True(report.MoneyConserved, report.ToString());
        Assert.Equal(run.Player.Sight.Money, SaveManager.SaveData.playerSave.money);
    }

    [Fact]
    public void From_a_fresh_save_it_rents_out_horses_and_buys_five_boxes_on_ranch_1_within_the_bound()
    {
        using var run = Start(BoundMinutes);
        AutoplayReport? fifth = null;
        // Keeps the first minute's report with five boxes or more: with counts of 3, 4, 5 and 6 it
        // holds the third. It stays null if no minute got there.
        run.MinutePassed += r => fifth ??= r.BoxesBought >= 5 ? r : null;

        var report = run.RunToEnd();
        _out.WriteLine(report.ToString());

        Assert.NotNull(_world!.FindObjectOfType<Player>());
        Assert.True(report.BoxesBought >= 5, report.ToString());
        Assert.True(report.Rentals >= 5, report.ToString());
        Assert.True(report.MoneyConserved, report.ToString());
        // Holds as it stands only because the save is fresh; money brought in from an earlier
        // session would have to be added.
        Assert.Equal(report.MoneyEarned - report.MoneySpent, report.Money);
        Assert.NotNull(fifth);
    }

    [Fact]
    public void With_riding_bought_it_leads_a_horse_in_rides_a_loop_and_rides_back_to_get_down_and_the_horse_walks_home()
    {
        using var run = Start(minutes: 6, RidingAndMeditationBought);
        var ride = run.Player.Rules.OfType<RideRule>().Single();
        // An infinite first delay keeps meditation from taking the player away, while zero makes
        // the ride due at once.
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
            if (rider is { riding: true })
            {
                rodeFor++;
                // The horse is remembered while ridden because it is still needed for the checks
                // after the player gets down.
                mount ??= (Horse?)rider.mount;
                // The longest loop seen is kept, so the check does not depend on what Loop holds
                // once the ride is over.
                loopSeen = Math.Max(loopSeen, ride.Loop.Length);
            }
            return ride.Done > 0;
        }, minutes: 4), $"no ride finished; doing {run.Player.Goal?.Rule}");

        Assert.NotNull(mount);
        Assert.False(rider!.riding);
        Assert.True(loopSeen >= 3, $"loop of {loopSeen} points");
        // Seated a good while, steered by the stick alone.
        Assert.InRange(rodeFor / 60.0, 10, 60);
        Assert.Equal(Horse.HorseState.returnToBox, mount!.state);
        Assert.True(Until(run, () => mount.state is Horse.HorseState.ready or Horse.HorseState.hungry, minutes: 1), $"horse still {mount.state}");

        var report = run.Report();
        _out.WriteLine(report.ToString());
        Assert.True(report.MoneyConserved, report.ToString());
    }

    [Fact]
    public void With_meditation_bought_a_sad_horse_is_led_there_rests_its_sadness_away_and_earns_its_pay()
    {
        using var run = Start(minutes: 6, RidingAndMeditationBought);
        run.Player.Rules.OfType<RideRule>().Single().FirstAfterSeconds = float.PositiveInfinity;
        var meditate = run.Player.Rules.OfType<MeditateRule>().Single();
        meditate.FirstAfterSeconds = 0f;
        Horse? sad = null;
        // The condition also picks the horse: the first one that is set up and ready is left in
        // the variable when the wait ends.
        Assert.True(Until(run, () => (sad = _world!.FindObjectsOfType<Horse>().FirstOrDefault(h => h.setup && h.state == Horse.HorseState.ready)) != null, minutes: 1));
        // Sadness is set straight to the threshold, so the test need not wait for it to build up.
        sad!.SadnessAmount = sad.sadThreshold;
        var zone = _world!.FindObjectOfType<MeditationZone>()!;
        var pile = zone._rewarder!.Transform.GameObject.GetComponentInChildren<MoneyRewarder>(includeInactive: true)!;

        var seated = false;
        var paid = 0;
        var ledWasSad = new Dictionary<Horse, bool>();
        Assert.True(Until(run, () =>
        {
            // TryAdd keeps the first reading for each horse, so a horse that recovers while
            // resting is still recorded as it was when first led.
            if (meditate.Horse is HorseAutoplayView v) ledWasSad.TryAdd(v.Horse, v.Sad);
            // Latches once the horse is seen meditating with no sadness left, as that moment is
            // over by the time the wait ends.
            seated |= sad.state == Horse.HorseState.meditating && sad.SadnessAmount == 0;
            // The highest amount is kept, because the pile can be emptied again before the wait
            // ends.
            paid = Math.Max(paid, pile.Money);
            return seated && sad.state != Horse.HorseState.meditating && paid > 0;
        }, minutes: 3), $"state {sad.state}, meditations {meditate.Done}, doing {run.Player.Goal?.Rule}");

        Assert.Contains(sad, ledWasSad.Keys);
        // Assert.All passes on an empty collection; the Contains check before it makes sure there
        // is something to test.
        Assert.All(ledWasSad.Values, Assert.True);
        Assert.True(paid >= ActivityMoney.Half(sad.Revenue), $"paid {paid}");
        Assert.True(Until(run, () => sad.state is Horse.HorseState.ready or Horse.HorseState.hungry, minutes: 1), $"horse still {sad.state}");
        var report = run.Report();
        _out.WriteLine(report.ToString());
        Assert.True(report.MoneyConserved, report.ToString());
    }
}
