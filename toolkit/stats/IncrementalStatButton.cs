using System.Globalization;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace QuillonTools.StatRamp;

/*
 * A ready-made upgrade button for a self-levelled stat. It is told how much money there is and
 * shows the level and the cost at the current level; it switches its look only when buyability
 * changes. A click that can be paid spends the cost from the money it was told about, reports it
 * (the owner takes it from the real purse), and levels the stat up.
 */
public sealed class IncrementalStatButton : Component
{
    public IncrementalStat? stat;
    public Text? levelIndexText;
    public Text? costText;
    public GameObject[] activeWhenEnabled = Array.Empty<GameObject>();
    public GameObject[] activeWhenDisabled = Array.Empty<GameObject>();
    public ParticleEffect[] upgradeEffectsToInstantiate = Array.Empty<ParticleEffect>();
    public ParticleEffect[] upgradeEffectsToPlay = Array.Empty<ParticleEffect>();
    public Button? button;
    public float money;
    public bool? isEnabled;

    /// <summary>The money spent on an upgrade.</summary>
    public event Action<float>? OnUpgrade;

    private Action? _click;
    private Action<int>? _levelUpdated;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        Refresh(money);
        _click = Click;
        _levelUpdated = _ => Refresh(money);
        button?.OnClick.AddListener(_click);
        if (stat != null) stat.OnLevelUpdated += _levelUpdated;
    }

    protected override void OnDestroy()
    {
        if (_click != null) button?.OnClick.RemoveListener(_click);
        if (stat != null && _levelUpdated != null) stat.OnLevelUpdated -= _levelUpdated;
    }

    public void Refresh(float m)
    {
        money = m;
        if (stat == null) return;
        var cost = stat.Cost;
        if (levelIndexText != null) levelIndexText.Value = stat.Level.ToString(CultureInfo.InvariantCulture);
        if (costText != null) costText.Value = ((int)cost).ToString(CultureInfo.InvariantCulture);
        var buyable = m >= cost;
        if (isEnabled == buyable) return;
        isEnabled = buyable;
        if (button != null) button.Interactable = buyable;
        foreach (var go in activeWhenEnabled) go?.SetActive(buyable);
        foreach (var go in activeWhenDisabled) go?.SetActive(!buyable);
    }

    public void Click()
    {
        if (stat == null) return;
        var cost = stat.Cost;
        if (cost > money) return;
        money -= cost;
        OnUpgrade?.Invoke(cost);
        stat.Level += 1;
        foreach (var effect in upgradeEffectsToInstantiate)
        {
            if (effect == null) continue;
            var copy = GameObject.Instantiate(effect, Transform.Position, Transform.Rotation, Transform.Parent);
            GameObject.Destroy(copy.GameObject, copy.Duration);
        }
        foreach (var effect in upgradeEffectsToPlay) effect?.Play();
    }
}

/// <summary>
/// Tints a button's child graphics (inactive ones too) with the button's normal or disabled colour,
/// or only their alpha, whenever its interactable state changes.
/// </summary>
public sealed class ButtonTintChildren : Component
{
    public bool alphaOnly = true;
    public List<Graphic> ignored = new();
    public Button? button;
    public bool? wasButtonInteractable;

    private readonly List<Graphic> _graphics = new();

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void Update()
    {
        if (button == null) return;
        var interactable = button.Interactable;
        if (wasButtonInteractable == interactable) return;
        wasButtonInteractable = interactable;
        var colour = interactable ? button.NormalColor : button.DisabledColor;
        GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        foreach (var g in _graphics)
        {
            if (g.GameObject == GameObject || ignored.Contains(g)) continue;
            g.Color = alphaOnly ? g.Color with { A = colour.A } : colour;
        }
    }
}
