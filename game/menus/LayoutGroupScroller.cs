using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Engine.UI;


namespace Hoofhaven.Game.Menus;

/*
 * Pages a horizontal row of equal-width items that shows three at a time. Each press moves the
 * row by one item over 0.3 s and lands it on a whole pixel. A press while a move is still running
 * first finishes that move, so the row always rests on a multiple of the item width. The arrows
 * show only while they can move the row.
 */
public sealed class LayoutGroupScroller : Component
{
    public const int VisibleItems = 3;
    public const float ScrollDuration = 0.3f;

    public float ItemWidth;
    public Button? ScrollToLeftButton;
    public Button? ScrollToRightButton;

    private RectTransform? _row;
    private float _target;
    private readonly Action _left, _right, _landed;

    private static readonly Func<object, float> _getX = static h => ((LayoutGroupScroller)h).Row.AnchoredPosition.X;
    private static readonly Action<object, float> _setX = static (h, x) =>
    {
        var row = ((LayoutGroupScroller)h).Row;
        row.AnchoredPosition = row.AnchoredPosition with { X = x };
    };

    public LayoutGroupScroller()
    {
        _left = ScrollToLeft;
        _right = ScrollToRight;
        _landed = Land;
    }

    private RectTransform Row => _row ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public float X => Row.AnchoredPosition.X;
    public float MinXPos => -ItemWidth * (Transform.ChildCount - VisibleItems);

    public bool CanScrollToRight() => ItemWidth > 0f && MinXPos <= X - ItemWidth;
    public bool CanScrollToLeft() => ItemWidth > 0f && X + ItemWidth <= 0f;

    public void ScrollToRight() => Scroll(-1);
    public void ScrollToLeft() => Scroll(+1);

    private void Scroll(int direction)
    {
        if (!CanScroll(direction)) return;
        // Finish a move still running so this one starts from a whole step.
        World.Tweens.Complete(this);
        if (!CanScroll(direction)) return;
        _target = X + direction * ItemWidth;
        Tweens.To(this, _getX, _setX, _target, ScrollDuration).OnComplete(_landed);
    }

    private bool CanScroll(int direction) => direction < 0 ? CanScrollToRight() : CanScrollToLeft();

    private void Land() => _setX(this, MathF.Round(_target));

    protected override void OnEnable()
    {
        Row.AnchoredPosition = Row.AnchoredPosition with { X = 0f };
        ScrollToLeftButton?.OnClick.AddListener(_left);
        ScrollToRightButton?.OnClick.AddListener(_right);
        RefreshButtons();
    }

    protected override void OnDisable()
    {
        ScrollToLeftButton?.OnClick.RemoveListener(_left);
        ScrollToRightButton?.OnClick.RemoveListener(_right);
        // A move left running would carry on from the reset position when the row comes back.
        World.Tweens.Kill(this);
    }

    protected override void Update() => RefreshButtons();

    private void RefreshButtons()
    {
        if (ScrollToLeftButton != null) SetActive(ScrollToLeftButton.GameObject, CanScrollToLeft());
        if (ScrollToRightButton != null) SetActive(ScrollToRightButton.GameObject, CanScrollToRight());
    }

    private static void SetActive(GameObject o, bool active)
    {
        if (o.ActiveSelf != active) o.SetActive(active);
    }
}
