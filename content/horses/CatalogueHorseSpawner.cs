using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Save;


namespace Hoofhaven.Content.Horses;

/*
 * Brings the roster's horses into their boxes. A layout naming a horse the roster lacks still gets
 * a horse of the catalogue, so the box sells and earns as its number says: one of that ranch's
 * breed (the first roster horse's look and food) under the layout's id, with the ranch curves.
 */
public sealed class CatalogueHorseSpawner : IHorseSpawner
{
    private readonly HorseCatalogue _catalogue;

    public CatalogueHorseSpawner(HorseCatalogue catalogue) => _catalogue = catalogue;

    public IBoxHorseData Describe(string horseId, Ranch ranch, int horseNumber)
    {
        var data = _catalogue.FindHorse(horseId);
        if (data == null)
        {
            data = Unlisted(horseId, ranch, Math.Max(1, horseNumber));
            Log.Warning($"CatalogueHorseSpawner : no horse '{horseId}' in the roster; a {data.TypeData.Id} horse numbered {data.HorseNumber} takes its box.");
        }
        return new RosterHorse(data);
    }

    public IBoxHorse Spawn(IBoxHorseData horse, Transform stall)
    {
        var data = horse is RosterHorse roster ? roster.Data : Unlisted(horse.UniqueId, horse.Ranch, 1);
        var h = _catalogue.Spawn(data, stall);
        var link = h.GameObject.GetComponent<BoxHorseLink>() ?? h.GameObject.AddComponent<BoxHorseLink>();
        link.Horse = h;
        link.Data = horse;
        return link;
    }

    private HorseData Unlisted(string horseId, Ranch ranch, int horseNumber)
    {
        var model = _catalogue.HorsesOf(ranch).FirstOrDefault() ?? _catalogue.AllHorses.FirstOrDefault();
        return new HorseData
        {
            Name = model?.Name ?? "Horse",
            UniqueId = horseId,
            Ranch = ranch,
            HorseNumber = horseNumber,
            TypeData = model?.TypeData ?? new HorseTypeData(),
            Food = model?.Food ?? new HorseFood(),
            FoodAndRevenue = _catalogue.FoodAndRevenue,
            UpgradeCostStat = _catalogue.UpgradeCost,
            Skins = new List<HorseSkinData>(_catalogue.Skins),
        };
    }

    private sealed class RosterHorse : IBoxHorseData
    {
        public readonly HorseData Data;
        public RosterHorse(HorseData data) => Data = data;
        public string UniqueId => Data.UniqueId;
        public Ranch Ranch => Data.Ranch;
        public int GlobalHorseNumber => Data.GlobalHorseNumber;
        public int Revenue => Data.Revenue;
    }
}

/// <summary>How a box drives the real horse standing in it.</summary>
public sealed class BoxHorseLink : Component, IBoxHorse
{
    /// <summary>
    /// Null until Spawn assigns it; the methods below need it set first.
    /// </summary>
    public Horse Horse = null!;
    public IBoxHorseData Data { get; set; } = null!;

    public void BeginSetup(bool entireSetup) => Horse.BeginSetup(entireSetup);
    public void FinishSetup() => Horse.FinishSetup();

    public void ApplyFirstState(BoxHorseFirstState state)
    {
        // None leaves the horse untouched; every other state takes the same scripted path.
        if (state == BoxHorseFirstState.None) return;
        Horse.ApplyScriptedFirstState();
    }

    public void ReturnToBox() => Horse.ReturnToBox(Horse.GameObject);
    public void LeaveBox() => Horse.LeaveBox(Horse.GameObject);
}
