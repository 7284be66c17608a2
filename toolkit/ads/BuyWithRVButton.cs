using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;


namespace Hoofhaven.Toolkit.Ads;

/*
 * A buy button that pays with a rewarded video: menus show it in place of the normal buy button
 * when the player cannot afford the purchase. It is clickable only while a video is ready; a click
 * shows one video and, when it was watched to the end, raises onBought. Disabling it drops every
 * onBought subscriber, so users subscribe each time after enabling it.
 */
public sealed class BuyWithRVButton : Component
{
    public string Placement = "ui";
    private Button? _button;
    private Action? _onBought;
    private bool _listening;

    public event Action? OnBought { add => _onBought += value; remove => _onBought -= value; }

    public Button? Button => _button;
    public bool HasSubscribers => _onBought != null;

    /// <summary>Shows the normal buy button when the player can pay, this one otherwise.</summary>
    public void SwapIn(GameObject? payButton, bool canPay)
    {
        payButton?.SetActive(canPay);
        GameObject.SetActive(!canPay);
    }

    protected override void OnEnable()
    {
        _button = GetComponentInChildren<Button>(includeInactive: true);
        _button?.OnClick.RemoveAllListeners();
        AdsManager.NotifyRVOpportunity(Placement);
        AdsManager.OnRVAvailable += MakeClickable;
        AdsManager.OnRVUnavailable += MakeUnclickable;
        _listening = true;
        if (AdsManager.IsRVAvailable()) MakeClickable();
        else MakeUnclickable();
    }

    protected override void OnDisable()
    {
        _onBought = null;
        _button?.OnClick.RemoveAllListeners();
        if (!_listening) return;
        _listening = false;
        AdsManager.OnRVAvailable -= MakeClickable;
        AdsManager.OnRVUnavailable -= MakeUnclickable;
    }

    private void MakeClickable()
    {
        if (_button == null) return;
        // However often availability flips, one click shows one video.
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(ShowVideo);
        _button.Interactable = true;
    }

    private void MakeUnclickable()
    {
        if (_button == null) return;
        _button.OnClick.RemoveAllListeners();
        _button.Interactable = false;
    }

    public void ShowVideo()
    {
        if (!AdsManager.IsRVAvailable()) return;
        AdsManager.ShowRV(Placement, watched =>
        {
            if (watched) _onBought?.Invoke();
        });
    }
}
