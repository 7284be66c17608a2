/*
 * Checks the level files as data and then as a running scene. The lint theory parses the JSON
 * named by each catalogue entry, compares it with the catalogue and the prefab registry, and
 * gathers problems as text so that one failure lists them together. The other test hands the
 * catalogue's sequence to a LevelManager and steps a world until the load reports back. xUnit
 * makes a new instance, and so a new World, for each case, and Dispose tears it down.
 */
using Hoofhaven.Content.Levels;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Toolkit.Levels;


namespace Hoofhaven.Tests.Content;

/// <summary>Every shipped level file must load and hold together.</summary>
public sealed class LevelLintTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    public static TheoryData<string> ShippedLevels()
    {
        var d = new TheoryData<string>();
        foreach (var n in LevelCatalog.SceneNames) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void LevelFileIsConsistent(string name)
    {
        var path = Path.Combine(LevelFile.DefaultFolder, name + ".json");
        Assert.True(File.Exists(path), $"{path} is missing");
        var file = LevelFile.Parse(File.ReadAllText(path));
        var prefabs = PrefabRegistry.CreateDefault();
        var problems = new List<string>();

        if (file.Name != name) problems.Add($"name is '{file.Name}'");
        // The expected index is the catalogue position minus one, so the first scene name must
        // carry -1 and the second 0.
        if (file.Level != Array.IndexOf(LevelCatalog.SceneNames, name) - 1) problems.Add($"level index {file.Level} does not match its place");
        // The first pass fills this set completely before Refs are looked at, so an object may
        // refer to one that stands later in the file.
        var ids = new HashSet<string>();
        foreach (var o in file.Objects)
        {
            if (string.IsNullOrWhiteSpace(o.Id)) problems.Add("an object has no id");
            else if (!ids.Add(o.Id)) problems.Add($"id '{o.Id}' is used twice");
            var builder = prefabs.Get(o.Prefab);
            // The checks below need the builder, so an unknown prefab skips them. Its id is
            // already in the set, so references to it still resolve.
            if (builder == null) { problems.Add($"'{o.Id}' names unknown prefab '{o.Prefab}'"); continue; }
            foreach (var key in o.Settings.Keys)
                if (!builder.SettingKeys.Contains(key)) problems.Add($"'{o.Id}' has setting '{key}' that {o.Prefab} does not read");
            var p = o.PositionVector;
            // The ground is centred on the origin and GroundSize holds full widths: a width of 40
            // allows -20 to 20, edges included.
            if (MathF.Abs(p.X) > file.GroundSize[0] / 2 || MathF.Abs(p.Z) > file.GroundSize[1] / 2) problems.Add($"'{o.Id}' stands off the ground at {p}");
        }
        foreach (var o in file.Objects)
            foreach (var r in o.Refs)
                if (!ids.Contains(r)) problems.Add($"'{o.Id}' refers to missing '{r}'");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void LevelsLoadOverSeveralFramesThroughTheLevelManager()
    {
        var sequence = LevelCatalog.Register(_world);
        var lm = new GameObject("LevelManager").AddComponent<LevelManager>();
        lm.LevelSequence = sequence;
        var progress = new List<float>();
        var done = false;
        lm.LoadLevel(0, null, progress.Add, () => done = true);
        // The cap of 200 frames, about 3.3 seconds, turns a load that never finishes into a failed
        // assertion instead of a hang.
        for (var i = 0; i < 200 && !done; i++) _world.Step(1f / 60f);

        Assert.True(done);
        Assert.True(progress.Count >= 3, $"only {progress.Count} progress reports");
        Assert.Equal("ranch1", _world.Scenes.ActiveScene.Name);
        Assert.NotNull(_world.Find("barn"));
        // Yields -1 only when level -1 exists and has the id "hub"; a null or another id yields 0
        // and fails.
        Assert.Equal(-1, sequence.GetLevel(-1) is { Id: "hub" } ? -1 : 0);
    }
}
