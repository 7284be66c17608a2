using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Economy;
using Hoofhaven.Toolkit.Menus;
using System.Globalization;

namespace Hoofhaven.Game.Menus;

/// <summary>
/// Offers the money the ranch made while the player was away. The game flow handles the claim
/// through <see cref="OnClaim"/>. A click claims once: the handler leaves the button as it runs,
/// and hiding the popup clears every listener of the button.
/// </summary>
public sealed class ClaimPassiveIncomePopup : Menu
{
    public const string AmountFormat = "<sprite=\"Cash\" index=0>{0}";

    public Text? MoneyAmt;
    public Button? ClaimButton;
    private int _amount;
    private readonly Action _claim;

    public ClaimPassiveIncomePopup() => _claim = Claim;

    public int Amount => _amount;

    /// <summary>Raised with the amount when the player claims it.</summary>
    public event Action<int>? OnClaim;

    public void Setup(int amount)
    {
        this._amount = amount;
        if (MoneyAmt != null) MoneyAmt.Value = string.Format(CultureInfo.InvariantCulture, AmountFormat, MoneyText.Format(amount));
        if (ClaimButton == null) return;
        // Set up twice before a hide: still one claim per click.
        ClaimButton.OnClick.RemoveListener(_claim);
        ClaimButton.OnClick.AddListener(_claim);
    }

    private void Claim()
    {
        ClaimButton?.OnClick.RemoveListener(_claim);
        OnClaim?.Invoke(_amount);
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        ClaimButton?.OnClick.RemoveAllListeners();
    }
}
