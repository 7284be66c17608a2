using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tuning;
using Hoofhaven.Toolkit.RemoteConfig;

namespace Hoofhaven.Game.Economy;

/// <summary>How a box's horse starts the first time it is brought in.</summary>
public enum BoxHorseFirstState
{
    None = 0,
    /// <summary>Fully dirty: the first wash is shown with it.</summary>
    Dirty = 1,
    /// <summary>Sad: the first meditation is shown with it.</summary>
    Sad = 2,
}

/// <summary>What a box needs to know of its horse before the horse exists: its id, number and earnings.</summary>
public interface IBoxHorseData
{
    string UniqueId { get; }
    Ranch Ranch { get; }
    /// <summary>Rank among every horse of the ranch sequence; the box price follows it.</summary>
    int GlobalHorseNumber { get; }
    /// <summary>What the horse earns at its current level.</summary>
    int Revenue { get; }
}

/// <summary>The horse standing in a box, as the box drives it.</summary>
public interface IBoxHorse
{
    GameObject GameObject { get; }
    IBoxHorseData Data { get; }
    /// <summary>Builds the horse's look; <paramref name="entireSetup"/> also puts it in its first state (a restore).</summary>
    void BeginSetup(bool entireSetup);
    /// <summary>Puts it in its first state once the purchase show is over.</summary>
    void FinishSetup();
    void ApplyFirstState(BoxHorseFirstState state);
    /// <summary>The horse has stood at its stall door long enough: it goes in.</summary>
    void ReturnToBox();
    /// <summary>The horse has left the stall door.</summary>
    void LeaveBox();
}

/// <summary>Brings a box's horse into the world. The horses feature provides the real one.</summary>
public interface IHorseSpawner
{
    /// <summary>The horse of a box, described before it is brought in.</summary>
    IBoxHorseData Describe(string horseId, Ranch ranch, int horseNumber);
    /// <summary>Brings the horse in, standing at <paramref name="stall"/> (its parent).</summary>
    IBoxHorse Spawn(IBoxHorseData horse, Transform stall);
}

/// <summary>The spawner boxes use, per world; the stand-in until another is set.</summary>
public static class HorseSpawners
{
    private sealed class Slot { public IHorseSpawner? Spawner; }

    public static IHorseSpawner Current
    {
        get => World.Current.State<Slot>().Spawner ??= new StandInHorseSpawner();
        set => World.Current.State<Slot>().Spawner = value;
    }
}

/*
 * Until the horses arrive: a horse is a model with an animator that scales in when brought in,
 * earns a flat amount that grows with its number, and remembers its first state. Its global
 * number counts the horses of the ranches before its own, as the ranch sequence does.
 */
public sealed class StandInHorseSpawner : IHorseSpawner
{
    public const string DefaultModel = "horse";
    public const float ArriveSeconds = 0.4f;

    /// <summary>The model of each horse; the default horse when unset.</summary>
    public Func<IBoxHorseData, string>? ModelIdFor;

    public IBoxHorseData Describe(string horseId, Ranch ranch, int horseNumber) =>
        new StandInHorseData(horseId, ranch, Math.Max(1, horseNumber));

    public IBoxHorse Spawn(IBoxHorseData horse, Transform stall)
    {
        var go = new GameObject(horse.UniqueId) { Layer = GameLayers.Horse };
        go.SetActive(false);
        go.Transform.SetParent(stall, false);
        var renderer = go.AddComponent<ModelRenderer>();
        renderer.ModelId = ModelIdFor?.Invoke(horse) ?? DefaultModel;
        renderer.BlobShadowRadius = 0.9f;
        go.AddComponent<Animator>();
        var standIn = go.AddComponent<StandInBoxHorse>();
        standIn.Data = horse;
        go.SetActive(true);
        return standIn;
    }

    /// <summary>Horses counted on the ranches before <paramref name="ranch"/>.</summary>
    public static int RanchBase(Ranch ranch) => BoxTuning.Current.RanchBase(ranch);
}

public sealed class StandInHorseData : IBoxHorseData
{
    public const int BaseRevenue = 10;
    public const int RevenuePerNumber = 5;

    public StandInHorseData(string uniqueId, Ranch ranch, int horseNumber)
    {
        UniqueId = uniqueId;
        Ranch = ranch;
        HorseNumber = horseNumber;
    }

    public string UniqueId { get; }
    public Ranch Ranch { get; }
    /// <summary>Its number on its own ranch, from 1.</summary>
    public int HorseNumber { get; }
    public int GlobalHorseNumber => HorseNumber + StandInHorseSpawner.RanchBase(Ranch);
    public int Revenue => BaseRevenue + RevenuePerNumber * (GlobalHorseNumber - 1);
}

/// <summary>The stand-in horse: it only shows itself and remembers what the box asked of it.</summary>
public sealed class StandInBoxHorse : Component, IBoxHorse
{
    private IBoxHorseData _data = new StandInHorseData("horse", Ranch.ranch1, 1);
    public readonly List<string> Calls = new();

    public IBoxHorseData Data { get => _data; set => _data = value; }
    public BoxHorseFirstState FirstState { get; private set; }
    public bool InBox { get; private set; } = true;
    public bool Ready { get; private set; }

    public void BeginSetup(bool entireSetup)
    {
        Calls.Add(entireSetup ? "BeginSetup:entire" : "BeginSetup");
        if (!entireSetup)
        {
            // Brought in during play: it grows in with a little overshoot.
            Transform.LocalScale = new Vector3(0.01f);
            Transform.TweenScale(1f, StandInHorseSpawner.ArriveSeconds).SetEase(Ease.OutBack);
        }
        else FinishSetup();
    }

    public void FinishSetup()
    {
        Calls.Add("FinishSetup");
        Ready = true;
    }

    public void ApplyFirstState(BoxHorseFirstState state)
    {
        Calls.Add("FirstState:" + state);
        FirstState = state;
        if (state == BoxHorseFirstState.Dirty) GetComponent<ModelRenderer>()?.SetOverlay("dirt", 1f);
    }

    public void ReturnToBox() { Calls.Add("ReturnToBox"); InBox = true; }
    public void LeaveBox() { Calls.Add("LeaveBox"); InBox = false; }
}
