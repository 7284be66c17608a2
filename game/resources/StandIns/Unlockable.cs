using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Save;

namespace Hoofhaven.ResourceSystem.StandIns;

/*
 * Stand-ins for the purchase-zone classes until they land on main. They keep the real names and
 * hook signatures, so a farm written against them compiles unchanged against the real ones once
 * the using is swapped. Only the life cycle a farm relies on is here: load the data on creation,
 * unlock (and buy, when the data says so) silently at start, unlock when the condition comes true
 * during play. No purchase zone, payment or unlock show.
 */
public abstract class UnlockableData
{
    public string uniqueId = "";
    public Level ranch = Level.ranch1;
    public bool buyOnUnlock;
    public bool bought;
    public int buyPrice = 100;
    public int moneyPaid;

    public virtual int BuyPrice => buyPrice;
    public abstract bool Unlockable { get; }
    public virtual void SetUnlockable(bool value) { }
    public virtual void TryLoadDataFromSave() { }
    public virtual void WriteRecord() { }
    public virtual void SaveUnlockableData() { }
}

public abstract class Unlockable : Component
{
    private UnlockableData? _data;
    private bool _unlocked;
    private bool _bought;

    public UnlockableData? Data { get => _data; set => _data = value; }
    public bool IsUnlocked => _unlocked;
    public bool IsBought => _bought;

    protected abstract void UnlockableStart();
    protected abstract void UnlockableUpdate();
    protected abstract void UnlockableAwake();
    protected abstract void OnUnlock(bool fromSave);
    protected abstract void OnBuy(bool fromSave);
    protected abstract void OnTransferStep();

    protected override void Awake()
    {
        if (_data == null)
        {
            Log.Error($"Unlockable : {GameObject.Name} has no data; it stays locked.");
            return;
        }
        _data.TryLoadDataFromSave();
        UnlockableAwake();
    }

    protected override void Start()
    {
        if (_data == null) return;
        UnlockableStart();
        if (!_data.Unlockable) return;
        Unlock(true);
        if (_data.bought && !_bought) Buy(true);
    }

    protected override void Update()
    {
        if (_data == null) return;
        if (!_unlocked && !_bought && _data.Unlockable) Unlock(false);
        UnlockableUpdate();
    }

    public void Unlock(bool fromSave)
    {
        if (_bought || _data == null) return;
        _unlocked = true;
        if (_data.buyOnUnlock) Buy(fromSave);
        if (!fromSave) _data.SaveUnlockableData();
        OnUnlock(fromSave);
    }

    public void Buy(bool fromSave)
    {
        if (_data == null) return;
        _unlocked = _bought = true;
        if (!fromSave) _data.SaveUnlockableData();
        OnBuy(fromSave);
    }
}

public abstract class HorseUnlockable : Unlockable
{
    protected override void UnlockableUpdate() { }
}
