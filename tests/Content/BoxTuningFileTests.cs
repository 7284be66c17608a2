/*
 * Checks that loading boxes.json sets horse box prices and ranch base numbers, and that bad input
 * leaves the built-in ones standing. One test loads the shipped file over deliberately wrong
 * values, a theory feeds single damaged texts to the parser, and a third points the loader at an
 * empty folder. The last two compare price tables taken from tuning objects and read the warnings
 * through a log sink that the constructor attaches and Dispose removes.
 */
using Hoofhaven.Content.Horses;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Tests.Content;

/// <summary>The box prices and ranch numbering as boxes.json gives them, and what a damaged value does.</summary>
public sealed class BoxTuningFileTests : IDisposable
{
    private readonly World _world = new();
    private readonly CaptureLogSink _log = new();

    public BoxTuningFileTests() => Log.AddThreadSink(_log);

    public void Dispose()
    {
        Log.RemoveThreadSink(_log);
        _world.Dispose();
    }

    [Fact]
    public void TheShippedFileGivesTheFirstRanchTheSamePricesAsBefore()
    {
        // Every value starts out wrong, so the prices asserted below can only come from the file.
        // Starting from a plain BoxTuning would let the built-in defaults hide a load that did
        // nothing.
        var tuning = new BoxTuning { FirstPrices = Array.Empty<int>(), FirstRanch = new(1, 1), LaterRanches = new(1, 1), RanchSize = 1, NumberedThrough = Ranch.ranch1 };
        Assert.Empty(BoxTuningFile.Load(tuning));
        var prices = new[] { 1, 2, 3, 4, 5, 6, 8, 10 }.Select(n => tuning.PriceFor(Ranch.ranch1, n));
        // From the fourth horse on the price follows 150 × n − 250, so 4 gives 350 and 10 gives
        // 1250. The first and third lie off that line: it would give −100 and 200 where 10 and 100
        // are expected.
        Assert.Equal(new[] { 10, 50, 100, 350, 500, 650, 950, 1250 }, prices);
        // The later ranches and the numbering read the same file.
        Assert.Equal(1495, tuning.PriceFor(Ranch.ranch2, 11));
        Assert.Equal((10, 20, 30, 0), (tuning.RanchBase(Ranch.ranch2), tuning.RanchBase(Ranch.ranch3), tuning.RanchBase(Ranch.ranch4), tuning.RanchBase(Ranch.ranch5)));
    }

    /// <summary>
    /// Each row pairs a JSON text with the words its warning must contain. The last row is cut off
    /// mid-array, so it expects the parser's general message instead of a field name.
    /// </summary>
    public static TheoryData<string, string> Damaged() => new()
    {
        { """{ "firstRanch": { "perHorse": "lots", "offset": -250 } }""", "firstRanch.perHorse" },
        { """{ "firstRanch": { "perHorse": -150 } }""", "firstRanch.perHorse" },
        { """{ "firstRanch": 150 }""", "firstRanch" },
        { """{ "firstPrices": [10, -50, 100] }""", "firstPrices" },
        { """{ "firstPrices": [10, 50.5, 100] }""", "firstPrices" },
        { """{ "laterRanches": { "offset": 1e12 } }""", "laterRanches.offset" },
        { """{ "ranchSize": -1 }""", "ranchSize" },
        { """{ "numberedThrough": "ranch9" }""", "numberedThrough" },
        { """{ "numberedThrough": "hub" }""", "numberedThrough" },
        { """{ "firstPrices": [10, 50, """, "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedValueLogsItsFieldAndKeepsTheDefault(string json, string field)
    {
        var tuning = new BoxTuning();
        var before = Prices(tuning);
        var problems = BoxTuningFile.Parse(json, tuning);
        Assert.Single(problems);
        Assert.Contains(field, problems[0]);
        Assert.True(_log.Contains("BoxTuningFile : boxes.json " + field), string.Join("\n", _log.Lines));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        // Comparing the whole table catches a value that was reported as bad but still applied.
        Assert.Equal(before, Prices(tuning));
    }

    [Fact]
    public void AMissingFileLogsAndTheBuiltInPricesApply()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            var tuning = new BoxTuning();
            Assert.Single(BoxTuningFile.Load(tuning, folder));
            Assert.True(_log.Contains("BoxTuningFile : cannot read"));
            Assert.Equal(Prices(new BoxTuning()), Prices(tuning));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Gives eight numbers per Ranch value: prices at seven horse counts, zero included, then the
    /// ranch's base.
    /// </summary>
    private static int[] Prices(BoxTuning t) =>
        Enum.GetValues<Ranch>().SelectMany(r => new[] { 0, 1, 3, 4, 11, 25, 40 }.Select(n => t.PriceFor(r, n)).Append(t.RanchBase(r))).ToArray();
}
