using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Flow;
using Hoofhaven.Save;

namespace Hoofhaven.Tutorials;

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

    public int amount = 50;
    public ParticleEffect? particles;
    /// <summary>The visible pile.</summary>
    public GameObject? moneyPile;
    public ITutorialTrigger? trigger;
    /// <summary>The record the payment is remembered by.</summary>
    public string id = DefaultId;
    public Level ranch = Level.ranch1;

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
        moneyPile?.SetActive(true);
        trigger ??= GetComponentInChildren<ITutorialTrigger>(includeInactive: true);
        if (trigger == null) return;
        trigger.Activate();
        trigger.SetCompleteHandler(_triggerValid);
    }

    public void Hide()
    {
        moneyPile?.SetActive(false);
        trigger ??= GetComponentInChildren<ITutorialTrigger>(includeInactive: true);
        if (trigger == null) return;
        trigger.SetCompleteHandler(null);
        trigger.Deactivate();
    }

    /// <summary>The trigger's stay has passed with <paramref name="obj"/> on the pile.</summary>
    public void TriggerValid(GameObject obj)
    {
        if (_collected) return;
        _collected = true;
        // Remembered before the money's save, so the one write holds both.
        MarkCollected();
        particles?.Play();
        TutorialSeams.GiveMoney(obj, amount);
        Paid += amount;
        TutorialSeams.PlaySound(TutorialSeams.MoneyGetSound);
        TutorialManager.CompleteStep(TutorialStepIds.GetMoney);
        Hide();
    }

    protected override void Update()
    {
        if (_collected && TutorialManager.GetCurrentStep()?.id == TutorialStepIds.GetMoney)
            TutorialManager.CompleteStep(TutorialStepIds.GetMoney);
    }

    private bool WasCollected() =>
        SaveManager.SaveData.GetRanchSave(ranch).GetUnlockableSaveData(id) is { bought: true };

    private void MarkCollected()
    {
        var ranchSave = SaveManager.SaveData.GetRanchSave(ranch);
        var record = ranchSave.GetUnlockableSaveData(id);
        if (record == null)
        {
            record = new UnlockableSaveData(id);
            ranchSave.AddUnlockableSaveData(record);
        }
        record.bought = true;
    }
}
