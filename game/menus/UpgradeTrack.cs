using System.Globalization;
using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Horses;

namespace Hoofhaven.Game.Menus;

/// <summary>One badge of the level track: "Level N" and, on a level that brings a new skin, that skin's icon.</summary>
public sealed class UpgradeTrackItem : Component
{
    public const string LevelFormat = "Level {0}";

    public Image? Icon;
    public Text? LevelText;
    /// <summary>The badge's face; the current level's is drawn in <see cref="CurrentColor"/>.</summary>
    public Image? Face;
    public Engine.Rendering.Rgba CurrentColor = new(92, 201, 74);
    public Engine.Rendering.Rgba OtherColor = new(255, 255, 255);

    public int Level { get; private set; }
    public bool IsCurrent { get; private set; }
    public bool IconShown => Icon != null && Icon.GameObject.ActiveSelf;
    public int Width => (int)(GetComponent<RectTransform>()?.SizeDelta.X ?? 0f);

    public void Setup(int level, HorseSkinData skin, bool isCurrent)
    {
        Level = level;
        IsCurrent = isCurrent;
        if (LevelText != null) LevelText.Value = string.Format(CultureInfo.InvariantCulture, LevelFormat, level);
        if (Face != null) Face.Color = isCurrent ? CurrentColor : OtherColor;
        var show = skin.UpgradeTrackIcon.Length > 0 && !isCurrent && level == skin.Level;
        if (Icon == null) return;
        Icon.GameObject.SetActive(show);
        if (show) Icon.Sprite = skin.UpgradeTrackIcon;
        Icon.Transform.LocalScale = Vector3.One;
        Icon.Color = Icon.Color.WithAlpha(1f);
    }

    public void SetCurrent(bool isCurrent)
    {
        IsCurrent = isCurrent;
        if (Face != null) Face.Color = isCurrent ? CurrentColor : OtherColor;
    }

    /// <summary>The skin is reached: its icon pops and fades away.</summary>
    public void HideIcon()
    {
        if (Icon == null || !Icon.GameObject.ActiveSelf) return;
        var icon = Icon;
        var t = icon.Transform;
        var seq = Tweens.Sequence();
        seq.Append(t.TweenPunchScale(new Vector3(0.5f), 0.3f));
        seq.Append(t.TweenScale(3f, 0.3f));
        seq.Join(Tweens.ToAlpha(() => icon.Color, c => icon.Color = c, 0f, 0.3f));
        seq.AppendCallback(() => icon.GameObject.SetActive(false));
    }
}

/*
 * The horse shop's strip of level badges: the current level first, then the next few, laid out
 * left to right in the container. Moving to the next upgrade slides the level marker one badge
 * on with a hop (the "done" callback runs at the top of it, where the shop adds the next badge),
 * then slides strip and marker back together, drops the first badge and lays the rest out again
 * from the start, so the marker rests on the new current level. Badges are laid out here, not by a
 * layout group, so the slide can move the container itself.
 */
public sealed class UpgradeTrack : Component
{
    public const float SlideSeconds = 0.5f, HopSeconds = 0.5f, SettleSeconds = 0.2f;
    public const float HopHeight = 40f;

    public UpgradeTrackItem? UpgradeTrackItemTemplate;
    public RectTransform? CurrentLevelIndicator;
    public RectTransform? UpgradeTrackContainer;
    public int NumberOfItems = 5;
    public float Spacing = 16f;
    public readonly List<UpgradeTrackItem> UpgradeTrackItems = new();

    private Horse? _horse;
    private Sequence _seq;
    private Vector2 _indicatorHome;
    private bool _homeKnown;

    public bool Animating => _seq.IsActive && !_seq.IsComplete;
    public Horse? Horse => _horse;

    public void SetupUpgradeTrack(Horse horse, int startLevel)
    {
        TearDownUpgradeTrack();
        _horse = horse;
        if (CurrentLevelIndicator != null)
        {
            if (!_homeKnown) { _indicatorHome = CurrentLevelIndicator.AnchoredPosition; _homeKnown = true; }
            CurrentLevelIndicator.AnchoredPosition = _indicatorHome;
            CurrentLevelIndicator.Transform.LocalScale = Vector3.One;
        }
        if (UpgradeTrackContainer != null) UpgradeTrackContainer.AnchoredPosition = UpgradeTrackContainer.AnchoredPosition with { X = 0f };
        for (var i = 0; i < NumberOfItems; i++) AddUpgradeTrackItem(startLevel + i, horse.HorseData);
    }

    public void AddUpgradeTrackItem(int level, HorseData data)
    {
        if (UpgradeTrackItemTemplate == null || UpgradeTrackContainer == null) return;
        var item = GameObject.Instantiate(UpgradeTrackItemTemplate, UpgradeTrackContainer.Transform);
        item.GameObject.SetActive(true);
        UpgradeTrackItems.Add(item);
        item.Setup(level, data.GetSkinForLevel(level), level == data.Level);
        Layout();
    }

    /// <summary>Adds the level after the last badge.</summary>
    public void AddUpgradeTrackItem(HorseData data) => AddUpgradeTrackItem(data.Level + UpgradeTrackItems.Count - 1, data);

    private float Step => (UpgradeTrackItems.Count > 0 ? UpgradeTrackItems[0].Width : 0) + Spacing;

    private void Layout()
    {
        var step = Step;
        for (var i = 0; i < UpgradeTrackItems.Count; i++)
        {
            var r = UpgradeTrackItems[i].GetComponent<RectTransform>();
            if (r != null) r.AnchoredPosition = new Vector2(i * step, 0f);
        }
    }

    public void MoveToNextUpgrade(Action? onMoveToNextUpgradeDone, Action? onAnimationDone)
    {
        if (_seq.IsActive) _seq.Complete();
        var indicator = CurrentLevelIndicator;
        var container = UpgradeTrackContainer;
        if (indicator == null || container == null || UpgradeTrackItems.Count == 0)
        {
            onMoveToNextUpgradeDone?.Invoke();
            onAnimationDone?.Invoke();
            return;
        }
        var w = Step;
        var start = indicator.AnchoredPosition;
        var t = indicator.Transform;
        var seq = Tweens.Sequence();
        seq.Append(Tweens.To(() => indicator.AnchoredPosition, p => indicator.AnchoredPosition = p, start + new Vector2(w, 0), SlideSeconds).SetEase(Ease.InOutQuad));
        // The wobble of the marker as it slides: a squash one way then the other, twice.
        seq.Join(t.TweenPunchScale(new Vector3(0.15f, -0.15f, 0f), SlideSeconds, vibrato: 4));
        seq.Append(Tweens.To(() => indicator.AnchoredPosition, p => indicator.AnchoredPosition = p, start + new Vector2(w, HopHeight), HopSeconds * 0.5f).SetEase(Ease.OutQuad));
        seq.Join(t.TweenScale(1.25f, HopSeconds * 0.5f).SetEase(Ease.OutQuad));
        seq.Append(Tweens.To(() => indicator.AnchoredPosition, p => indicator.AnchoredPosition = p, start + new Vector2(w, 0), HopSeconds * 0.5f).SetEase(Ease.InExpo));
        seq.Join(t.TweenScale(1f, HopSeconds * 0.5f).SetEase(Ease.InQuad));
        seq.AppendCallback(() => onMoveToNextUpgradeDone?.Invoke());
        var home = container.AnchoredPosition;
        seq.Append(Tweens.To(() => container.AnchoredPosition, p => container.AnchoredPosition = p, home - new Vector2(w, 0), SettleSeconds).SetEase(Ease.OutQuad));
        seq.Join(Tweens.To(() => indicator.AnchoredPosition, p => indicator.AnchoredPosition = p, start, SettleSeconds).SetEase(Ease.OutQuad));
        seq.AppendCallback(() =>
        {
            DropFirst();
            container.AnchoredPosition = home;
            if (UpgradeTrackItems.Count > 0) UpgradeTrackItems[0].HideIcon();
            onAnimationDone?.Invoke();
        });
        _seq = seq;
    }

    private void DropFirst()
    {
        if (UpgradeTrackItems.Count == 0) return;
        var first = UpgradeTrackItems[0];
        UpgradeTrackItems.RemoveAt(0);
        first.GameObject.SetActive(false);
        GameObject.Destroy(first.GameObject);
        Layout();
        if (_horse != null)
            foreach (var item in UpgradeTrackItems) item.SetCurrent(item.Level == _horse.HorseData.Level);
    }

    public void TearDownUpgradeTrack()
    {
        if (_seq.IsActive) _seq.Complete();
        _seq = default;
        foreach (var item in UpgradeTrackItems)
            if (!item.IsDestroyed) GameObject.Destroy(item.GameObject);
        UpgradeTrackItems.Clear();
    }
}
