/*
 * Tests analytics from the game's calls down to the JSON lines on disk, along with consent, play
 * time, batching and file rotation. A test gets its own temporary folder, a manual clock and
 * preferences. StartAnalytics creates the manager and waits until the stored consent has arrived,
 * then the test sends events, and Lines flushes and parses what was written. Wall-clock time moves
 * only through _clock and play time only through the world's frames, so the two can be checked
 * apart. A few tests go lower and drive EasyAnalytics, AnalyticsTime or the file sink directly.
 */
using System.Text.Json;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Engine.Timing;
using Hoofhaven.Game.Analytics;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Ads;
using Hoofhaven.Toolkit.Analytics;

namespace Hoofhaven.Tests.Toolkit;

public sealed class AnalyticsTests : IDisposable
{
    private static readonly DateTime _start = new(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// The random part gives each test instance its own folder, so tests running side by side do
    /// not read or delete each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hoofhaven-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly ManualWallClock _clock = new(_start);
    private readonly Preferences _prefs = new();
    private World _world;

    public AnalyticsTests() => _world = NewWorld();

    public void Dispose()
    {
        // The world goes first, so it is finished with the folder before the delete. The check is
        // needed because some tests never create the folder, and deleting a missing one throws.
        _world.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Leaving the argument out picks _folder, while an explicit null is passed on and gives a
    /// world without a data folder. _folder cannot be the default itself, because a default must be
    /// a compile-time constant.
    /// </summary>
    private World NewWorld(string? folder = "") => new(new WorldOptions
    {
        Clock = _clock, Preferences = _prefs, DataFolder = folder == "" ? _folder : folder,
    });

    private string FilePath => Path.Combine(_folder, JsonLinesAnalyticsSink.FileName);

    /// <summary>Starts the analytics and lets the stored consent arrive (one real second after start).</summary>
    private void StartAnalytics()
    {
        _ = AnalyticsManager.Instance;
        _world.RunSeconds(1.1f, 0.1f);
    }

    private List<JsonElement> Lines()
    {
        // Events wait in a batch, so without this flush the file could lack the latest ones. Tests
        // about the batching itself read the file directly instead.
        AnalyticsServices.Current.Flush();
        if (!File.Exists(FilePath)) return new();
        // Clone frees the element from its JsonDocument, and ToList reads the file now, not when
        // the result is first used.
        return File.ReadAllLines(FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static string Name(JsonElement e) => e.GetProperty("event").GetString()!;

    public static IEnumerable<object[]> EventCases()
    {
        // The send is wrapped in an action so that it runs after StartAnalytics and not while the
        // rows are listed. A null for fields means the line must have no fields property.
        object[] Row(Action send, string name, string? fields) => new object[] { send, name, fields ?? "" };
        // The ranch comes before the horse in the event name although the call passes the horse
        // first. Ids go into the name and amounts into the fields.
        yield return Row(() => GameAnalytics.HorseBought("horse3", "ranch1", 500), "horse_bought:ranch1:horse3", """{"sc_spend":500}""");
        yield return Row(() => GameAnalytics.HorseUpgraded("horse3", "ranch2", 4, 1200), "horse_upgraded:ranch2:horse3:4", """{"sc_spend":1200}""");
        yield return Row(() => GameAnalytics.HorseRented("horse7", "ranch1", 35), "horse_rented:ranch1:horse7", """{"sc_get":35}""");
        yield return Row(() => GameAnalytics.WorkerBought("feeder", "worker2", "ranch3", 300), "worker_bought:feeder:ranch3:worker2", """{"sc_spend":300}""");
        yield return Row(() => GameAnalytics.ActivityUpgraded("wash", "ranch1", 2, 800), "activity_upgrade:ranch1:wash:2", """{"sc_spend":800}""");
        yield return Row(() => GameAnalytics.PlayerUpgraded("speed", 3, 150), "player_upgrade:speed:3", """{"sc_spend":150}""");
        yield return Row(() => GameAnalytics.TutorialStepComplete("ftue_barn", "3"), "tutorial:ftue_barn:3:complete", null);
        yield return Row(() => GameAnalytics.HorsedexCardOpen("Pony", "Rare", true), "horsedex_card_open:Rare:Pony", """{"new":1}""");
        yield return Row(() => GameAnalytics.HorsedexOpen(false), "horsedex_open", """{"notification":0}""");
        // Parents come out sorted by id, with their stars alongside.
        yield return Row(() => GameAnalytics.FoalBred("ranch1", "zebra", 2, "alpha", 4, isNew: true), "foal_bred:ranch1",
            """{"parent1":"alpha","parent2":"zebra","parent1_stars":4,"parent2_stars":2,"new":1}""");
    }

    [Theory]
    [MemberData(nameof(EventCases))]
    public void EventsAreWrittenAsJsonLinesWithTheirFieldsTimeAndPlayTime(Action send, string name, string fields)
    {
        StartAnalytics();
        // Moves only the wall clock. The line must therefore show a time five minutes after the
        // start but a play time of about 1.1 s, the part the world has run.
        _clock.Advance(TimeSpan.FromMinutes(5));
        send();
        var line = Assert.Single(Lines());
        Assert.Equal("game", line.GetProperty("service").GetString());
        Assert.Equal("design", line.GetProperty("type").GetString());
        Assert.Equal(name, Name(line));
        if (fields == "") Assert.False(line.TryGetProperty("fields", out _));
        else Assert.Equal(fields, line.GetProperty("fields").GetRawText());
        Assert.Equal(_start.AddMinutes(5), line.GetProperty("time").GetDateTime().ToUniversalTime());
        Assert.InRange(line.GetProperty("playtime").GetSingle(), 1f, 1.2f);
    }

    [Fact]
    public void TheAdImpressionGoesToTheAppServiceWithTypedParameters()
    {
        StartAnalytics();
        AnalyticsManager.AdImpression("Local", "House", "unit-1", "REWARDED", 0.5);
        var line = Assert.Single(Lines());
        Assert.Equal("app", line.GetProperty("service").GetString());
        Assert.Equal("ad_impression", Name(line));
        // Comparing the raw text also pins the order of the parameters, and that the value is
        // written as a number and not as a string.
        Assert.Equal("""{"ad_platform":"Local","ad_source":"House","ad_unit_name":"unit-1","ad_format":"REWARDED","value":0.5,"currency":"USD"}""",
            line.GetProperty("params").GetRawText());
    }

    /// <summary>
    /// Seconds are cut down, so 12.9 gives 12. Scroll must not be cut in the same way, or 0.59
    /// would come out as 58.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 0.46f, 12, 46)]
    [InlineData(3.2f, 0.59f, 3, 59)] // 0.59 × 100 is 58.99… in floats
    [InlineData(0.5f, 0f, 0, 0)]
    public void ClosingTheBookSendsWholeSecondsAndHundredthsOfScroll(float seconds, float scroll, int timeSpent, int scrollAmt)
    {
        StartAnalytics();
        GameAnalytics.HorsedexOpen(true);
        _world.RunSeconds(seconds, 0.1f);
        GameAnalytics.HorsedexClose(scroll);
        // Opening the book wrote an event too, so the close is the last line.
        var close = Lines().Last();
        Assert.Equal("horsedex_close", Name(close));
        Assert.Equal(timeSpent, close.GetProperty("fields").GetProperty("time_spent").GetInt32());
        Assert.Equal(scrollAmt, close.GetProperty("fields").GetProperty("scroll_amt").GetInt32());
    }

    [Fact]
    public void EachActivityCompletesThePreviousLevelWithItsPlayTimeAndStartsTheNext()
    {
        StartAnalytics();
        var counter = new MemoryActivityCounter();
        // Set before the first activity, so that counting begins at zero and the first level is
        // Level_0000.
        AnalyticsManager.ActivityCounter = counter;
        AnalyticsManager.ActivityStarted();
        _world.RunSeconds(2f, 0.1f);
        AnalyticsManager.ActivityStarted();
        _world.RunSeconds(3f, 0.1f);
        AnalyticsManager.ActivityStarted();

        Assert.Equal(3, counter.Activities);
        var lines = Lines();
        // Levels count from 0, so after three starts Level_0002 is under way. A start first
        // completes the level before it and writes its time, and the very first one has nothing to
        // complete.
        Assert.Equal(new[]
        {
            "progression start Level_0000",
            "progression complete Level_0000", "design Time:Level_0000", "progression start Level_0001",
            "progression complete Level_0001", "design Time:Level_0001", "progression start Level_0002",
        }, lines.Select(l => l.GetProperty("type").GetString() + " " + (l.TryGetProperty("status", out var s) ? s.GetString() + " " : "") + Name(l)));
        Assert.Equal(3f, lines[5].GetProperty("value").GetSingle(), 1);
        // Only the activity under way is still held; the completed ones were let go once written.
        Assert.Equal(new[] { "Level_0002" }, AnalyticsEvents.LevelEvents.Values.Select(l => l.Index));
        Assert.Same(AnalyticsEvents.LevelEvents[2], AnalyticsManager.ActivityProgressionTracker);
    }

    [Theory]
    [InlineData("", "", null, false, true)]                    // no consent needed
    [InlineData("required", "", "accept", true, true)]
    [InlineData("required", "", "decline", true, false)]
    [InlineData("required", "", null, true, false)]            // still undecided: nothing written yet
    [InlineData("required", "accepted", null, false, true)]    // answered in an earlier run
    [InlineData("required", "declined", null, false, false)]
    public void AnalyticsCollectOnlyWithConsent(string mode, string storedAnswer, string? click, bool asks, bool written)
    {
        // The mode and any earlier answer must be stored before StartAnalytics, which is when
        // consent is looked up.
        _prefs.SetString(PrivacyConsent.ModeKey, mode);
        if (storedAnswer != "") _prefs.SetString(PrivacyConsent.AnswerKey, storedAnswer);
        // Sent before consent is known: kept until it is.
        GameAnalytics.RanchVisited("ranch1");
        StartAnalytics();

        var dialog = PublisherSdk.Consent.Dialog;
        // Checked before the click, since answering may close the dialog.
        Assert.Equal(asks, dialog is { IsDisplayed: true });
        if (click == "accept") dialog!.Primary.Click();
        if (click == "decline") dialog!.Secondary!.Click();
        GameAnalytics.RanchVisited("ranch2");

        var names = Lines().Select(Name).ToArray();
        // With consent the event kept from before the start comes out first, so the order of
        // sending holds. Without it neither event reaches the file, even though Lines asks for a
        // flush.
        Assert.Equal(written ? new[] { "ranch_visited:ranch1", "ranch_visited:ranch2" } : Array.Empty<string>(), names);
        if (click != null) Assert.Equal(click == "accept" ? PrivacyConsent.Accepted : PrivacyConsent.Declined, _prefs.GetString(PrivacyConsent.AnswerKey));
    }

    private sealed class SlowPlatform : IAnalyticsPlatform
    {
        public Action<string>? Answer;
        public readonly List<bool> Applied = new();
        /// <summary>
        /// Keeps the callback, so the test decides when the platform answers and with which status.
        /// </summary>
        public void CheckAndFixDependencies(Action<string> onStatus) => Answer = onStatus;
        public void SetAnalyticsCollectionEnabled(bool enabled) => Applied.Add(enabled);
    }

    [Fact]
    public void ConsentGivenBeforeThePlatformIsReadyAppliesOnlyTheLatestValueOnce()
    {
        var platform = new SlowPlatform();
        EasyAnalytics.Platform = platform;
        var bridge = EasyAnalytics.Instance!;
        bridge.SetAnalyticsCollectionEnabled(true);
        bridge.SetAnalyticsCollectionEnabled(false);
        bridge.SetAnalyticsCollectionEnabled(true);

        var log = new CaptureLogSink();
        Log.AddThreadSink(log);
        // A status other than Available is logged and applies nothing, but the waiting value is
        // kept for a later answer. The sink is removed in the finally so that it does not stay on
        // the thread after a failure.
        try { platform.Answer!("MissingDependencies"); }
        finally { Log.RemoveThreadSink(log); }
        Assert.True(log.Contains("MissingDependencies"));
        Assert.Empty(platform.Applied);

        platform.Answer!(LocalAnalyticsPlatform.Available);
        // Of true, false, true only the last is applied, and once. From here on a new value goes
        // straight through.
        Assert.Equal(new[] { true }, platform.Applied);
        bridge.SetAnalyticsCollectionEnabled(false);
        Assert.Equal(new[] { true, false }, platform.Applied);
    }

    [Fact]
    public void PlayTimeCountsRealFramesButNotWhilePausedOrUnfocused()
    {
        var time = AnalyticsTime.EnsureCreated();
        _world.Run(60, 1f / 60f);
        Assert.Equal(1f, AnalyticsTime.SessionPlaytime, 3);

        _world.Time.TimeScale = 0; // a paused game still counts: the player is there
        _world.Run(30, 1f / 60f);
        Assert.Equal(1.5f, AnalyticsTime.SessionPlaytime, 3);

        // Focus comes back before the pause begins, so each of the two must stop the count by
        // itself. Together they cover 240 frames, 4 s that must not be added.
        _world.SendApplicationFocus(false);
        _world.Run(120, 1f / 60f);
        _world.SendApplicationFocus(true);
        _world.SendApplicationPause(true);
        _world.Run(120, 1f / 60f);
        _world.SendApplicationPause(false);
        Assert.Equal(1.5f, AnalyticsTime.SessionPlaytime, 3);

        _world.Step(5f); // a frozen frame counts for at most a second
        Assert.InRange(AnalyticsTime.SessionPlaytime, 1.5f, 2.5f);
        Assert.True(time.IsCounting);
    }

    [Fact]
    public void LinesAreWrittenInBatchesAtMostEveryFewSecondsAndOnQuitAndIdleFramesAllocateNothing()
    {
        StartAnalytics();
        var sink = AnalyticsServices.Current.FindSink<JsonLinesAnalyticsSink>()!;
        _world.Run(10, 0.1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 100 frames make 10 s without events. That checks the allocations, and it also leaves the
        // next write due at once.
        _world.Run(100, 0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        GameAnalytics.RanchVisited("ranch1");
        GameAnalytics.RanchVisited("ranch2");
        _world.Step(0.1f);
        Assert.Equal(2, File.ReadAllLines(FilePath).Length); // nothing written for a while: due at once

        GameAnalytics.RanchVisited("ranch3");
        // 2 s after the last write the third event is still pending, and quitting must write it
        // out.
        _world.RunSeconds(2f, 0.1f);
        Assert.Equal(2, File.ReadAllLines(FilePath).Length);
        Assert.Equal(1, sink.PendingEvents);
        _world.Quit();
        Assert.Equal(3, File.ReadAllLines(FilePath).Length);
    }

    [Fact]
    public void WithoutADataFolderNothingIsWrittenAndPlayGoesOn()
    {
        // The first world is disposed before its replacement takes over the same clock and
        // preferences. Collection still ends up enabled, because a missing folder removes only the
        // file sink.
        _world.Dispose();
        _world = NewWorld(folder: null);
        StartAnalytics();
        GameAnalytics.HorseRide("horse1", "ranch1");
        Assert.Null(AnalyticsServices.Current.FindSink<JsonLinesAnalyticsSink>());
        Assert.Equal(CollectionState.Enabled, AnalyticsServices.Current.Collection);
        Assert.False(Directory.Exists(_folder));
    }

    [Fact]
    public void TheFileIsMovedAsideAtItsSizeLimitKeepingAFewOldFilesAndNoLineIsCutOrLost()
    {
        Directory.CreateDirectory(_folder);
        // The limits are small so that 120 short events overflow them: three old files and the
        // current one hold at most 4000 bytes.
        var sink = new JsonLinesAnalyticsSink(FilePath) { MaxFileBytes = 1000, KeptFiles = 3 };
        var stamp = new AnalyticsStamp(_start, 0f);
        for (var batch = 0; batch < 40; batch++)
        {
            // The numbers run on across batches, from 0 up to 39 × 3 + 2 = 119, so a gap or a
            // repeat shows up later.
            for (var i = 0; i < 3; i++) sink.DesignEvent(stamp, $"event_{batch * 3 + i:000}", null, null);
            sink.Flush();
        }

        // OldPath(1) is the file moved aside last and OldPath(3) the oldest, so this order reads
        // the events from oldest to newest.
        var files = new[] { sink.OldPath(3), sink.OldPath(2), sink.OldPath(1), FilePath };
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 1000));
        Assert.False(File.Exists(sink.OldPath(4)));
        // Oldest first across the files, every line whole, ending with the last event sent.
        var names = files.SelectMany(File.ReadAllLines).Select(l => Name(JsonDocument.Parse(l).RootElement)).ToList();
        var numbers = names.Select(n => int.Parse(n["event_".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(119, numbers[^1]);
        // The numbers must run on without a gap from whichever event is the oldest one left, so
        // events may disappear only from the old end.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        // If event 0 were still there, no old file would have been dropped and the limit on kept
        // files would be untested.
        Assert.True(numbers[0] > 0, "nothing was dropped from the oldest end");
    }
}
