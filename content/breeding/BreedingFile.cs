/*
 * Turns the breeding JSON into the two tables the game works from, BreedData for crossing horses
 * and HorsedexData for the collection book. Load only finds and reads the text; Parse does the
 * rest and can be called directly with a string. Parse first deserializes into the private Dto
 * classes, where nearly everything may be missing, then copies entry by entry into the game types,
 * checking and defaulting on the way, with Sections and Colour as helpers. The HorsesData passed
 * in must already hold its horse types, because custom pairs are checked against it.
 */
using System.Text.Json;
using Hoofhaven.Content.Horses;
using Hoofhaven.Content.Models;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Game.Breeding;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Menus;

namespace Hoofhaven.Content.Breeding;

/*
 * content/data/horses/breeding.json: the foal masks (saved by their place in the list), the breed
 * menu's colour tiers by summed stars, hand-made pairs, and the collection book's sections. A bad
 * entry costs only itself (one line); a missing file leaves breeding with one mask and plain cards.
 */
public static class BreedingFile
{
    public const string FileName = "breeding.json";

    public sealed record Tables(BreedData Breed, HorsedexData Book);

    /// <summary>
    /// An unreadable file is replaced by an empty JSON object, so it takes the same path through
    /// Parse as a file with no entries and gets the same defaults. Only I/O and access errors are
    /// caught; other exceptions reach the caller.
    /// </summary>
    public static Tables Load(HorsesData horses, string? folder = null)
    {
        var path = Path.Combine(folder ?? HorseCatalogue.DefaultFolder, FileName);
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"BreedingFile : cannot read {path} ({e.Message}); breeding uses one mask and plain cards.");
            json = "{}";
        }
        return Parse(json, horses);
    }

    public static Tables Parse(string json, HorsesData horses)
    {
        // Deserialize returns null for the JSON text "null", hence the fallback to an empty
        // FileDto. From here on dto is never null, though its lists may be.
        FileDto dto;
        try { dto = JsonSerializer.Deserialize<FileDto>(json, _options) ?? new FileDto(); }
        catch (JsonException e)
        {
            Log.Error($"BreedingFile : {FileName} is not valid ({e.Message}); breeding uses one mask and plain cards.");
            dto = new FileDto();
        }
        var breed = new BreedData();
        foreach (var m in dto.Masks ?? new())
        {
            // IndexOf gives -1 for a name that is not in FoalMasks.All, which drops the entry with
            // a warning. Accepted masks keep the file's order, repeats included, because a foal's
            // mask is saved by its place in this list; reordering the file changes what saved
            // places mean.
            if (Array.IndexOf(FoalMasks.All, m) < 0) { Log.Warning($"BreedingFile : unknown mask '{m}'; left out."); continue; }
            breed.BreedMasks.Add(m!);
        }
        // Guarantees at least one mask, whether the list was missing, empty or held only unknown
        // names.
        if (breed.BreedMasks.Count == 0) breed.BreedMasks.Add(FoalMasks.Halves);
        foreach (var c in dto.PreviewCards ?? new())
        {
            if (c == null) continue;
            // Cards are added in file order, without sorting or checking the thresholds; a card
            // with no "stars" gets 0.
            breed.BreedPreviewCardsData.Add(new BreedData.BreedPreviewCardData
            {
                StarCountThresold = c.Stars,
                BorderColor = Colour(c.Border, "previewCards border"),
                FillColor = Colour(c.Fill, "previewCards fill"),
                ShineColor = Colour(c.Shine, "previewCards shine"),
            });
        }
        foreach (var p in dto.CustomPairs ?? new())
        {
            if (p == null) continue;
            // Both parents must be known to horses, otherwise the whole pair is dropped.
            if (horses.GetTypeFromId(p.Parent1 ?? "") == null || horses.GetTypeFromId(p.Parent2 ?? "") == null)
            {
                Log.Warning($"BreedingFile : custom pair {p.Parent1}/{p.Parent2} names an unknown horse type; left out.");
                continue;
            }
            // Optional fields fall back without a warning: an unknown or missing mask becomes
            // null, and an order index other than 1 or 2 becomes 1. A pair that leaves out
            // "textureOrder" therefore arrives as 0 and ends up as 1.
            breed.CustomHorsePairsData.Add(new BreedData.CustomHorsePairData
            {
                HorseType1 = p.Parent1!, HorseType2 = p.Parent2!, Name = p.Name ?? "",
                BreedMask = p.Mask != null && Array.IndexOf(FoalMasks.All, p.Mask) >= 0 ? p.Mask : null,
                RandomTextureAndPropsOrder = p.FixedOrder,
                TextureOrderIndex = p.TextureOrder is 1 or 2 ? p.TextureOrder : 1,
                ManeAndTailOrderIndex = p.ManeAndTailOrder is 1 or 2 ? p.ManeAndTailOrder : 1,
            });
        }
        var book = new HorsedexData { HorsesData = horses };
        Sections(dto.Book?.Normal, book.CategoriesData);
        Sections(dto.Book?.Special, book.SpecialCategoriesData);
        return new Tables(breed, book);
    }

    /// <summary>
    /// Appends to a list the book already owns; a missing source list adds nothing. Rarity has to
    /// match a HorseType name in exact case, and a section without a name of its own takes the
    /// rarity's.
    /// </summary>
    private static void Sections(List<SectionDto?>? from, List<HorsedexData.CategoryData> into)
    {
        foreach (var s in from ?? new())
        {
            if (s == null) continue;
            if (!Enum.TryParse<HorseType>(s.Rarity, out var rarity)) { Log.Warning($"BreedingFile : book section with unknown rarity '{s.Rarity}'; left out."); continue; }
            into.Add(new HorsedexData.CategoryData
            {
                HorseType = rarity, Name = s.Name ?? rarity.ToString(), Color = Colour(s.Color, "book color"),
                CardsBorderColor = Colour(s.Border, "book border"), CardsFillColor = Colour(s.Fill, "book fill"),
                CardsBorderShines = s.BorderShines, CardsFillShines = s.FillShines,
            });
        }
    }

    private static Rgba Colour(string? hex, string what)
    {
        if (string.IsNullOrEmpty(hex)) return Rgba.White;
        try
        {
            // Nine characters means #RRGGBBAA: "#FF000080" splits into "#FF0000" for the colour
            // and "80" for an alpha of 128. Other lengths go to FromHex whole. Convert.ToByte
            // raises FormatException for digits such as "GG", which ends in white.
            if (hex.Length == 9 && hex[0] == '#')
                return Rgba.FromHex(hex[..7]) with { A = Convert.ToByte(hex[7..], 16) };
            return Rgba.FromHex(hex);
        }
        catch (FormatException)
        {
            Log.Warning($"BreedingFile : {what} '{hex}' is not #RRGGBB; white is used.");
            return Rgba.White;
        }
    }

    /// <summary>
    /// The camel case policy makes PreviewCards read from "previewCards". Comments and trailing
    /// commas are accepted, so the file can be edited by hand.
    /// </summary>
    private static readonly JsonSerializerOptions _options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// List elements are nullable as well as the lists, since JSON may hold a null inside an array;
    /// Parse and Sections skip those. Numbers and switches left out of the file arrive as 0 and
    /// false.
    /// </summary>
    private sealed class FileDto
    {
        public List<string?>? Masks { get; set; }
        public List<CardDto?>? PreviewCards { get; set; }
        public List<PairDto?>? CustomPairs { get; set; }
        public BookDto? Book { get; set; }
    }

    private sealed class CardDto { public int Stars { get; set; } public string? Border { get; set; } public string? Fill { get; set; } public string? Shine { get; set; } }

    private sealed class PairDto
    {
        public string? Parent1 { get; set; }
        public string? Parent2 { get; set; }
        public string? Name { get; set; }
        public string? Mask { get; set; }
        public bool FixedOrder { get; set; }
        public int TextureOrder { get; set; }
        public int ManeAndTailOrder { get; set; }
    }

    private sealed class BookDto { public List<SectionDto?>? Normal { get; set; } public List<SectionDto?>? Special { get; set; } }

    private sealed class SectionDto
    {
        public string? Rarity { get; set; }
        public string? Name { get; set; }
        public string? Color { get; set; }
        public string? Border { get; set; }
        public string? Fill { get; set; }
        public bool BorderShines { get; set; }
        public bool FillShines { get; set; }
    }
}
