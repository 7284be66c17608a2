using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Game.Breeding;

/// <summary>Two horse types bred together; looked up without regard to order.</summary>
public sealed class HorsePair
{
    public HorseTypeData HorseType1;
    public HorseTypeData HorseType2;
    /// <summary>The pair's foal picture, set by the breed menu.</summary>
    public RenderTarget? RenderTexture;

    public HorsePair(HorseTypeData horseType1, HorseTypeData horseType2)
    {
        HorseType1 = horseType1;
        HorseType2 = horseType2;
    }

    public string Name => HorseType1.Id + HorseType2.Id;
    public int StarCount => HorseType1.Stars + HorseType2.Stars;

    public bool Matches(string id1, string id2) =>
        (HorseType1.Id == id1 && HorseType2.Id == id2) || (HorseType1.Id == id2 && HorseType2.Id == id1);

    public static bool CompareHorsePairs(HorsePair? a, HorsePair? b) =>
        a != null && b != null && a.Matches(b.HorseType1.Id, b.HorseType2.Id);
}

/*
 * The shared tables of breeding: the masks a foal's coat is split by (saved by index), the colour
 * tiers of the breed menu's cards by summed stars, and hand-made looks for chosen pairs.
 */
public sealed class BreedData
{
    public sealed class BreedPreviewCardData
    {
        public int StarCountThresold;
        public Rgba BorderColor, FillColor, ShineColor;
    }

    public sealed class CustomHorsePairData
    {
        public string HorseType1 = "", HorseType2 = "";
        public string Name = "";
        public string? BreedMask;
        public bool RandomTextureAndPropsOrder;
        public int TextureOrderIndex = 1, ManeAndTailOrderIndex = 1;
    }

    public List<string> BreedMasks = new();
    public List<BreedPreviewCardData> BreedPreviewCardsData = new();
    public List<CustomHorsePairData> CustomHorsePairsData = new();

    public string? GetRandomMask() => BreedMasks.Count == 0 ? null : BreedMasks[GetRandomMaskID()];
    public int GetRandomMaskID() => BreedMasks.Count == 0 ? 0 : World.Current.Random.Range(0, BreedMasks.Count);
    public string? GetMaskByID(int id) => id >= 0 && id < BreedMasks.Count ? BreedMasks[id] : null;

    public int GetIDByMask(string? mask)
    {
        var i = mask == null ? -1 : BreedMasks.IndexOf(mask);
        return i < 0 ? 0 : i;
    }

    /// <summary>The card of the largest threshold not above the count (never threshold 0); all zero colours when none.</summary>
    public BreedPreviewCardData GetPreviewCardDataByStarCount(int starCount)
    {
        BreedPreviewCardData? best = null;
        foreach (var card in BreedPreviewCardsData)
        {
            if (card.StarCountThresold <= 0 || card.StarCountThresold > starCount) continue;
            if (best == null || card.StarCountThresold > best.StarCountThresold) best = card;
        }
        return best ?? new BreedPreviewCardData();
    }

    public CustomHorsePairData? GetCustomHorsePairData(HorsePair pair)
    {
        foreach (var c in CustomHorsePairsData)
            if (pair.Matches(c.HorseType1, c.HorseType2)) return c;
        return null;
    }
}

/// <summary>The catalogues breeding reads, set at the composition root.</summary>
public static class BreedingCatalog
{
    private sealed class Slot
    {
        public HorsesData Horses = new();
        public BreedData Data = new();
    }

    private static Slot S => World.Current.State<Slot>();

    public static HorsesData Horses { get => S.Horses; set => S.Horses = value ?? new HorsesData(); }
    public static BreedData Data { get => S.Data; set => S.Data = value ?? new BreedData(); }

    /// <summary>The pair of the two type ids; none (with a warning) when either type is unknown.</summary>
    public static HorsePair? PairOf(string id1, string id2, string who)
    {
        var a = Horses.GetTypeFromId(id1);
        var b = Horses.GetTypeFromId(id2);
        if (a != null && b != null) return new HorsePair(a, b);
        Log.Warning($"{who} : no horse type '{(a == null ? id1 : id2)}'; the record of {id1} and {id2} is left out.");
        return null;
    }

    /// <summary>The pair's foal record in the current ranch, made (random mask and orders) when missing.</summary>
    public static FoalSaveData FoalRecord(HorsePair pair, out bool created)
    {
        var ranch = SaveManager.SaveData.GetCurrentRanchSave();
        var record = ranch.GetFoalSaveData(pair.HorseType1.Id, pair.HorseType2.Id);
        created = record == null;
        if (record != null) return record;
        var random = World.Current.Random;
        record = new FoalSaveData(pair.HorseType1.Id, pair.HorseType2.Id, Data.GetRandomMaskID(),
            random.Range(0, 100) > 50 ? 1 : 2, random.Range(0, 100) > 50 ? 1 : 2);
        ranch.AddFoalSaveData(record);
        return record;
    }
}
