using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Save;


namespace Hoofhaven.Content.Horses;

/// <summary>Brings the roster's real horses into their boxes; ids the roster lacks get a stand-in.</summary>
public sealed class CatalogueHorseSpawner : IHorseSpawner
{
    private readonly HorseCatalogue _catalogue;
    private readonly StandInHorseSpawner _fallback = new();

    public CatalogueHorseSpawner(HorseCatalogue catalogue) => _catalogue = catalogue;

    public IBoxHorseData Describe(string horseId, Ranch ranch, int horseNumber)
    {
        var data = _catalogue.FindHorse(horseId);
        if (data != null) return new RosterHorse(data);
        Log.Warning($"CatalogueHorseSpawner : no horse '{horseId}' in the roster; a stand-in takes its box.");
        return _fallback.Describe(horseId, ranch, horseNumber);
    }

    public IBoxHorse Spawn(IBoxHorseData horse, Transform stall)
    {
        if (horse is not RosterHorse roster) return _fallback.Spawn(horse, stall);
        var h = _catalogue.Spawn(roster.Data, stall);
        var link = h.GameObject.GetComponent<BoxHorseLink>() ?? h.GameObject.AddComponent<BoxHorseLink>();
        link.Horse = h;
        link.Data = horse;
        return link;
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
    public Horse Horse = null!;
    public IBoxHorseData Data { get; set; } = null!;

    public void BeginSetup(bool entireSetup) => Horse.BeginSetup(entireSetup);
    public void FinishSetup() => Horse.FinishSetup();

    public void ApplyFirstState(BoxHorseFirstState state)
    {
        if (state == BoxHorseFirstState.None) return;
        Horse.ApplyScriptedFirstState();
    }

    public void ReturnToBox() => Horse.ReturnToBox(Horse.GameObject);
    public void LeaveBox() => Horse.LeaveBox(Horse.GameObject);
}
