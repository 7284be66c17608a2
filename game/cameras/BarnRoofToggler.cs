using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;

namespace Hoofhaven;

/*
 * Fades a barn's roof away while the player is inside, so the stalls can be seen from above.
 * The barn's floor is covered by trigger boxes (BarnRoofTogglerCollider); the roof goes as soon as
 * the player stands in any of them and comes back only when he stands in none, so walking from one
 * box into the next never flickers. Each fade takes half a second; a fade in finishes a running
 * fade out first, so the roof never ends half-transparent.
 */
public sealed class BarnRoofToggler : Component
{
    public const float FadeSeconds = 0.5f;

    public GameObject? barnRoof;
    public readonly List<ModelRenderer> roofRenderers = new();
    public readonly List<BarnRoofTogglerCollider> colliders = new();
    public bool playerInCollidersPrev;
    private readonly Action _onChange;

    public BarnRoofToggler() => _onChange = OnCollisionChanged;

    /// <summary>True while the roof is shown (or fading in).</summary>
    public bool RoofShown => barnRoof is { ActiveSelf: true } && !_hiding;
    private bool _hiding;

    protected override void Awake()
    {
        if (barnRoof != null)
        {
            barnRoof.SetActive(false);
            barnRoof.SetActive(true);
            if (roofRenderers.Count == 0) barnRoof.GetComponentsInChildren(roofRenderers, true);
        }
        GameObject.GetComponentsInChildren(colliders, true);
        foreach (var c in colliders) c.collisionEvent += _onChange;
    }

    protected override void OnDestroy()
    {
        foreach (var c in colliders) c.collisionEvent -= _onChange;
    }

    // Editor wiring: a collider's own enter / exit.
    public void OnColliderEnter() => Hide();
    public void OnColliderExit() => Show();
    public void OnColliderStay() { }

    private void OnCollisionChanged()
    {
        var inside = false;
        foreach (var c in colliders)
            if (c.playerPresent) { inside = true; break; }
        if (inside && !playerInCollidersPrev) Hide();
        else if (!inside && playerInCollidersPrev) Show();
        playerInCollidersPrev = inside;
    }

    private void Hide()
    {
        if (barnRoof == null) return;
        _hiding = true;
        var seq = Tweens.Sequence().SetTarget(this);
        foreach (var r in roofRenderers)
        {
            r.Tint = r.Tint with { A = 255 };
            seq.Join(r.TweenFade(0f, FadeSeconds));
        }
        var roof = barnRoof;
        seq.OnComplete(() => roof.SetActive(false));
    }

    private void Show()
    {
        if (barnRoof == null) return;
        // Only this roof's fades: finishing every tween of the game would end unrelated flights early.
        World.Tweens.Complete(this);
        _hiding = false;
        var seq = Tweens.Sequence().SetTarget(this);
        foreach (var r in roofRenderers)
        {
            r.Tint = r.Tint with { A = 0 };
            seq.Join(r.TweenFade(1f, FadeSeconds));
        }
        barnRoof.SetActive(true);
    }
}

/// <summary>One trigger box of a barn floor; raises collisionEvent when the player comes in or goes out.</summary>
public sealed class BarnRoofTogglerCollider : Component
{
    public const string PlayerTag = "Player";

    public bool playerPresent;
    public event Action? collisionEvent;
    private Collider? _inside;

    protected override void Awake()
    {
        var col = GetComponent<Collider>();
        if (col != null) col.IsTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != PlayerTag) return;
        _inside = other;
        playerPresent = true;
        collisionEvent?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other != _inside) return;
        _inside = null;
        playerPresent = false;
        collisionEvent?.Invoke();
    }

    protected override void OnDisable()
    {
        if (!playerPresent) return;
        _inside = null;
        playerPresent = false;
        collisionEvent?.Invoke();
    }
}
