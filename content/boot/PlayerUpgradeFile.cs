/*
 * Turns the player's upgrade settings into three paths by laying the file's rows over built-in
 * tables. Shipped calls Load on first use and keeps the result; Load reads the text and hands it
 * to Parse, which starts from a fresh BuiltIn set and runs Read once for each path. Read changes a
 * path only after its whole level list has passed, so an early return leaves that path's built-in
 * table in place. PlayerRig.BuildPlayer takes the paths from Shipped and assigns them to the
 * player.
 */
using System.Text.Json;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Characters;

namespace Hoofhaven.Content.Boot;

/// <summary>The player's three upgrade paths as the game uses them.</summary>
public sealed record PlayerUpgradePaths(SimpleStatUpgradePath StackSize, SimpleStatUpgradePath MoveSpeed, LockedStatUpgradePath HorseFollow);

/*
 * Reads data/player/upgrades.json into the three paths. A path that is missing or damaged keeps
 * its built-in table with a warning naming it, so one typo never takes the other rows away. A
 * usable path has at least one level, values and prices that never go down, and non-negative
 * prices and box counts.
 */
public static class PlayerUpgradeFile
{
    public const string FileName = "upgrades.json";
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "player");

    /// <summary>
    /// Filled by the first read of Shipped and then handed to later callers as the same instance,
    /// so a change made to one of its paths would show for all of them.
    /// </summary>
    private static PlayerUpgradePaths? _shipped;

    /// <summary>The shipped file, read once per process (the paths are never written).</summary>
    public static PlayerUpgradePaths Shipped => _shipped ??= Load();

    public static PlayerUpgradePaths Load(string? folder = null)
    {
        var path = System.IO.Path.Combine(folder ?? DefaultFolder, FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PlayerUpgradeFile : cannot read {path} ({e.Message}); the built-in upgrade tables apply.");
            return BuiltIn();
        }
        return Parse(text, out _);
    }

    /// <summary>
    /// The problems list holds the same texts that go to the log, and stays empty when nothing was
    /// reported. Load discards it.
    /// </summary>
    public static PlayerUpgradePaths Parse(string json, out List<string> problems)
    {
        // A local function can't capture an out parameter, so Problem writes through this second
        // reference to the same list.
        var found = new List<string>();
        problems = found;
        void Problem(string text)
        {
            found.Add(text);
            Log.Warning($"PlayerUpgradeFile : {FileName} {text}");
        }

        var paths = BuiltIn();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Problem($"is not valid JSON ({e.Message}); the built-in upgrade tables apply.");
            return paths;
        }
        // The elements are readable only until the document is disposed, so all reading happens
        // inside this block; the strings and numbers taken out outlive it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Problem("is not a JSON object; the built-in upgrade tables apply.");
                return paths;
            }
            Read(root, "stackSize", paths.StackSize, static (v, p, _) => new UpgradeValues { Value = v, Price = p }, Problem);
            Read(root, "moveSpeed", paths.MoveSpeed, static (v, p, _) => new UpgradeValues { Value = v, Price = p }, Problem);
            Read(root, "horseFollow", paths.HorseFollow, static (v, p, u) => new LockedUpgradeValues { Value = v, Price = p, UnlockAmount = u }, Problem);
            // Read separately from the levels, so the icon applies even when the horseFollow level
            // list was turned down.
            if (root.TryGetProperty("horseFollow", out var follow) && follow.ValueKind == JsonValueKind.Object
                && follow.TryGetProperty("dependencyIcon", out var dep) && dep.ValueKind == JsonValueKind.String)
                paths.HorseFollow.DependencyIcon = dep.GetString() ?? "";
        }
        return paths;
    }

    /// <summary>
    /// The make delegate builds the level type T. An "unlock" is checked for whichever path is
    /// being read, though only the horseFollow delegate stores it.
    /// </summary>
    private static void Read<T>(JsonElement root, string key, BaseStatUpgradePath<T> into, Func<float, int, int, T> make, Action<string> problem)
        where T : UpgradeValues
    {
        if (!root.TryGetProperty(key, out var e))
        {
            problem($"has no \"{key}\"; its built-in table applies.");
            return;
        }
        // The object test comes first because TryGetProperty throws on other kinds of element.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array || levels.GetArrayLength() == 0)
        {
            problem($"\"{key}\" has no list of levels; its built-in table applies.");
            return;
        }
        var list = new List<T>();
        var index = 0;
        foreach (var level in levels.EnumerateArray())
        {
            // Counted from 1, so the messages name the first level as level 1.
            index++;
            if (level.ValueKind != JsonValueKind.Object
                || !level.TryGetProperty("value", out var v) || v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())
                || !level.TryGetProperty("price", out var p) || !p.TryGetInt32(out var price) || price < 0)
            {
                problem($"\"{key}\" level {index} needs a number \"value\" and a whole \"price\" of 0 or more; its built-in table applies.");
                return;
            }
            // A level without "unlock" needs 0 boxes.
            var unlock = 0;
            if (level.TryGetProperty("unlock", out var u) && (!u.TryGetInt32(out unlock) || unlock < 0))
            {
                problem($"\"{key}\" level {index} has an \"unlock\" that is not a whole number of boxes; its built-in table applies.");
                return;
            }
            var made = make(v.GetSingle(), price, unlock);
            // Equal neighbours pass: values 3, 5, 5 are accepted, while 3, 5, 4 is refused at
            // level 3. Unlock amounts are not compared.
            if (list.Count > 0 && (made.Value < list[^1].Value || made.Price < list[^1].Price))
            {
                problem($"\"{key}\" level {index} is worth or costs less than the level before; its built-in table applies.");
                return;
            }
            list.Add(made);
        }
        // From here on nothing is refused: a name, icon or format that is absent or not a string
        // keeps the built-in text, without a warning.
        into.Path = list.ToArray();
        if (e.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String) into.Name = name.GetString() ?? into.Name;
        if (e.TryGetProperty("icon", out var icon) && icon.ValueKind == JsonValueKind.String) into.Icon = icon.GetString() ?? into.Icon;
        if (e.TryGetProperty("format", out var format) && format.ValueKind == JsonValueKind.String) into.ValueFormat = format.GetString() ?? into.ValueFormat;
    }

    /// <summary>The tables played with when the file can not be used: one level each, so nothing breaks and nothing is sold.</summary>
    public static PlayerUpgradePaths BuiltIn() => new(
        new SimpleStatUpgradePath { Name = "Carry", Icon = "icon.upgrade.stack", ValueFormat = "{0} pieces", Path = [new UpgradeValues { Value = 3 }] },
        new SimpleStatUpgradePath { Name = "Speed", Icon = "icon.upgrade.speed", ValueFormat = "{0:0.0} m/s", Path = [new UpgradeValues { Value = 5 }] },
        new LockedStatUpgradePath { Name = "Herd", Icon = "icon.upgrade.herd", DependencyIcon = "icon.box", ValueFormat = "{0} horse|{0} horses", Path = [new LockedUpgradeValues { Value = 1 }] });
}
