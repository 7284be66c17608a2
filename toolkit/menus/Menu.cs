using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;


namespace Hoofhaven.Toolkit.Menus;

/// <summary>The panel a menu's transitions move, scale and fade.</summary>
public sealed class Body : Component
{
    private RectTransform? _rectTransform;
    private CanvasGroup? _canvasGroup;

    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    public CanvasGroup CanvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
}

/// <summary>Marks whether a menu takes part in the manager's invisible mode.</summary>
public sealed class MenuVisibility : Component
{
    public bool InInvisibleList;
    private Menu? _menu;
    public Menu? Menu => _menu ??= GetComponent<Menu>();
}

/*
 * A screen or popup: shown and hidden through a transition, with hooks and events at the start and
 * end of each. State runs NotInit → Hidden/Shown → Show → Shown → Hide → Hidden. Showing activates the
 * object after the start hook; an immediate hide deactivates it before the hooks run.
 * A transition cancelled by a newer one of the same menu never completes, so its block on input is
 * released at the cancellation and its callback still runs (a caller waiting on it is not left hanging);
 * a Show during a showing (or Hide during a hiding) runs its callback when the running one ends.
 */
public class Menu : Component
{
    public enum States { NotInit = 0, Hidden = 1, Hide = 2, Shown = 3, Show = 4 }

    protected States _state = States.NotInit;
    public Transition? TransitionIn;
    public Transition? TransitionOut;
    public bool ShowAtInit;
    public Body? AssignedBody;
    public CanvasGroup? OverrideCanvasGroup;
    private bool _invisibleMode;
    private MenuVisibility? _menuVisibility;

    public readonly UiEvent OnShowStartEvent = new();
    public readonly UiEvent OnShowEndEvent = new();
    public readonly UiEvent OnHideStartEvent = new();
    public readonly UiEvent OnHideEndEvent = new();

    // The block and callback of the transition now running, released if a newer one cancels it.
    private bool _pendingBlock;
    private Action? _pendingCallback;

    public string ID => GameObject.Name;
    public States State => _state;
    public bool IsDisplayed => _state is States.Hide or States.Shown or States.Show;
    public bool IsShownOrAlmost => _state is States.Shown or States.Show;
    public bool IsHiddenOrAlmost => _state is States.Hidden or States.Hide;
    public Body Body => AssignedBody ??= GetComponentInChildren<Body>(true) ?? GameObject.AddComponent<Body>();
    public MenuVisibility? GetMenuVisibility => _menuVisibility ??= GetComponent<MenuVisibility>();
    public bool InInvisibleList => GetMenuVisibility?.InInvisibleList ?? false;

    public bool InvisibleMode
    {
        get => _invisibleMode;
        set
        {
            _invisibleMode = value;
            if (OverrideCanvasGroup != null) OverrideCanvasGroup.Alpha = value ? 0f : 1f;
        }
    }

    protected virtual void OnShowStart() { }
    protected virtual void OnShowEnd() { }
    protected virtual void OnHideStart() { }
    protected virtual void OnHideEnd() { }

    public virtual void Initialize()
    {
        if (ShowAtInit) ShowImmediately(null, false);
        else
        {
            _state = States.Hidden;
            GameObject.SetActive(false);
        }
    }

    public void ShowImmediately(Action? callback = null, bool closeShownMenus = false)
    {
        if (closeShownMenus) MenuManager.Instance?.HideAllMenusImmediately();
        CancelRunning();
        _state = States.Shown;
        GameObject.SetActive(true);
        OnShowStart();
        OnShowStartEvent.Invoke();
        callback?.Invoke();
        OnShowEnd();
        OnShowEndEvent.Invoke();
    }

    public void Show(Action? callback = null, bool closeShownMenus = false, Transition? transition = null, bool autoBlock = true)
    {
        var manager = MenuManager.Instance;
        if (closeShownMenus) manager?.HideAllMenus(null);
        // Already showing: the caller's continuation runs when that showing ends.
        if (_state == States.Show) { _pendingCallback += callback; return; }
        if (_state == States.Shown) { callback?.Invoke(); return; }

        var t = transition ?? TransitionIn ?? manager?.TransitionIn;
        if (t == null || manager == null) { ShowImmediately(callback, false); return; }

        CancelRunning();
        _state = States.Show;
        OnShowStart();
        OnShowStartEvent.Invoke();
        GameObject.SetActive(true);
        if (autoBlock) manager.Block();
        Arm(autoBlock, callback);
        t.Play(this, () =>
        {
            var done = _pendingCallback;
            Disarm();
            _state = States.Shown;
            if (autoBlock) manager.Unblock(false);
            done?.Invoke();
            OnShowEnd();
            OnShowEndEvent.Invoke();
        });
    }

    public void HideImmediately(Action? callback = null)
    {
        CancelRunning();
        _state = States.Hidden;
        GameObject.SetActive(false);
        OnHideStart();
        OnHideStartEvent.Invoke();
        OnHideEnd();
        OnHideEndEvent.Invoke();
        callback?.Invoke();
    }

    public void Hide(Action? callback = null, Transition? transition = null, bool autoBlock = true)
    {
        if (_state == States.Hide) { _pendingCallback += callback; return; }
        if (_state == States.Hidden) { callback?.Invoke(); return; }
        var manager = MenuManager.Instance;
        var t = transition ?? TransitionOut ?? manager?.TransitionOut;
        if (t == null || manager == null) { HideImmediately(callback); return; }

        CancelRunning();
        _state = States.Hide;
        OnHideStart();
        OnHideStartEvent.Invoke();
        if (autoBlock) manager.Block();
        Arm(autoBlock, callback);
        t.Play(this, () =>
        {
            var done = _pendingCallback;
            Disarm();
            _state = States.Hidden;
            GameObject.SetActive(false);
            t.SetToFrom(this);
            if (autoBlock) manager.Unblock(false);
            OnHideEnd();
            OnHideEndEvent.Invoke();
            done?.Invoke();
        });
    }

    private void Arm(bool blocked, Action? callback) { _pendingBlock = blocked; _pendingCallback = callback; }
    private void Disarm() { _pendingBlock = false; _pendingCallback = null; }

    /// <summary>A newer show or hide replaces the running one: release its block and run its callback.</summary>
    private void CancelRunning()
    {
        var manager = MenuManager.Instance;
        if (manager == null || !manager.HasTransition(this)) { Disarm(); return; }
        manager.StopTransition(this);
        var block = _pendingBlock;
        var callback = _pendingCallback;
        Disarm();
        if (block) manager.Unblock(false);
        callback?.Invoke();
    }
}
