using Hoofhaven.Engine.Scene;


namespace Hoofhaven.Core;

/*
 * Recycling for list items: a hidden template clones itself and keeps the clones handed back.
 * The template hides itself when it starts, so only clones show; destroying the template
 * destroys the clones it holds.
 */
public abstract class Prototype<T> : Component where T : Prototype<T>
{
    private T? _clonedFrom;
    private List<T> _poolClones = new();

    /// <summary>The template at the root of the clone chain.</summary>
    public T Original
    {
        get
        {
            var p = (T)this;
            while (p._clonedFrom != null) p = p._clonedFrom;
            return p;
        }
    }

    public bool IsOriginal => _clonedFrom == null;

    /// <summary>Clones waiting to be handed out again.</summary>
    public int PooledCount => _poolClones.Count;

    protected virtual void OnClone() { }
    protected virtual void OnUnclone() { }

    /// <summary>The clone returned last, or a new copy beside this template with its local pose.</summary>
    public T Clone()
    {
        T? clone = null;
        while (clone == null && _poolClones.Count > 0)
        {
            var last = _poolClones[^1];
            _poolClones.RemoveAt(_poolClones.Count - 1);
            // A returned clone destroyed by someone else is not handed out again.
            if (!ObjectLiveness.IsDying(last)) clone = last;
        }
        if (clone == null)
        {
            var parent = Transform.Parent;
            clone = GameObject.Instantiate((T)this, parent);
            if (parent == null)
            {
                clone.Transform.LocalPosition = Transform.LocalPosition;
                clone.Transform.LocalRotation = Transform.LocalRotation;
            }
            clone.Transform.LocalScale = Transform.LocalScale;
            // The copy got its own copy of our list; a fresh clone holds nothing.
            clone._poolClones = new List<T>();
            clone._clonedFrom = (T)this;
        }
        clone.GameObject.SetActive(true);
        clone.OnClone();
        return clone;
    }

    /// <summary>Hands a clone back to its template; the template itself and clones already back are left alone.</summary>
    public void Unclone()
    {
        if (_clonedFrom == null || _clonedFrom._poolClones.Contains((T)this)) return;
        GameObject.SetActive(false);
        OnUnclone();
        _clonedFrom._poolClones.Add((T)this);
    }

    protected override void Start()
    {
        if (IsOriginal) GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        foreach (var c in _poolClones) if (c != null) GameObject.Destroy(c.GameObject);
        _poolClones.Clear();
    }
}
