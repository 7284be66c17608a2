using System.Numerics;
using Hoofhaven.Engine.Animation;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Game;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Save;

namespace Hoofhaven.Tests.Game;

/*
 * Box horses for the box tests, without the horses feature: a model with an animator that grows in
 * when brought in during play, earns a flat amount that grows with its number, and shows what the
 * box made of it (ready, restored whole, first state, in its box or not).
 */
public sealed class TestHorseSpawner : IHorseSpawner
{
    public const float ArriveSeconds = 0.4f;

    public IBoxHorseData Describe(string horseId, Ranch ranch, int horseNumber) =>
        new TestHorseData(horseId, ranch, Math.Max(1, horseNumber));

    public IBoxHorse Spawn(IBoxHorseData horse, Transform stall)
    {
        var go = new GameObject(horse.UniqueId) { Layer = GameLayers.Horse };
        go.SetActive(false);
        go.Transform.SetParent(stall, false);
        go.AddComponent<ModelRenderer>().ModelId = "horse";
        go.AddComponent<Animator>();
        var boxHorse = go.AddComponent<TestBoxHorse>();
        boxHorse.Data = horse;
        go.SetActive(true);
        return boxHorse;
    }
}

public sealed class TestHorseData : IBoxHorseData
{
    public const int BaseRevenue = 10;
    public const int RevenuePerNumber = 5;

    public TestHorseData(string uniqueId, Ranch ranch, int horseNumber)
    {
        UniqueId = uniqueId;
        Ranch = ranch;
        HorseNumber = horseNumber;
    }

    public string UniqueId { get; }
    public Ranch Ranch { get; }
    public int HorseNumber { get; }
    public int GlobalHorseNumber => HorseNumber + HorseData.RanchBase(Ranch);
    public int Revenue => BaseRevenue + RevenuePerNumber * (GlobalHorseNumber - 1);
}

public sealed class TestBoxHorse : Component, IBoxHorse
{
    public IBoxHorseData Data { get; set; } = new TestHorseData("horse", Ranch.ranch1, 1);
    public BoxHorseFirstState FirstState { get; private set; }
    /// <summary>Whether the box last said it is in (true) or out (false); none before either.</summary>
    public bool? InBox { get; private set; }
    public bool Ready { get; private set; }
    public bool RestoredWhole { get; private set; }

    public void BeginSetup(bool entireSetup)
    {
        RestoredWhole = entireSetup;
        if (entireSetup)
        {
            FinishSetup();
            return;
        }
        Transform.LocalScale = new Vector3(0.01f);
        Transform.TweenScale(1f, TestHorseSpawner.ArriveSeconds).SetEase(Ease.OutBack);
    }

    public void FinishSetup() => Ready = true;

    public void ApplyFirstState(BoxHorseFirstState state)
    {
        // The box puts the first state on a horse that is set up, never before.
        Assert.True(Ready, "first state before the setup finished");
        FirstState = state;
    }

    public void ReturnToBox() => InBox = true;
    public void LeaveBox() => InBox = false;
}
