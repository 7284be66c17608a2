/*
 * Turns four JSON texts into one in-memory catalogue and builds horse objects from it. Load reads
 * the files and hands their text to Parse, which fills a new catalogue one section at a time:
 * economy, styles, breeds, then roster. The order matters because each roster horse copies the
 * skin list and looks up its breed in what the earlier steps produced. The readers share Problem
 * for reporting and Enum for turning names into enum values. After loading, callers look horses up
 * with FindHorse or HorsesOf and pass an entry to Spawn.
 */
using System.Text.Json;
using Hoofhaven.Content.Models;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Save;
using Hoofhaven.Toolkit.Stats;

namespace Hoofhaven.Content.Horses;

/*
 * The shipped horse content, read from content/data/horses: the breeds, each ranch's horses, the
 * style catalogue and the economy curves. A bad entry (unknown breed, style name, ranch, food,
 * colour) is reported once in the log and in Problems and left out or given its default; the rest
 * loads. All horses share the same curves: a horse's place in the ranch sequence moves it along them.
 */
public sealed class HorseCatalogue
{
    public const string BreedsFile = "breeds.json", RosterFile = "roster.json", StylesFile = "styles.json", EconomyFile = "economy.json";

    /// <summary>The food kinds' ids, as the resources name them.</summary>
    public static readonly string[] FoodIds =
    {
        "hay", "carrot", "apple", "candy", "pumpkin", "cottonCandy", "pear", "grape",
        "cabbage", "beetroot", "orange", "parsnip", "lychee", "rice", "tomato", "maki",
    };

    /// <summary>
    /// Filled by ReadRoster, not by ReadBreeds: it holds the breeds grouped by the ranches that use
    /// them, plus the ranchless ones.
    /// </summary>
    public HorsesData Breeds { get; } = new();
    public HorseStyleCatalog Styles { get; } = new();
    /// <summary>
    /// A ranch has a key once its roster entry is accepted, even if none of its horses could be
    /// used; its list is then empty.
    /// </summary>
    public Dictionary<Ranch, List<HorseData>> Rosters { get; } = new();
    /// <summary>
    /// One stat carries two curves: its value is the revenue and its cost is the food per meal.
    /// Catalogue horses hold this same object, so changing it changes them all.
    /// </summary>
    public IncrementalStat FoodAndRevenue { get; } = Stat("horseFoodAndRevenue");
    public IncrementalStat UpgradeCost { get; } = Stat("horseUpgradeCost");
    public IncrementalStat RentTimer { get; } = Stat("timerPerHorseUnlocked");
    public List<HorseSkinData> Skins { get; } = new();
    public int NbOfActivitiesBeforeFullyDirty { get; private set; } = 3;
    public int SadThreshold { get; private set; } = 1;
    /// <summary>
    /// Holds faults found in the content. A file that cannot be read is logged by Load but not
    /// added here; only what its absence causes, such as having no skins, is.
    /// </summary>
    public List<string> Problems { get; } = new();

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "horses");

    /// <summary>
    /// Evaluated afresh at each enumeration, ranch by ranch, so nothing needs refreshing when
    /// Rosters changes.
    /// </summary>
    public IEnumerable<HorseData> AllHorses => Rosters.Values.SelectMany(r => r);

    /// <summary>
    /// A linear search with an exact, case-sensitive match, null when nothing fits. ReadRoster
    /// refuses an id already used on any ranch, so there is at most one match among loaded horses.
    /// </summary>
    public HorseData? FindHorse(string uniqueId) => AllHorses.FirstOrDefault(h => h.UniqueId == uniqueId);

    /// <summary>
    /// For a known ranch this is the catalogue's own list, so a caller that edits it edits the
    /// roster. For an unknown one it is a new empty list that is not stored.
    /// </summary>
    public List<HorseData> HorsesOf(Ranch ranch) => Rosters.TryGetValue(ranch, out var list) ? list : new List<HorseData>();

    /// <summary>Gives the tracker its rent-time curve.</summary>
    public void ApplyTo(ActivityTracker tracker) => tracker.TimerPerHorseUnlocked = RentTimer;

    /// <summary>A horse object for one roster entry, in its box, with the catalogue's thresholds.</summary>
    public Horse Spawn(HorseData data, Transform? box = null)
    {
        // The thresholds are copied onto the horse here, so a horse built some other way does not
        // receive the catalogue's values.
        var horse = HorseObjectBuilder.Create(data, Styles, box);
        horse.NbOfActivitiesBeforeFullyDirty = NbOfActivitiesBeforeFullyDirty;
        horse.SadThreshold = SadThreshold;
        return horse;
    }

    /// <summary>
    /// Both the value and the cost come from formulas, which stay unset until ReadEconomy fills
    /// them in.
    /// </summary>
    private static IncrementalStat Stat(string name) => new() { Name = name, SaveLevelInPrefs = false, ValueProgressionType = ProgressionType.Formula, CostProgressionType = ProgressionType.Formula };

    // ---- loading ----

    public static HorseCatalogue Load(string? folder = null)
    {
        folder ??= DefaultFolder;
        string Read(string file)
        {
            var path = Path.Combine(folder, file);
            try { return File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"HorseCatalogue : cannot read {path} ({e.Message}).");
                // An empty object parses without error and leaves its optional fields null, so an
                // unreadable file takes the same default path as one with nothing in it, and the
                // other files still load.
                return "{}";
            }
        }
        return Parse(Read(BreedsFile), Read(RosterFile), Read(StylesFile), Read(EconomyFile));
    }

    /// <summary>
    /// Takes texts rather than paths, so content can be checked without touching the disk. Economy
    /// must come before the roster, or each horse would copy an empty skin list; breeds must come
    /// before it too, or no horse would find its breed.
    /// </summary>
    public static HorseCatalogue Parse(string breedsJson, string rosterJson, string stylesJson, string economyJson)
    {
        var c = new HorseCatalogue();
        // The result is null both for invalid JSON and for a file that contains just the word
        // null; either way an empty shape stands in.
        var economy = c.Deserialize<EconomyFileDto>(economyJson, EconomyFile) ?? new EconomyFileDto();
        c.ReadEconomy(economy);
        var styles = c.Deserialize<StylesFileDto>(stylesJson, StylesFile) ?? new StylesFileDto();
        c.ReadStyles(styles);
        var breeds = c.Deserialize<BreedsFileDto>(breedsJson, BreedsFile) ?? new BreedsFileDto();
        var byId = c.ReadBreeds(breeds);
        var roster = c.Deserialize<RosterFileDto>(rosterJson, RosterFile) ?? new RosterFileDto();
        c.ReadRoster(roster, byId);
        return c;
    }

    /// <summary>
    /// Property names must match in camelCase exactly: "foodPerMeal" is read, while "FoodPerMeal"
    /// is ignored without a report. Comments and trailing commas are accepted because people edit
    /// these files by hand.
    /// </summary>
    private static readonly JsonSerializerOptions _json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// A value of the wrong type fails like broken syntax and drops the whole file, not just its
    /// entry.
    /// </summary>
    private T? Deserialize<T>(string json, string file) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(json, _json); }
        catch (JsonException e)
        {
            Problem($"{file} is not valid ({e.Message}); using defaults.");
            return null;
        }
    }

    private void Problem(string text)
    {
        Problems.Add(text);
        Log.Warning("HorseCatalogue : " + text);
    }

    /// <summary>
    /// A missing name is accepted silently and gives the enum's default value; an unknown one is
    /// reported here and returns false. Callers that ignore the result therefore keep the default,
    /// and callers that skip the entry need not report it again.
    /// </summary>
    private bool Enum<T>(string? name, string where, out T value) where T : struct, System.Enum
    {
        value = default;
        if (name == null) return true;
        // TryParse also accepts numbers, so "2" would pass as whichever member has that value; the
        // digit test rejects it. An empty name already fails in TryParse, so name[0] is never
        // reached for it.
        if (System.Enum.TryParse(name, ignoreCase: false, out value) && System.Enum.IsDefined(value) && !char.IsDigit(name[0])) return true;
        Problem($"{where}: unknown {typeof(T).Name} '{name}'.");
        // A rejected number such as "2" has already been parsed into value, so it must be cleared
        // again.
        value = default;
        return false;
    }

    /// <summary>
    /// Sets the formulas on the existing stat objects instead of replacing them. A missing revenue
    /// or upgrade cost becomes 0 and a missing food per meal becomes 1.
    /// </summary>
    private void ReadEconomy(EconomyFileDto e)
    {
        FoodAndRevenue.ValueFormula = e.Revenue ?? "0";
        FoodAndRevenue.CostFormula = e.FoodPerMeal ?? "1";
        UpgradeCost.ValueFormula = e.UpgradeCost ?? "0";
        UpgradeCost.CostFormula = "0";
        // The invariant culture keeps the formula text the same whatever number format the machine
        // uses.
        RentTimer.ValueFormula = e.RentTime ?? ActivityTracker.FallbackRentTime.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RentTimer.CostFormula = "0";
        // A missing value becomes 3, while a written 0 or negative number is raised to 1. The
        // sadness threshold below follows the same rule with 1 as its default.
        NbOfActivitiesBeforeFullyDirty = Math.Max(1, e.NbOfActivitiesBeforeFullyDirty ?? 3);
        SadThreshold = Math.Max(1, e.SadThreshold ?? 1);
        foreach (var s in e.Skins ?? new())
        {
            if (s == null) continue;
            Skins.Add(new HorseSkinData { Name = s.Name ?? "", Level = Math.Max(1, s.Level), ShowSaddle = s.Saddle, Sparkle = s.Sparkle, Trail = s.Trail, UpgradeTrackIcon = s.Icon ?? "" });
        }
        // Compares each skin with the one before it, after levels are raised to at least 1. Levels
        // 1, 5, 5 report the third skin, and 0, 1 reports the second, since both count as 1. The
        // skins stay in file order either way.
        for (var i = 1; i < Skins.Count; i++)
            if (Skins[i].Level <= Skins[i - 1].Level) Problem($"{EconomyFile}: skin '{Skins[i].Name}' is not in ascending order of level.");
        // Guarantees that the list is never empty when the roster copies it.
        if (Skins.Count == 0)
        {
            Problem($"{EconomyFile}: no skins; horses get a plain one.");
            Skins.Add(new HorseSkinData { Name = "plain" });
        }
    }

    /// <summary>
    /// Null entries are skipped and the rest keep their file order, so the arrays can be shorter
    /// than the lists in the file. A bad tail, mane, accessory or hat name is reported by Enum and
    /// the entry stays with that part at its default.
    /// </summary>
    private void ReadStyles(StylesFileDto s)
    {
        var styles = new List<HorseStyle>();
        foreach (var d in s.Styles ?? new())
        {
            if (d == null) continue;
            var where = $"{StylesFile} style '{d.Name}'";
            Enum(d.Tail, where, out TailStyle tail);
            Enum(d.Mane, where, out ManeStyle mane);
            Enum(d.TailAccessory, where, out TailAccessory tailAcc);
            Enum(d.ManeAccessory, where, out ManeAccessory maneAcc);
            styles.Add(new HorseStyle { Name = d.Name ?? "", Icon = d.Icon ?? "", LockedBehindRv = d.LockedBehindRv, TailStyle = tail, ManeStyle = mane, TailAccessory = tailAcc, ManeAccessory = maneAcc });
        }
        var colors = new List<HorseHairColor>();
        foreach (var d in s.Colors ?? new())
        {
            if (d == null) continue;
            // An empty material is treated as none. An unknown one is reported, but its name is
            // kept in the colour.
            var material = string.IsNullOrEmpty(d.Material) ? null : d.Material;
            if (material != null && !HorseStyles.HairColors.ContainsKey(material)) Problem($"{StylesFile} colour '{d.Name}': unknown hair colour '{material}'.");
            colors.Add(new HorseHairColor { Name = d.Name ?? "", LockedBehindRv = d.LockedBehindRv, UiColor = Colour(d.UiColor, d.Name), UseSprite = d.UseSprite, Sprite = d.Sprite ?? "", Material = material });
        }
        var hats = new List<HorseHat>();
        foreach (var d in s.Hats ?? new())
        {
            if (d == null) continue;
            Enum(d.Hat, $"{StylesFile} hat '{d.Name}'", out Hat hat);
            hats.Add(new HorseHat { Name = d.Name ?? "", LockedBehindRv = d.LockedBehindRv, Icon = d.Icon ?? "", Hat = hat });
        }
        if (styles.Count == 0) Problem($"{StylesFile}: no styles; style id 0 shows the plain look.");
        if (colors.Count == 0) Problem($"{StylesFile}: no hair colours.");
        if (hats.Count == 0) Problem($"{StylesFile}: no hats.");
        Styles.Styles = styles.ToArray();
        Styles.Colors = colors.ToArray();
        Styles.Hats = hats.ToArray();
    }

    /// <summary>
    /// A missing colour is white without a report; a malformed one is white with a report.
    /// </summary>
    private Rgba Colour(string? hex, string? name)
    {
        if (hex == null) return Rgba.White;
        try { return Rgba.FromHex(hex); }
        catch (FormatException)
        {
            Problem($"{StylesFile} colour '{name}': '{hex}' is not a #RRGGBB colour.");
            return Rgba.White;
        }
    }

    /// <summary>
    /// Returns the breeds by id, compared case-sensitively, for ReadRoster to resolve horses and
    /// ranchless entries against. Only a missing or repeated id leaves a breed out.
    /// </summary>
    private Dictionary<string, HorseTypeData> ReadBreeds(BreedsFileDto b)
    {
        var byId = new Dictionary<string, HorseTypeData>(StringComparer.Ordinal);
        foreach (var d in b.Breeds ?? new())
        {
            if (d == null) continue;
            if (string.IsNullOrEmpty(d.Id)) { Problem($"{BreedsFile}: a breed has no id; left out."); continue; }
            if (byId.ContainsKey(d.Id)) { Problem($"{BreedsFile}: breed id '{d.Id}' is used twice; the second is left out."); continue; }
            var where = $"{BreedsFile} breed '{d.Id}'";
            Enum(d.Type, where, out HorseType type);
            // These checks only report. An unknown coat or hair name still goes into the
            // appearance as written, and "bay" is used just when the coat is missing.
            if (HorseCoats.Find(d.Coat ?? "") == null) Problem($"{where}: unknown coat '{d.Coat}'.");
            if (!string.IsNullOrEmpty(d.Hair) && !HorseStyles.HairColors.ContainsKey(d.Hair)) Problem($"{where}: unknown hair colour '{d.Hair}'.");
            // A breed that leaves stars out reads as 0, so it is reported here as well.
            if (d.Stars < 1) Problem($"{where}: stars must be at least 1.");
            var breed = new HorseTypeData
            {
                Name = d.Name ?? d.Id,
                CustomID = d.Id,
                Type = type,
                Model = new HorseAppearance(Coat: d.Coat ?? "bay", Hair: d.Hair ?? "", Wings: d.Wings, Horns: d.Horns),
                SkinPreview = d.SkinPreview ?? "",
                PreviewHorsedexIcon = d.Icon ?? "",
                CustomBreedTexture = d.CustomTexture,
                Stars = d.Stars,
                Description = d.Description ?? "",
                SceneryTemplates = d.Scenery ?? new List<string>(),
            };
            foreach (var r in d.Ranches ?? new())
                if (Enum(r, where, out Ranch level)) breed.Ranches.Add(level);
            byId[d.Id] = breed;
        }
        return byId;
    }

    /// <summary>
    /// Builds two views in one pass: Rosters with the horses of each ranch, and Breeds with the
    /// distinct breeds of each ranch. Horses of one breed share the same HorseTypeData object.
    /// </summary>
    private void ReadRoster(RosterFileDto r, Dictionary<string, HorseTypeData> breeds)
    {
        // Horse ids must be unique across all ranches, so this set lives outside the loop; numbers
        // only need to be unique within a ranch, so theirs is made anew for each one.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var ranchDto in r.Ranches ?? new())
        {
            // Enum has already reported an unknown ranch name, so the entry is skipped quietly.
            if (ranchDto == null || !Enum(ranchDto.Ranch, $"{RosterFile}", out Ranch ranch)) continue;
            if (Rosters.ContainsKey(ranch)) { Problem($"{RosterFile}: {ranch} is listed twice; the second is left out."); continue; }
            var horses = new List<HorseData>();
            var types = new RanchHorseTypes { Ranch = ranch };
            var numbers = new HashSet<int>();
            foreach (var h in ranchDto.Horses ?? new())
            {
                if (h == null) continue;
                var where = $"{RosterFile} {ranch} horse '{h.Id}'";
                // Add both tests and records the id, so an id stays taken even if its horse is
                // dropped further down for an unknown breed.
                if (string.IsNullOrEmpty(h.Id) || !ids.Add(h.Id)) { Problem($"{where}: missing or repeated id; left out."); continue; }
                // Reported only. If two horses of a ranch both have number 3, the second is
                // reported but still joins the ranch with that number.
                if (h.Number < 1 || !numbers.Add(h.Number)) Problem($"{where}: number {h.Number} is not a new number from 1.");
                if (h.Breed == null || !breeds.TryGetValue(h.Breed, out var breed)) { Problem($"{where}: unknown breed '{h.Breed}'; left out."); continue; }
                // An unknown food is reported and its id kept, giving for example the sprite
                // "icon.food." plus that id. A missing food is reported too and becomes hay.
                if (Array.IndexOf(FoodIds, h.Food) < 0) Problem($"{where}: unknown food '{h.Food}'.");
                horses.Add(new HorseData
                {
                    Name = h.Name ?? "Horse",
                    UniqueId = h.Id,
                    Ranch = ranch,
                    HorseNumber = h.Number,
                    TypeData = breed,
                    Food = new HorseFood { Id = h.Food ?? "hay", Sprite = "icon.food." + (h.Food ?? "hay") },
                    FoodAndRevenue = FoodAndRevenue,
                    UpgradeCostStat = UpgradeCost,
                    Skins = new List<HorseSkinData>(Skins),
                });
                // Three horses of one breed add that breed once to the ranch's types.
                if (!types.HorseTypes.Contains(breed)) types.HorseTypes.Add(breed);
            }
            Rosters[ranch] = horses;
            Breeds.HorseTypesPerRanch.Add(types);
        }
        foreach (var id in r.Ranchless ?? new())
        {
            if (id != null && breeds.TryGetValue(id, out var breed)) Breeds.RanchlessHorses.Add(breed);
            else Problem($"{RosterFile}: unknown ranchless breed '{id}'.");
        }
        // Runs last because a breed counts as placed only through a roster horse or the ranchless
        // list; the ranches named in the breed's own entry do not count here.
        foreach (var breed in breeds.Values)
            if (!Breeds.GetAllHorses().Contains(breed)) Problem($"{BreedsFile}: breed '{breed.Id}' is on no ranch and not ranchless.");
    }

    // ---- file shapes ----

    private sealed class BreedsFileDto { public List<BreedDto?>? Breeds { get; set; } }

    /// <summary>
    /// In these shapes a nullable field or list element lets the readers tell "missing" from a real
    /// value and skip null entries.
    /// </summary>
    private sealed class BreedDto
    {
        public string? Id { get; set; }
        public string? Name { get; set; }
        public string? Type { get; set; }
        public int Stars { get; set; }
        public string? Coat { get; set; }
        public string? Hair { get; set; }
        public bool Wings { get; set; }
        public bool Horns { get; set; }
        public List<string?>? Ranches { get; set; }
        public string? Description { get; set; }
        public string? SkinPreview { get; set; }
        public string? Icon { get; set; }
        public string? CustomTexture { get; set; }
        public List<string>? Scenery { get; set; }
    }

    private sealed class RosterFileDto
    {
        public List<RanchRosterDto?>? Ranches { get; set; }
        public List<string?>? Ranchless { get; set; }
    }

    private sealed class RanchRosterDto
    {
        public string? Ranch { get; set; }
        public List<RosterHorseDto?>? Horses { get; set; }
    }

    private sealed class RosterHorseDto
    {
        public string? Id { get; set; }
        public string? Name { get; set; }
        public int Number { get; set; }
        public string? Breed { get; set; }
        public string? Food { get; set; }
    }

    private sealed class StylesFileDto
    {
        public List<StyleDto?>? Styles { get; set; }
        public List<ColorDto?>? Colors { get; set; }
        public List<HatDto?>? Hats { get; set; }
    }

    private sealed class StyleDto
    {
        public string? Name { get; set; }
        public string? Icon { get; set; }
        public bool LockedBehindRv { get; set; }
        public string? Tail { get; set; }
        public string? Mane { get; set; }
        public string? TailAccessory { get; set; }
        public string? ManeAccessory { get; set; }
    }

    private sealed class ColorDto
    {
        public string? Name { get; set; }
        public bool LockedBehindRv { get; set; }
        public string? UiColor { get; set; }
        public bool UseSprite { get; set; }
        public string? Sprite { get; set; }
        public string? Material { get; set; }
    }

    private sealed class HatDto
    {
        public string? Name { get; set; }
        public bool LockedBehindRv { get; set; }
        public string? Icon { get; set; }
        public string? Hat { get; set; }
    }

    /// <summary>
    /// The curves are formula text, so even a constant must be quoted: "5" is read, while a bare 5
    /// makes the whole file invalid.
    /// </summary>
    private sealed class EconomyFileDto
    {
        public string? Revenue { get; set; }
        public string? FoodPerMeal { get; set; }
        public string? UpgradeCost { get; set; }
        public string? RentTime { get; set; }
        public List<SkinDto?>? Skins { get; set; }
        /// <summary>
        /// Nullable so that a missing number gets its default while a written 0 is raised to 1.
        /// </summary>
        public int? NbOfActivitiesBeforeFullyDirty { get; set; }
        public int? SadThreshold { get; set; }
    }

    private sealed class SkinDto
    {
        public string? Name { get; set; }
        /// <summary>
        /// The initial value remains when the file gives no level, so a skin without one belongs to
        /// level 1.
        /// </summary>
        public int Level { get; set; } = 1;
        public bool Saddle { get; set; }
        public string? Sparkle { get; set; }
        public string? Trail { get; set; }
        public string? Icon { get; set; }
    }
}
