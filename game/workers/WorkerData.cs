using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tuning;

namespace Hoofhaven.Game.Workers;

/*
 * One hireable worker. Whether it is hired lives in its ranch's record (read from the records in
 * memory, never from the file), created not hired on the first question. Its price is the base of
 * the remote price variant in play (the first variant when none matches, the plain price when it
 * has none) plus the ranch's surcharge: later ranches' workers cost more.
 */
public sealed class WorkerData
{
    public readonly record struct PriceVariant(int Variant, int Price);

    public const int SurchargePerBox = 150;
    public const int Ranch4ExtraBoxes = 10;

    public string Id = "";
    public WorkerType Type;
    public Ranch Ranch = Ranch.ranch1;
    public string Name = "";
    public int BasePrice;
    public List<PriceVariant> PriceVariants = new();
    /// <summary>What is made in the ranch when it is hired: an inactive object carrying the kind's AIWorker.</summary>
    public GameObject? Template;
    /// <summary>The picture shown on its card (a sprite, or the name of the target its portrait is drawn into).</summary>
    public string Portrait = "";
    /// <summary>A worker to hire first; none for the first of a kind.</summary>
    public WorkerData? Dependency;

    public WorkerSaveData Record
    {
        get
        {
            var ranch = RanchRecords.Get(Ranch);
            // A plain loop: read every frame by the cards and the headless player, it must not allocate.
            var list = ranch.Workers;
            for (var i = 0; i < list.Count; i++)
                if (list[i].Id == Id) return list[i];
            var record = new WorkerSaveData(Id);
            ranch.AddWorkerSaveData(record);
            return record;
        }
    }

    public bool IsUnlocked() => Record.Unlocked;

    /// <summary>Hireable now: nothing to wait for, or its dependency is hired.</summary>
    public bool Unlockable => Dependency == null || Dependency.IsUnlocked();

    public int Price => BasePriceFor(RemoteConfigsManager.WorkerPricesVariant) + Surcharge(Ranch);

    public int BasePriceFor(int variant)
    {
        if (PriceVariants.Count == 0) return BasePrice;
        foreach (var v in PriceVariants)
            if (v.Variant == variant) return v.Price;
        return PriceVariants[0].Price;
    }

    public static int Surcharge(Ranch ranch)
    {
        long boxes = ranch switch
        {
            Ranch.ranch2 => RemoteConfigsManager.Ranch2Unlock,
            Ranch.ranch3 => (long)RemoteConfigsManager.Ranch2Unlock + RemoteConfigsManager.Ranch3Unlock,
            Ranch.ranch4 => (long)RemoteConfigsManager.Ranch2Unlock + RemoteConfigsManager.Ranch3Unlock + Ranch4ExtraBoxes,
            _ => 0,
        };
        return (int)Math.Min(int.MaxValue / 2, boxes * SurchargePerBox);
    }

    /// <summary>The kind's name as analytics and the data file spell it.</summary>
    public static string TypeName(WorkerType type) => type switch
    {
        WorkerType.Feeder => "feeder",
        WorkerType.Renter => "renter",
        _ => "washer",
    };
}

/// <summary>A worker area's hireable workers by kind.</summary>
public sealed class WorkerDatas
{
    public List<WorkerData> Feeders = new();
    public List<WorkerData> Renters = new();
    public List<WorkerData> Washers = new();

    public List<WorkerData> Of(WorkerType type) => type switch
    {
        WorkerType.Feeder => Feeders,
        WorkerType.Renter => Renters,
        _ => Washers,
    };

    private readonly List<WorkerData> _all = new();

    /// <summary>Feeders, renters, washers, in that order (gathered again only when a list changed size).</summary>
    public IReadOnlyList<WorkerData> WorkerDataList
    {
        get
        {
            if (_all.Count != Feeders.Count + Renters.Count + Washers.Count)
            {
                _all.Clear();
                _all.AddRange(Feeders);
                _all.AddRange(Renters);
                _all.AddRange(Washers);
            }
            return _all;
        }
    }
}

/// <summary>Money spent on hiring in this session, for whoever keeps the books.</summary>
public static class WorkerHiring
{
    private sealed class Books { public long Spent; public int Hired; }

    public static long SpentThisSession => World.HasCurrent ? World.Current.State<Books>().Spent : 0;
    public static int HiredThisSession => World.HasCurrent ? World.Current.State<Books>().Hired : 0;

    internal static void Paid(int price)
    {
        var books = World.Current.State<Books>();
        books.Spent += price;
        books.Hired++;
    }
}
