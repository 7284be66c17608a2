using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Economy;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Tutorials;


namespace Hoofhaven.Game.Autoplay;

/*
 * Follows the money by looking only. Money into the wallet is counted where it comes from: a
 * pile whose pick-up zone a wallet completed pays what it held before the frame; the starter pile
 * pays what it hands out; the offline-income popup pays what is claimed. Money
 * out is counted where it lands: the paid part of every purchase zone and every upgrade zone
 * (a level bought counts its whole price). Whatever the wallet moved by that those do not explain
 * is Unexplained, and money is conserved while that stays 0. A zone reads its level and what was
 * paid from the save when its object first wakes (an area opened later wakes later), so a zone is
 * first looked at once it is active: a restored level or partial payment is where it starts, not spending.
 */
public sealed class AutoplayLedger : IDisposable
{
    private readonly Dictionary<MoneyRewarder, int> _pileBefore = new();
    private readonly HashSet<MoneyRewarder> _pilePaid = new();
    private readonly Dictionary<Detector, (MoneyRewarder Pile, Action<GameObject> Handler)> _watched = new();
    private readonly Dictionary<TutorialMoneyPile, int> _starterPaid = new();
    private readonly Dictionary<Unlockable, int> _purchasePaid = new();
    private readonly Dictionary<UpgradableZone, (int Level, int Spent)> _upgradePaid = new();
    private ClaimPassiveIncomePopup? _popup;
    private readonly Action<int> _onClaim;
    private Wallet? _wallet;
    private int _walletLast;

    public AutoplayLedger() => _onClaim = amount => FromOffline += Math.Max(0, amount);

    public long FromPiles { get; private set; }
    public long FromStarter { get; private set; }
    public long FromOffline { get; private set; }
    public long IntoPurchases { get; private set; }
    public long IntoUpgrades { get; private set; }
    /// <summary>Paid for hired workers since the ledger started.</summary>
    public long IntoHires => Workers.WorkerHiring.SpentThisSession - _hiresAtStart;
    private readonly long _hiresAtStart = Workers.WorkerHiring.SpentThisSession;
    /// <summary>Levels bought on upgrade zones.</summary>
    public int LevelsBought { get; private set; }
    /// <summary>How far the wallet moved since the first look (across wallet objects).</summary>
    public long WalletMoved { get; private set; }

    public long Earned => FromPiles + FromStarter + FromOffline;
    /// <summary>The player's rows and the horses' levels bought.</summary>
    public AutoplayUpgradeTally PlayerAndHorseUpgrades { get; } = new();

    public long Spent => IntoPurchases + IntoUpgrades + IntoHires + PlayerAndHorseUpgrades.Spent;
    public long Unexplained => WalletMoved - (Earned - Spent);
    public bool Conserved => Unexplained == 0;

    /// <summary>Remembers what the piles hold before the frame runs.</summary>
    public void BeforeStep(AutoplaySight sight)
    {
        foreach (var pile in sight.Piles)
        {
            if (pile.IsDestroyed) continue;
            _pileBefore[pile] = pile.Money;
            Watch(pile);
        }
        if (!ReferenceEquals(_popup, sight.ClaimPopup))
        {
            if (_popup != null) _popup.OnClaim -= _onClaim;
            _popup = sight.ClaimPopup;
            if (_popup != null) _popup.OnClaim += _onClaim;
        }
    }

    /// <summary>Counts what moved during the frame.</summary>
    public void AfterStep(AutoplaySight sight)
    {
        foreach (var pile in _pilePaid)
            if (_pileBefore.TryGetValue(pile, out var held)) FromPiles += held;
        _pilePaid.Clear();

        foreach (var starter in sight.StarterPiles)
        {
            if (starter.IsDestroyed) continue;
            // Counted by what it paid: a pile restored as collected from the save turns collected without paying.
            var paid = starter.Paid;
            _starterPaid.TryGetValue(starter, out var was);
            if (paid > was) FromStarter += paid - was;
            _starterPaid[starter] = paid;
        }

        foreach (var u in sight.Purchases)
        {
            if (u.IsDestroyed || u.Data == null) continue;
            var paid = u.Data.MoneyPaid;
            if (_purchasePaid.TryGetValue(u, out var before))
            {
                if (paid > before) IntoPurchases += paid - before;
            }
            else if (!u.GameObject.ActiveInHierarchy) continue;
            _purchasePaid[u] = paid;
        }

        foreach (var z in sight.Upgrades)
        {
            if (z.IsDestroyed || z.Data == null) continue;
            var now = (z.Level, z.Data.MoneySpent);
            var seen = _upgradePaid.TryGetValue(z, out var before);
            if (!seen && !z.GameObject.ActiveInHierarchy) continue;
            if (seen && now != before)
            {
                long paid = now.MoneySpent - before.Spent;
                for (var level = before.Level; level < now.Level; level++) paid += z.GetPrice(level);
                if (paid > 0) IntoUpgrades += paid;
                LevelsBought += Math.Max(0, now.Level - before.Level);
            }
            _upgradePaid[z] = now;
        }

        PlayerAndHorseUpgrades.AfterStep(sight);

        var wallet = sight.Wallet;
        if (wallet is { IsDestroyed: false })
        {
            // A new wallet (the player was made again) should start where the old one stopped.
            WalletMoved += _wallet == null ? 0 : wallet.Money - _walletLast;
            _wallet = wallet;
            _walletLast = wallet.Money;
        }
    }

    private void Watch(MoneyRewarder pile)
    {
        var zone = pile.PlayerDetector;
        if (zone == null || zone.IsDestroyed || _watched.ContainsKey(zone)) return;
        StartWatching(pile, zone);
    }

    // Apart from Watch: the closure's captures would otherwise be allocated on every call, watched or not.
    private void StartWatching(MoneyRewarder pile, Detector zone)
    {
        Action<GameObject> handler = who =>
        {
            if (who.GetComponentInChildren<Wallet>() != null) _pilePaid.Add(pile);
        };
        zone.OnDetectorCompleteEvent += handler;
        _watched[zone] = (pile, handler);
    }

    public void Dispose()
    {
        foreach (var (zone, entry) in _watched)
            if (!zone.IsDestroyed) zone.OnDetectorCompleteEvent -= entry.Handler;
        _watched.Clear();
        if (_popup != null) _popup.OnClaim -= _onClaim;
        _popup = null;
    }
}
