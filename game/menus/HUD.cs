using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Economy;
using Hoofhaven.Toolkit.Menus;


namespace Hoofhaven.Game.Menus;

/*
 * The heads-up display: the money counter, refreshed after every frame's updates, and the side
 * buttons. Money comes through MoneySource (the game flow points it at the player's record).
 * With a count-up time set, a change rolls the figure over that time instead of jumping; the
 * label's string is only rebuilt when the shown figure changes, so a steady frame allocates nothing.
 */
public sealed class HUD : Menu
{
    /// <summary>The collection-book button; hidden unless the remote flag allows it.</summary>
    public GameObject? HorsedexBtn { get; set; }
    public readonly List<GameObject> SideButtons = new();
    public Text? MoneyAmountText;
    /// <summary>Seconds a money change takes to roll; 0 shows the amount at once.</summary>
    public float MoneyCountUpDuration;

    /// <summary>The player's money; set by the game flow.</summary>
    public Func<int>? MoneySource;
    /// <summary>The remote "showHorsedex" flag; set by the game flow.</summary>
    public Func<bool>? ShowHorsedex;

    private bool _horsedexAllowed;
    private bool _sideButtonsShown = true;
    private bool _hasFigure;
    private int _rollFrom, _rollTo, _shownFigure;
    private float _rollElapsed;
    private int _writtenFigure;
    private bool _written;

    public int ShownMoney => _shownFigure;

    protected override void Start() => RefreshHorsedexButton();

    /// <summary>Hides the book button, then shows it again if the remote flag is set (call again when the flag arrives late).</summary>
    public void RefreshHorsedexButton()
    {
        if (HorsedexBtn == null) return;
        HorsedexBtn.SetActive(false);
        _horsedexAllowed = ShowHorsedex?.Invoke() ?? false;
        if (_horsedexAllowed && _sideButtonsShown) HorsedexBtn.SetActive(true);
    }

    public void HideSideButtons()
    {
        _sideButtonsShown = false;
        foreach (var b in SideButtons) b?.SetActive(false);
    }

    public void ShowSideButtons()
    {
        _sideButtonsShown = true;
        // The book button stays away when the remote flag hides it.
        foreach (var b in SideButtons) b?.SetActive(b != HorsedexBtn || _horsedexAllowed);
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        // Coming back on screen shows the amount as it is, without rolling from an old one.
        _hasFigure = false;
    }

    protected override void LateUpdate()
    {
        if (MoneySource == null || MoneyAmountText == null) return;
        var money = MoneySource();
        if (!_hasFigure || MoneyCountUpDuration <= 0f)
        {
            _hasFigure = true;
            _rollFrom = _rollTo = _shownFigure = money;
            _rollElapsed = MoneyCountUpDuration;
        }
        else
        {
            if (money != _rollTo)
            {
                _rollFrom = _shownFigure;
                _rollTo = money;
                _rollElapsed = 0f;
            }
            _rollElapsed += Time.UnscaledDeltaTime;
            var k = Math.Min(1f, _rollElapsed / MoneyCountUpDuration);
            _shownFigure = k >= 1f ? _rollTo : (int)Math.Round(_rollFrom + ((long)_rollTo - _rollFrom) * (double)k);
        }
        if (_written && _writtenFigure == _shownFigure) return;
        _written = true;
        _writtenFigure = _shownFigure;
        MoneyAmountText.NumberFormatter ??= MoneyText.Formatter;
        MoneyAmountText.SetNumber(_shownFigure);
    }
}
