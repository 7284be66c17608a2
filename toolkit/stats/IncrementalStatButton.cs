using System.Globalization;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace Hoofhaven.Toolkit.Stats;

/*
 * A ready-made upgrade button for a self-levelled stat. It is told how much money there is and
 * shows the level and the cost at the current level; it switches its look only when buyability
 * changes. A click that can be paid spends the cost from the money it was told about, reports it
 * (the owner takes it from the real purse), and levels the stat up.
 */
public sealed class IncrementalStatButton : Component
{
    public IncrementalStat? Stat;
    public Text? LevelIndexText;
    public Text? CostText;
    public GameObject[] ActiveWhenEnabled = Array.Empty<GameObject>();
    public GameObject[] ActiveWhenDisabled = Array.Empty<GameObject>();
    public ParticleEffect[] UpgradeEffectsToInstantiate = Array.Empty<ParticleEffect>();
    public ParticleEffect[] UpgradeEffectsToPlay = Array.Empty<ParticleEffect>();
    public Button? Button;
    public float Money;
    public bool? IsEnabled;

    /// <summary>The money spent on an upgrade.</summary>
    public event Action<float>? OnUpgrade;

    private Action? _click;
    private Action<int>? _levelUpdated;

    protected override void Awake()
    {
        Button ??= GetComponent<Button>();
        Refresh(Money);
        _click = Click;
        _levelUpdated = _ => Refresh(Money);
        Button?.OnClick.AddListener(_click);
        if (Stat != null) Stat.OnLevelUpdated += _levelUpdated;
    }

    protected override void OnDestroy()
    {
        if (_click != null) Button?.OnClick.RemoveListener(_click);
        if (Stat != null && _levelUpdated != null) Stat.OnLevelUpdated -= _levelUpdated;
    }

    public void Refresh(float m)
    {
        Money = m;
        if (Stat == null) return;
        var cost = Stat.Cost;
        if (LevelIndexText != null) LevelIndexText.Value = Stat.Level.ToString(CultureInfo.InvariantCulture);
        if (CostText != null) CostText.Value = ((int)cost).ToString(CultureInfo.InvariantCulture);
        var buyable = m >= cost;
        if (IsEnabled == buyable) return;
        IsEnabled = buyable;
        if (Button != null) Button.Interactable = buyable;
        foreach (var go in ActiveWhenEnabled) go?.SetActive(buyable);
        foreach (var go in ActiveWhenDisabled) go?.SetActive(!buyable);
    }

    public void Click()
    {
        if (Stat == null) return;
        var cost = Stat.Cost;
        if (cost > Money) return;
        Money -= cost;
        OnUpgrade?.Invoke(cost);
        Stat.Level += 1;
        foreach (var effect in UpgradeEffectsToInstantiate)
        {
            if (effect == null) continue;
            var copy = GameObject.Instantiate(effect, Transform.Position, Transform.Rotation, Transform.Parent);
            GameObject.Destroy(copy.GameObject, copy.Duration);
        }
        foreach (var effect in UpgradeEffectsToPlay) effect?.Play();
    }
}

/// <summary>
/// Tints a button's child graphics (inactive ones too) with the button's normal or disabled colour,
/// or only their alpha, whenever its interactable state changes.
/// </summary>
public sealed class ButtonTintChildren : Component
{
    public bool AlphaOnly = true;
    public List<Graphic> Ignored = new();
    public Button? Button;
    public bool? WasButtonInteractable;

    private readonly List<Graphic> _graphics = new();

    protected override void Awake() => Button ??= GetComponent<Button>();

    protected override void Update()
    {
        if (Button == null) return;
        var interactable = Button.Interactable;
        if (WasButtonInteractable == interactable) return;
        WasButtonInteractable = interactable;
        var colour = interactable ? Button.NormalColor : Button.DisabledColor;
        GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        foreach (var g in _graphics)
        {
            if (g.GameObject == GameObject || Ignored.Contains(g)) continue;
            g.Color = AlphaOnly ? g.Color with { A = colour.A } : colour;
        }
    }
}
