/*
 * Overlays the values found in the JSON on a BoxTuning the caller supplies. Load reads the text
 * and hands it to Parse, which writes each field through Prices, ReadLine or Int; these return
 * either the value read or the fallback they were given. That fallback is whatever the BoxTuning
 * held beforehand, so the caller should pass one already filled with its defaults. Problems are
 * both logged and returned, and an empty list means nothing was rejected.
 */
using System.Text.Json;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Content.Horses;

/*
 * Reads boxes.json (the box price coefficients and the ranch numbering) into a BoxTuning. Each value
 * is checked on its own: one that is missing keeps the default quietly, one that is damaged keeps
 * the default with a warning naming the field, so one typo never changes the other prices.
 */
public static class BoxTuningFile
{
    public const string FileName = "boxes.json";

    /// <summary>Reads the file in <paramref name="folder"/> (the shipped horse data by default) into <paramref name="into"/>; returns the problems found.</summary>
    public static List<string> Load(BoxTuning into, string? folder = null)
    {
        var path = Path.Combine(folder ?? HorseCatalogue.DefaultFolder, FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // On a read failure the BoxTuning is left untouched and the single problem is logged
            // as an error, where Parse logs warnings.
            var problem = $"cannot read {path} ({e.Message}); the built-in box prices apply.";
            Log.Error("BoxTuningFile : " + problem);
            return new List<string> { problem };
        }
        return Parse(text, into);
    }

    public static List<string> Parse(string json, BoxTuning into)
    {
        var problems = new List<string>();
        // Handed to the helpers as a delegate, so their complaints land in the same list and log
        // format.
        void Problem(string text)
        {
            problems.Add(text);
            Log.Warning($"BoxTuningFile : {FileName} {text}");
        }

        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Problem($"is not valid JSON ({e.Message}); the built-in box prices apply.");
            return problems;
        }
        // The elements read below belong to doc, so everything kept must be copied out as numbers,
        // arrays or strings before it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws on anything but an object, so a root such as [] must be turned
            // away first. Both early returns come before the first write to into.
            if (root.ValueKind != JsonValueKind.Object)
            {
                Problem("is not a JSON object; the built-in box prices apply.");
                return problems;
            }
            if (root.TryGetProperty("firstPrices", out var first)) into.FirstPrices = Prices(first, into.FirstPrices, Problem);
            into.FirstRanch = ReadLine(root, "firstRanch", into.FirstRanch, Problem);
            into.LaterRanches = ReadLine(root, "laterRanches", into.LaterRanches, Problem);
            if (root.TryGetProperty("ranchSize", out var size)) into.RanchSize = Int(size, "ranchSize", into.RanchSize, 0, Problem);
            if (root.TryGetProperty("numberedThrough", out var through))
            {
                // The kind check comes first because GetString throws on numbers and objects.
                // Enum.TryParse also accepts digits in quotes, so IsDefined is needed to refuse a
                // number that no ranch has.
                if (through.ValueKind == JsonValueKind.String && Enum.TryParse<Ranch>(through.GetString(), out var r) && r >= Ranch.ranch1 && Enum.IsDefined(r))
                    into.NumberedThrough = r;
                else Problem($"numberedThrough: {through.GetRawText()} is not a ranch from ranch1 on; using the default {into.NumberedThrough}.");
            }
        }
        return problems;
    }

    /// <summary>
    /// All or nothing: [10, -5, 30] fails on -5, so the partly filled array is dropped and the
    /// fallback list is used whole. An empty array passes and gives no first prices.
    /// </summary>
    private static int[] Prices(JsonElement e, int[] fallback, Action<string> problem)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var prices = new int[e.GetArrayLength()];
            var i = 0;
            var ok = true;
            foreach (var p in e.EnumerateArray())
            {
                if (p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var v) && v >= 0) prices[i++] = v;
                else ok = false;
            }
            if (ok) return prices;
        }
        problem($"firstPrices: {e.GetRawText()} is not a list of whole prices of 0 or more; using the default [{string.Join(", ", fallback)}].");
        return fallback;
    }

    /// <summary>
    /// The two halves are judged apart: with perHorse 40 and offset "x", the result is 40 with the
    /// fallback's offset. An offset may be negative, so its minimum is int.MinValue, while perHorse
    /// must be 0 or more.
    /// </summary>
    private static BoxTuning.Line ReadLine(JsonElement root, string name, BoxTuning.Line fallback, Action<string> problem)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem($"{name}: {e.GetRawText()} is not an object with perHorse and offset; using the default ({fallback.PerHorse}, {fallback.Offset}).");
            return fallback;
        }
        var perHorse = e.TryGetProperty("perHorse", out var p) ? Int(p, name + ".perHorse", fallback.PerHorse, 0, problem) : fallback.PerHorse;
        var offset = e.TryGetProperty("offset", out var o) ? Int(o, name + ".offset", fallback.Offset, int.MinValue, problem) : fallback.Offset;
        return new BoxTuning.Line(perHorse, offset);
    }

    private static int Int(JsonElement e, string name, int fallback, int min, Action<string> problem)
    {
        // TryGetInt32 throws on a non-number, hence the kind check before it; it returns false for
        // 12.5 or a value beyond the int range. With int.MinValue as the minimum, the message
        // leaves out its "or more" part.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) && v >= min) return v;
        problem($"{name}: {e.GetRawText()} is not a whole number{(min > int.MinValue ? $" of {min} or more" : "")}; using the default {fallback}.");
        return fallback;
    }
}
