/*
 * Offers rewarded videos through the Advertisement facade and reports how they ended.
 * RewardedButton follows availability while it is enabled; a click raises the before event, shows
 * the video, then raises the after event with whether it was watched to the end.
 * ButtonYesNoRewarded starts no video itself: it times the fade of its no button and passes clicks
 * on through its own events.
 */
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Toolkit.Analytics;


namespace Hoofhaven.Toolkit.Ads;

/// <summary>An event with whether the video was watched to the end.</summary>
public sealed class ClickAfterRewardedEvent
{
    private readonly UiEvent<bool> _event = new();
    public void AddListener(Action<bool> a) => _event.AddListener(a);
    public void RemoveListener(Action<bool> a) => _event.RemoveListener(a);
    public void Invoke(bool rewarded) => _event.Invoke(rewarded);
}

/// <summary>A button that offers a rewarded video; subclasses show what availability means for them.</summary>
public abstract class RewardedButton : Component
{
    public string RewardedPlacement = Advertisement.Undefined;
    public readonly UiEvent OnClickBeforeRewarded = new();
    public readonly ClickAfterRewardedEvent OnClickAfterRewarded = new();

    protected override void OnEnable()
    {
        // The present state is applied by hand, since the subscriptions below only bring later
        // news; with no facade the button shows as not available.
        var facade = Advertisement.Instance;
        if (facade != null && facade.IsRewardedVideoAvailable) OnRewardedVideoAvailable();
        else OnRewardedVideoNotAvailable();
        facade?.ProposeRewardedVideo(RewardedPlacement);
        Advertisement.OnRewardedVideoAvailable += OnRewardedVideoAvailable;
        Advertisement.OnRewardedVideoNotAvailable += OnRewardedVideoNotAvailable;
    }

    protected override void OnDisable()
    {
        // The events are static, so a handler left on them would still be called while the button
        // is disabled.
        Advertisement.OnRewardedVideoAvailable -= OnRewardedVideoAvailable;
        Advertisement.OnRewardedVideoNotAvailable -= OnRewardedVideoNotAvailable;
    }

    public virtual void OnClick()
    {
        OnClickBeforeRewarded.Invoke();
        var facade = Advertisement.Instance;
        // The before event has already run here. With no video to show, the after event is not
        // raised, so listeners must not rely on getting both.
        if (facade == null || !facade.IsRewardedVideoAvailable) return;
        facade.ShowRewardedVideo(RewardedPlacement, rewarded => OnClickAfterRewarded.Invoke(rewarded));
    }

    protected virtual void OnRewardedVideoAvailable() { }
    protected virtual void OnRewardedVideoNotAvailable() { }
}

/// <summary>A yes (watch) / no pair; the "no" button fades in after a short delay so it is not tapped by reflex.</summary>
public sealed class ButtonYesNoRewarded : Component
{
    public const float NoFadeSeconds = 0.25f;

    public CanvasGroup? NoButtonCanvasGroup;
    public float NoButtonDelay = 1f;
    public readonly UiEvent OnNo = new();
    public readonly UiEvent OnYesBeforeRewarded = new();
    public readonly ClickAfterRewardedEvent OnYesAfterRewarded = new();
    private float _shownFor;

    protected override void OnEnable()
    {
        // Every enabling restarts the delay, and Apply hides the button at once rather than at the
        // next Update.
        _shownFor = 0;
        Apply();
    }

    protected override void Update()
    {
        if (NoButtonCanvasGroup == null || _shownFor >= NoButtonDelay + NoFadeSeconds) return;
        _shownFor += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (NoButtonCanvasGroup == null) return;
        // With the default delay, 1.1 s gives (1.1 - 1) / 0.25 = 0.4; before 1 s it clamps to 0.
        // Clicks count from the start of the fade, not its end.
        var t = Math.Clamp((_shownFor - NoButtonDelay) / NoFadeSeconds, 0f, 1f);
        NoButtonCanvasGroup.Alpha = t;
        var clickable = _shownFor >= NoButtonDelay;
        NoButtonCanvasGroup.Interactable = clickable;
        NoButtonCanvasGroup.BlocksRaycasts = clickable;
    }

    public void OnClickNo() => OnNo.Invoke();
    public void OnClickYesBeforeRewarded() => OnYesBeforeRewarded.Invoke();
    public void OnClickYesAfterRewarded(bool value) => OnYesAfterRewarded.Invoke(value);
}
