/*
 * Reads shipped level files as plain data, with no world booted, and checks that their references,
 * reserved ground and ranch 1 numbers agree with the catalogs, tunings and notes beside them.
 * Placements are reduced by Cover to flat rectangles, Reserved picks out the ones kept free, and
 * the ground tests compare those rectangles. Tests that walk many placements gather a list of
 * problems and assert once at the end, so one run shows every offender. The ranch 1 tests share
 * one parsed copy, while the tests that take a level name load their own.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Hoofhaven.Content.Activities.Clients;
using Hoofhaven.Content.Activities;
using Hoofhaven.Content.Levels;
using Hoofhaven.Content.Resources;
using Hoofhaven.Content.Tutorials;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;

namespace Hoofhaven.Tests.Content;

/// <summary>References and reserved ground of the shipped levels, and ranch 1's progression as laid out.</summary>
public sealed class RanchLintTests
{
    /// <summary>
    /// Throws when the file is missing, so a wrong level name fails the test instead of checking
    /// nothing.
    /// </summary>
    private static LevelFile Load(string name) => LevelFile.Parse(File.ReadAllText(Path.Combine(LevelFile.DefaultFolder, name + ".json")));

    private readonly PrefabRegistry _prefabs = PrefabRegistry.CreateDefault();
    private readonly LevelFile _ranch1 = Load("ranch1");

    /// <summary>
    /// An upright rectangle on the ground: X of the vectors is world X, and Y holds world Z.
    /// </summary>
    private readonly record struct Rect(string Id, Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// The comparisons are strict, so rectangles that merely share an edge do not overlap: x
        /// 0..2 beside x 2..4 fails on 2 &lt; 2.
        /// </summary>
        public bool Overlaps(Rect o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
        public override string ToString() => $"{Id} x {Min.X:0.##}..{Max.X:0.##} z {Min.Y:0.##}..{Max.Y:0.##}";
    }

    // The ground a placement covers, as the box round its turned and scaled footprint.
    private static Rect Cover(PlacedObject o, Vector2 footprint)
    {
        var half = footprint * o.Scale / 2;
        var yaw = o.Rotation * MathF.PI / 180f;
        // Absolute values keep the extent positive whichever way the object is turned. A 4 by 2
        // footprint at scale 1 has half (2, 1); turned 90 degrees it gives (1, 2), and at 45
        // degrees about (2.12, 2.12).
        float c = MathF.Abs(MathF.Cos(yaw)), s = MathF.Abs(MathF.Sin(yaw));
        var extent = new Vector2(half.X * c + half.Y * s, half.X * s + half.Y * c);
        var at = new Vector2(o.PositionVector.X, o.PositionVector.Z);
        return new Rect(o.Id, at - extent, at + extent);
    }

    // What a reserved rectangle is kept for may stand on it once it is placed.
    private static string[] ReservedFor(LevelFile file, string id) =>
        file.Objects.FirstOrDefault(o => o.Id == id)?.GetStrings("for") ?? Array.Empty<string>();

    /// <summary>
    /// The size of a reserved area goes through Cover like a solid footprint, so its rotation and
    /// scale count too.
    /// </summary>
    private static IEnumerable<Rect> Reserved(LevelFile file) =>
        file.Objects.Where(o => o.Prefab == ReservedAreaPrefab.PrefabId).Select(o => Cover(o, o.GetVector2("size", Vector2.Zero)));

    [Theory]
    [MemberData(nameof(LevelLintTests.ShippedLevels), MemberType = typeof(LevelLintTests))]
    public void ReferencesNameObjectsOfTheRightKindAndChainsEnd(string name)
    {
        var file = Load(name);
        // Objects without an id cannot be referred to and are left out. Where an id occurs twice
        // the first one wins, since ToDictionary would throw on the second.
        var byId = file.Objects.Where(o => o.Id.Length > 0).GroupBy(o => o.Id).ToDictionary(g => g.Key, g => g.First());
        var problems = new List<string>();
        foreach (var o in file.Objects)
        {
            // Only prefabs that declare what they may refer to are checked. A ref that matches no
            // id in the file is passed over here, as the lookup just fails.
            if (_prefabs.Get(o.Prefab) is not IReferencingPrefab referencing) continue;
            foreach (var r in o.Refs)
                if (byId.TryGetValue(r, out var other) && !referencing.ReferencedPrefabs.Contains(other.Prefab))
                    problems.Add($"'{o.Id}' ({o.Prefab}) refers to '{r}', a {other.Prefab}");
            // Following the first ref (the box bought before) must end, not come back round.
            var seen = new HashSet<string> { o.Id };
            // Each step must add a new id to the set, so the walk ends even on a loop. With a → b
            // → a, starting at a adds b and then fails on a, which is reported. An object with no
            // refs, or a first ref not found in the file, ends the chain cleanly.
            for (var at = o; at.Refs.Length > 0 && byId.TryGetValue(at.Refs[0], out var next); at = next)
                if (!seen.Add(next.Id)) { problems.Add($"'{o.Id}' depends on itself through '{next.Id}'"); break; }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(LevelLintTests.ShippedLevels), MemberType = typeof(LevelLintTests))]
    public void ReservedGroundStaysFreeOfSolidThingsAndOfEachOther(string name)
    {
        var file = Load(name);
        var reserved = Reserved(file).ToList();
        var problems = new List<string>();
        // Starting j after i compares each pair once and never an area with itself, which would
        // count as an overlap.
        for (var i = 0; i < reserved.Count; i++)
            for (var j = i + 1; j < reserved.Count; j++)
                if (reserved[i].Overlaps(reserved[j])) problems.Add($"{reserved[i]} overlaps {reserved[j]}");
        foreach (var o in file.Objects)
        {
            // Skips prefabs that have no footprint at all and those that return null for this
            // particular object.
            if (_prefabs.Get(o.Prefab) is not IFootprintPrefab solid || solid.Footprint(o) is not { } footprint) continue;
            var cover = Cover(o, footprint);
            // An object is excused only on the area whose "for" list names it; standing on any
            // other area is still a problem.
            foreach (var r in reserved)
                if (cover.Overlaps(r) && !ReservedFor(file, r.Id).Contains(o.Id)) problems.Add($"'{o.Id}' ({o.Prefab}) stands on reserved {r}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Ranch1TutorialsPointAtObjectsOfTheRanchOrItsReservedAreas()
    {
        // A tutorial may point at something that is not an object of the level file, as long as a
        // reserved area is kept for it, so the names in the "for" lists count as known ids.
        var ids = _ranch1.Objects.Select(o => o.Id)
            .Concat(_ranch1.Objects.Where(o => o.Prefab == ReservedAreaPrefab.PrefabId).SelectMany(o => o.GetStrings("for")))
            .ToHashSet();
        // Steps with an empty target point at nothing and are skipped.
        var missing = TutorialCatalog.ReadAll()
            .Where(t => t.Level == "ranch1")
            .SelectMany(t => t.Steps.Where(s => s.Target.Length > 0 && !ids.Contains(s.Target)).Select(s => $"{t.Tutorial}/{s.Id} → {s.Target}"))
            .ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Ranch1HasTenBoxesInOneChainWithTheTwoScriptedHorses()
    {
        var boxes = _ranch1.Objects.Where(o => o.Prefab == HorseBoxPrefab.PrefabId).ToList();
        // Both sides are sorted ordinally (box_1, box_10, box_2), so the order in the file does
        // not matter, but a gap, a duplicate or an extra box fails.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => $"box_{n}").Order(StringComparer.Ordinal), boxes.Select(b => b.Id).Order(StringComparer.Ordinal));
        foreach (var b in boxes)
        {
            var n = int.Parse(b.Id["box_".Length..], CultureInfo.InvariantCulture);
            // Box 1 has no refs and every later box refers to exactly the one before it: box_4
            // must hold only box_3.
            Assert.Equal(n == 1 ? Array.Empty<string>() : new[] { $"box_{n - 1}" }, b.Refs);
            Assert.Equal(n, b.GetInt("number", -1));
        }
        // Keyed by horse, so two boxes naming the same horse make ToDictionary throw.
        var states = boxes.ToDictionary(b => b.GetString("horse", ""), HorseBoxPrefab.FirstState);
        Assert.Equal(10, states.Count);
        Assert.Equal(BoxHorseFirstState.Dirty, states["horse3"]);
        Assert.Equal(BoxHorseFirstState.Sad, states["horse6"]);
        // Ten boxes less the two scripted horses leaves eight without a first state.
        Assert.Equal(8, states.Values.Count(s => s == BoxHorseFirstState.None));
    }

    [Fact]
    public void Ranch1FarmsOpenInOrderTheHayGivenFree()
    {
        var tuning = ResourceTuning.Load();
        // Single throws unless exactly one tuning carries the farm's id, so a misspelt or doubled
        // farm fails here.
        var farms = _ranch1.Objects.Where(o => o.Prefab == FarmPrefab.PrefabId)
            .ToDictionary(o => o.Id, o => (Tuning: tuning.Farms.Single(f => f.UniqueId == o.GetString("farm", "")), Boxes: o.GetInt("boxesNeeded", 0)));
        Assert.Equal(new[] { "farm_apple", "farm_candy", "farm_carrot", "farm_hay" }, farms.Keys.Order(StringComparer.Ordinal));
        var hay = farms["farm_hay"];
        Assert.True(hay.Tuning.Unlockable && hay.Tuning.BuyOnUnlock && hay.Boxes == 0);
        var opening = new[] { "farm_carrot", "farm_apple", "farm_candy" }.Select(id => farms[id]).ToList();
        Assert.All(opening, f => Assert.False(f.Tuning.Unlockable));
        // Equal to its own sorted copy means never falling: 2, 4, 4 passes and 4, 2, 6 does not.
        // With the first above zero, the others are too.
        Assert.True(opening.Select(f => f.Boxes).SequenceEqual(opening.Select(f => f.Boxes).Order()) && opening[0].Boxes > 0);
        // The order is already proven, so the last farm has the highest need and checking it
        // covers the other two.
        Assert.True(opening.Last().Boxes <= 10, "the last farm needs more boxes than the barn has");
    }

    [Fact]
    public void TheNotesListTheReservedRectanglesOfRanch1AsTheLevelHasThem()
    {
        var notes = File.ReadAllText(Path.Combine(LevelFile.DefaultFolder, "RANCH1.md"));
        // The list is read only from the text before the first comment end. Without that marker
        // the slice throws.
        var block = notes[..notes.IndexOf("-->", StringComparison.Ordinal)];
        // Rows must keep the form Rect.ToString prints. "pen x -3..4.5 z 10..12" is read as (-3,
        // 4.5, 10, 12): both x bounds, then both z bounds.
        var listed = Regex.Matches(block, @"^(\S+)\s+x (-?[\d.]+)\.\.(-?[\d.]+)\s+z (-?[\d.]+)\.\.(-?[\d.]+)", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[1].Value, m => new Vector4(
                float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture)));
        // Same order of components as the parsed rows; the comparison below depends on it.
        var level = Reserved(_ranch1).ToDictionary(r => r.Id, r => new Vector4(r.Min.X, r.Max.X, r.Min.Y, r.Max.Y));
        Assert.Equal(level.Keys.Order(), listed.Keys.Order());
        // The four bounds are compared as one distance, leaving a little room for the rounding of
        // the notes.
        foreach (var (id, rect) in level) Assert.True(Vector4.Distance(rect, listed[id]) < 0.01f, $"{id}: level {rect}, notes {listed[id]}");
    }

    // A desk's ground in its own frame: its upgrade zone behind, tip jar and horse zone either side,
    // and the queue running out in front to the spawn point with room for the longest queue.
    [Fact]
    public void EachRentingDeskOfRanch1StandsWithItsQueueInsideTheReservedGroundNamedForIt()
    {
        var areas = RanchActivitiesFile.Read("ranch1")!;
        var desks = DeskCatalog.Load();
        // An activity missing from the file becomes null here and fails the next assertion, so the
        // loop below can rely on each entry.
        var placements = new[] { areas.Race?.Area, areas.Rodeo?.Area, areas.Obstacle?.Area, areas.Archery?.Area };
        Assert.All(placements, Assert.NotNull);
        // Turned round to look up ground by the name it is kept for; a name listed twice makes
        // ToDictionary throw.
        var reservedFor = _ranch1.Objects.Where(o => o.Prefab == ReservedAreaPrefab.PrefabId)
            .SelectMany(o => o.GetStrings("for").Select(f => (For: f, Rect: Cover(o, o.GetVector2("size", Vector2.Zero)))))
            .ToDictionary(p => p.For, p => p.Rect);
        var problems = new List<string>();
        foreach (var area in placements)
        {
            var placed = area!.Desk;
            var tuning = desks.Get(placed.Tuning);
            // The id is compared back because the tuning handed over may not be the one asked for.
            if (tuning.Id != placed.Tuning) problems.Add($"{area.Id}: desk tuning {placed.Tuning} is not in desks.json");
            if (!reservedFor.TryGetValue(placed.Name, out var rect)) { problems.Add($"{area.Id}: no reserved ground for {placed.Name}"); continue; }
            var longest = tuning.Levels.Max(l => l.MaxClientsInQueue);
            // Two metres before the queue and two after it: clients of 1.5 m and a longest queue
            // of 6 give 2 + 9 + 2 = 13.
            var far = 2f + tuning.ClientSizeInQueue * longest + 2f;
            var turn = Hoofhaven.Engine.Scene.MathX.FromEuler(0, placed.Yaw, 0);
            var at = new Vector3(placed.Position[0], 0, placed.Position[2]);
            // The reserved rectangle is convex, so if these four corners lie inside it, the whole
            // turned desk area does.
            foreach (var local in new[] { new Vector3(-4f, 0, -3.5f), new Vector3(4.25f, 0, -3.5f), new Vector3(-4f, 0, far), new Vector3(4.25f, 0, far) })
            {
                var p = at + Vector3.Transform(local, turn);
                // Min.Y and Max.Y are world Z. The centimetre of slack absorbs float error from
                // the turn.
                if (p.X < rect.Min.X - 0.01f || p.X > rect.Max.X + 0.01f || p.Z < rect.Min.Y - 0.01f || p.Z > rect.Max.Y + 0.01f)
                    problems.Add($"{placed.Name}: ({p.X:0.##}, {p.Z:0.##}) is outside {rect}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
