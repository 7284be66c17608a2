using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;


namespace Hoofhaven.Game.Tutorials;

/*
 * The starter money on the first ranch: standing on it pays the amount once and completes the
 * first tutorial step. It is paid once per save, not once per load of the ranch: the payment is
 * remembered in the ranch record under the pile's id, and a ranch loaded after it shows no pile.
 * Should the first tutorial come back to its money step after that, the step is passed at once
 * rather than waiting for money that will not come.
 */
public sealed class TutorialMoneyPile : Component
{
    public const string DefaultId = "tutorial_money_pile";

    public int Amount = 50;
    public ParticleEffect? Particles;
    /// <summary>The visible pile.</summary>
    public GameObject? MoneyPile;
    public ITutorialTrigger? Trigger;
    /// <summary>The record the payment is remembered by.</summary>
    public string Id = DefaultId;
    public Ranch Ranch = Ranch.ranch1;

    private readonly Action<GameObject> _triggerValid;
    private bool _collected;

    public TutorialMoneyPile() => _triggerValid = TriggerValid;

    public bool Collected => _collected;
    /// <summary>Money this pile has handed out since it was made (a pile restored as collected has paid nothing).</summary>
    public int Paid { get; private set; }

    protected override void Start()
    {
        _collected = WasCollected();
        if (_collected) Hide();
        else Show();
    }

    public void Show()
    {
        MoneyPile?.SetActive(true);
        Trigger ??= GetComponentInChildren<ITutorialTrigger>(includeInactive: true);
        if (Trigger == null) return;
        Trigger.Activate();
        Trigger.SetCompleteHandler(_triggerValid);
    }

    public void Hide()
    {
        MoneyPile?.SetActive(false);
        Trigger ??= GetComponentInChildren<ITutorialTrigger>(includeInactive: true);
        if (Trigger == null) return;
        Trigger.SetCompleteHandler(null);
        Trigger.Deactivate();
    }

    /// <summary>The trigger's stay has passed with <paramref name="obj"/> on the pile.</summary>
    public void TriggerValid(GameObject obj)
    {
        if (_collected) return;
        _collected = true;
        // Remembered before the money's save, so the one write holds both.
        MarkCollected();
        Particles?.Play();
        Pay(obj);
        Paid += Amount;
        AudioManager.Instance?.Play(SFX.MoneyGet);
        TutorialManager.CompleteStep(TutorialStepIds.GetMoney);
        Hide();
    }

    protected override void Update()
    {
        if (_collected && TutorialManager.GetCurrentStep()?.Id == TutorialStepIds.GetMoney)
            TutorialManager.CompleteStep(TutorialStepIds.GetMoney);
    }

    // Through the collector's wallet, which writes it into the player record; a collector without
    // one is paid into the record directly, so the money is never lost. Either way the file is written.
    private void Pay(GameObject collector)
    {
        if (Amount <= 0) return;
        var wallet = collector.GetComponentInChildren<Wallet>(includeInactive: true)
            ?? collector.Transform.Root.GameObject.GetComponentInChildren<Wallet>(includeInactive: true);
        if (wallet != null)
        {
            wallet.GainMoney(Amount);
            wallet.Save();
        }
        else
        {
            var player = SaveManager.SaveData.PlayerSave;
            player.Money = (int)Math.Min((long)player.Money + Amount, int.MaxValue);
        }
        SaveManager.SaveToDisk();
    }

    private bool WasCollected() =>
        SaveManager.SaveData.GetRanchSave(Ranch).GetUnlockableSaveData(Id) is { Bought: true };

    private void MarkCollected()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(Ranch);
        var record = ranchSave.GetUnlockableSaveData(Id);
        if (record == null)
        {
            record = new UnlockableSaveData(Id);
            ranchSave.AddUnlockableSaveData(record);
        }
        record.Bought = true;
    }
}
