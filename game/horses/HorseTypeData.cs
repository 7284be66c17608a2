using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Save;


namespace Hoofhaven.Game.Horses;

/// <summary>A breed: rarity, stars, model look and the collection-book texts.</summary>
public sealed class HorseTypeData
{
    /// <summary>Name of the asset; the id when no custom one is given.</summary>
    public string Name = "";
    public string? CustomID;
    public HorseType Type;
    public List<Ranch> Ranches = new();
    /// <summary>The breed's model: its coat and whether it has wings or horns.</summary>
    public HorseAppearance Model = new();
    public string SkinPreview = "";
    public string PreviewHorsedexIcon = "";
    public string? CustomBreedTexture;
    public int Stars;
    public string Description = "";
    public List<string> SceneryTemplates = new();

    public string Id => string.IsNullOrEmpty(CustomID) ? Name : CustomID;

    /// <summary>The coat bred foals take: the custom texture when set, else the model's coat.</summary>
    public string CurrentTexture => string.IsNullOrEmpty(CustomBreedTexture) ? Model.Coat : CustomBreedTexture;

    /// <summary>One of the card backgrounds, picked uniformly; none without any.</summary>
    public string? SceneryTemplate => SceneryTemplates.Count == 0 ? null : SceneryTemplates[World.Current.Random.Range(0, SceneryTemplates.Count)];

    /// <summary>The marked parts of the model (wings, horns).</summary>
    public IReadOnlyList<PropType> HorseProps
    {
        get
        {
            var props = new List<PropType>(2);
            if (Model.Wings) props.Add(PropType.Wings);
            if (Model.Horns) props.Add(PropType.Horns);
            return props;
        }
    }

    // Reading either flag registers the breed in the collection save.
    public bool Unlocked => Record().Unlocked;
    public bool Seen => Record().Seen;

    private HorseTypeSaveData Record()
    {
        var dex = SaveManager.SaveData.HorseDexSave;
        var found = Find(dex);
        if (found != null) return found;
        found = new HorseTypeSaveData(Id);
        dex.HorseTypes.Add(found);
        HorseSaves.Write();
        return found;
    }

    private HorseTypeSaveData? Find(HorseDexSave dex)
    {
        var id = Id;
        foreach (var t in dex.HorseTypes)
            if (t != null && t.Id == id) return t;
        return null;
    }

    public void Unlock()
    {
        var record = Record();
        if (record.Unlocked) return;
        record.Unlocked = true;
        HorseSaves.Write();
        Hoofhaven.Toolkit.Menus.MenuManager.Instance?.GetMenu<Menus.HorsedexMenu>()?.UnlockEntry(this);
    }

    public void CardSeen()
    {
        var record = Record();
        if (record.Seen) return;
        record.Seen = true;
        HorseSaves.Write();
    }

    public void ResetSave()
    {
        var record = Find(SaveManager.SaveData.HorseDexSave);
        if (record == null) return;
        record.Unlocked = false;
        record.Seen = false;
        HorseSaves.Write();
    }

    public override string ToString() => Id;
}

/// <summary>The breeds of one ranch.</summary>
public sealed class RanchHorseTypes
{
    public Ranch Ranch;
    public List<HorseTypeData> HorseTypes = new();
}

/// <summary>The catalogue of breeds, per ranch and without one.</summary>
public sealed class HorsesData
{
    public List<RanchHorseTypes> HorseTypesPerRanch = new();
    public List<HorseTypeData> RanchlessHorses = new();

    /// <summary>Every ranch's breeds once each, in order, then the ranchless ones as they are.</summary>
    public List<HorseTypeData> GetAllHorses()
    {
        var all = new List<HorseTypeData>();
        foreach (var ranch in HorseTypesPerRanch)
            foreach (var type in ranch.HorseTypes)
                if (!all.Contains(type)) all.Add(type);
        all.AddRange(RanchlessHorses);
        return all;
    }

    public HorseTypeData? GetTypeFromId(string id)
    {
        foreach (var type in GetAllHorses())
            if (string.Equals(type.Id, id, StringComparison.Ordinal)) return type;
        return null;
    }

    public List<HorseTypeData> GetHorseTypesByRanch(Ranch ranch)
    {
        foreach (var entry in HorseTypesPerRanch)
            if (entry.Ranch == ranch) return new List<HorseTypeData>(entry.HorseTypes);
        return new List<HorseTypeData>();
    }
}
