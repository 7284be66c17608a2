using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;


namespace Hoofhaven.Game.Cameras;

/*
 * Fades a barn's roof away while the player is inside, so the stalls can be seen from above.
 * The barn's floor is covered by trigger boxes (BarnRoofTogglerCollider); the roof goes as soon as
 * the player stands in any of them and comes back only when he stands in none, so walking from one
 * box into the next never flickers. The boxes reach out through the doors, so the roof is going
 * as the player reaches a door. A whole fade takes half a second; turning round mid-fade reverses
 * it from where it is, so the roof never pops.
 */
public sealed class BarnRoofToggler : Component
{
    public const float FadeSeconds = 0.5f;

    public GameObject? BarnRoof;
    public readonly List<ModelRenderer> RoofRenderers = new();
    public readonly List<BarnRoofTogglerCollider> Colliders = new();
    public bool PlayerInCollidersPrev;
    private readonly Action _onChange;

    public BarnRoofToggler() => _onChange = OnCollisionChanged;

    /// <summary>True while the roof is shown (or fading in).</summary>
    public bool RoofShown => BarnRoof is { ActiveSelf: true } && !_hiding;
    private bool _hiding;

    protected override void Awake()
    {
        if (BarnRoof != null)
        {
            BarnRoof.SetActive(false);
            BarnRoof.SetActive(true);
            if (RoofRenderers.Count == 0) BarnRoof.GetComponentsInChildren(RoofRenderers, true);
        }
        GameObject.GetComponentsInChildren(Colliders, true);
        foreach (var c in Colliders) c.CollisionEvent += _onChange;
    }

    protected override void OnDestroy()
    {
        foreach (var c in Colliders) c.CollisionEvent -= _onChange;
    }

    // Editor wiring: a collider's own enter / exit.
    public void OnColliderEnter() => Hide();
    public void OnColliderExit() => Show();
    public void OnColliderStay() { }

    private void OnCollisionChanged()
    {
        var inside = false;
        foreach (var c in Colliders)
            if (c.PlayerPresent) { inside = true; break; }
        if (inside && !PlayerInCollidersPrev) Hide();
        else if (!inside && PlayerInCollidersPrev) Show();
        PlayerInCollidersPrev = inside;
    }

    // Each fade starts from the alpha the roof has now and takes the share of FadeSeconds that is
    // left to go, so turning back at the door reverses the fade where it is instead of jumping.
    private void Hide()
    {
        if (BarnRoof == null) return;
        World.Tweens.Kill(this);
        _hiding = true;
        var seq = Tweens.Sequence().SetTarget(this);
        foreach (var r in RoofRenderers) seq.Join(r.TweenFade(0f, FadeSeconds * r.Tint.A / 255f));
        var roof = BarnRoof;
        seq.OnComplete(() => roof.SetActive(false));
    }

    private void Show()
    {
        if (BarnRoof == null) return;
        // Only this roof's fades: stopping every tween of the game would end unrelated flights early.
        World.Tweens.Kill(this);
        _hiding = false;
        BarnRoof.SetActive(true);
        var seq = Tweens.Sequence().SetTarget(this);
        foreach (var r in RoofRenderers) seq.Join(r.TweenFade(1f, FadeSeconds * (255 - r.Tint.A) / 255f));
    }
}

/// <summary>One trigger box of a barn floor; raises collisionEvent when the player comes in or goes out.</summary>
public sealed class BarnRoofTogglerCollider : Component
{
    public const string PlayerTag = "Player";

    public bool PlayerPresent;
    public event Action? CollisionEvent;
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
        PlayerPresent = true;
        CollisionEvent?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other != _inside) return;
        _inside = null;
        PlayerPresent = false;
        CollisionEvent?.Invoke();
    }

    protected override void OnDisable()
    {
        if (!PlayerPresent) return;
        _inside = null;
        PlayerPresent = false;
        CollisionEvent?.Invoke();
    }
}
