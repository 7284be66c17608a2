/*
 * Keeps a name dictionary and an ordered list of menus in step: Awake fills both through AddMenu,
 * and RemoveMenu clears a menu from both. Transitions pass their step routines to PlayTransition,
 * which starts them inside Wrap so that a finished routine takes itself out of _transitioners.
 * StopTransition is the shared way to cancel, used before a new start and on removal. Input
 * blocking is separate: Block and Unblock keep a count, and the blocker object follows it.
 */
using System.Collections;
using System.Numerics;
using Hoofhaven.Core;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace Hoofhaven.Toolkit.Menus;

/*
 * Owns every menu under it: registers them at start (inactive ones too, in hierarchy order), finds
 * them by name or type, runs at most one transition routine per menu (a new one cancels the old),
 * and keeps a full-screen blocker up while any transition that asked for it runs.
 */
[Singleton(DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Replace, AutoCreateMode.Disable, DestroyMode.SceneObject)]
public sealed class MenuManager : Singleton<MenuManager>
{
    private readonly Dictionary<string, Menu> _menusInDictionnary = new(StringComparer.Ordinal);
    private readonly List<Menu> _menusInList = new();
    private readonly Dictionary<Menu, Routine> _transitioners = new();
    public Transition? TransitionIn;
    public Transition? TransitionOut;
    private GameObject? _blocker;
    private int _block;
    private bool _invisibleMode;

    public IReadOnlyDictionary<string, Menu> Menus => _menusInDictionnary;
    public IReadOnlyList<Menu> MenusAsList => _menusInList;
    public bool IsBlocked => _block > 0;
    public int BlockCount => _block;
    public GameObject? Blocker => _blocker;

    /// <summary>
    /// FindAll builds a new list on each read, so a caller may show or hide menus while looping
    /// over it, but should not read it repeatedly in a hot path.
    /// </summary>
    public List<Menu> DisplayedMenus => _menusInList.FindAll(m => m.IsDisplayed);
    public List<Menu> InInvisibleModeMenus => _menusInList.FindAll(m => m.InInvisibleList);
    public List<Menu> ShownOrAlmostMenus => _menusInList.FindAll(m => m.IsShownOrAlmost);
    public List<Menu> HiddenOrAlmostMenus => _menusInList.FindAll(m => m.IsHiddenOrAlmost);

    protected override void Awake()
    {
        base.Awake();
        // If the base class has left another object as Instance, this one registers no menus and
        // its _blocker stays null.
        if (Instance != this) return;
        foreach (var m in GetComponentsInChildren<Menu>(includeInactive: true)) AddMenu(m);
        CreateBlocker();
    }

    private void CreateBlocker()
    {
        _blocker = new GameObject("Blocker");
        _blocker.Transform.SetParent(Transform, false);
        var canvas = _blocker.AddComponent<Canvas>();
        canvas.SortingOrder = 999999;
        _blocker.GetComponent<RectTransform>()!.Stretch();
        var image = _blocker.AddComponent<Image>();
        // Fully transparent, so the blocker is not seen; RaycastTarget is what lets it catch
        // pointer input.
        image.Color = new Rgba(0, 0, 0, 0);
        image.RaycastTarget = true;
        _blocker.GetComponent<RectTransform>()!.Stretch();
        _blocker.SetActive(false);
    }

    public void AddMenu(Menu menu)
    {
        if (_menusInDictionnary.ContainsKey(menu.ID))
        {
            Log.Error($"MenuManager : two menus are named {menu.ID}; the second is not registered.");
            return;
        }
        _menusInDictionnary[menu.ID] = menu;
        _menusInList.Add(menu);
        var r = menu.Body.RectTransform;
        r.AnchoredPosition = Vector2.Zero;
        menu.Initialize();
    }

    public void RemoveMenu(Menu menu)
    {
        // The identity check matters for a menu refused as a duplicate: removing it must not drop
        // the registered menu that has the same ID.
        if (_menusInDictionnary.TryGetValue(menu.ID, out var m) && m == menu) _menusInDictionnary.Remove(menu.ID);
        _menusInList.Remove(menu);
        StopTransition(menu);
    }

    public Menu? GetMenu(string name)
    {
        if (_menusInDictionnary.TryGetValue(name, out var m)) return m;
        Log.Error("Unable to find menu " + name + "!");
        return null;
    }

    /// <summary>
    /// Returns the first match in registration order, subclasses of T included. A miss gives null
    /// without the error that the lookup by name logs.
    /// </summary>
    public T? GetMenu<T>() where T : Menu
    {
        foreach (var m in _menusInList) if (m is T t) return t;
        return null;
    }

    public void HideAllMenusImmediately()
    {
        foreach (var m in ShownOrAlmostMenus) m.HideImmediately(null);
    }

    public void HideAllMenus(Action? callback)
    {
        var shown = ShownOrAlmostMenus;
        // Counted before the first Hide, so a menu that finishes at once cannot bring the count to
        // zero early. With three menus shown, the third completion runs the callback.
        var left = shown.Count;
        foreach (var m in shown)
            m.Hide(() =>
            {
                if (--left != 0 || callback == null) return;
                var c = callback;
                callback = null;
                c();
            });
    }

    public void Block()
    {
        _block++;
        _blocker?.SetActive(true);
    }

    /// <summary>
    /// After two Block calls, one plain Unblock leaves the count at 1 and the blocker up; force
    /// drops it to 0 at once. An Unblock without a Block gives -1, which is reset to 0 so the next
    /// Block still counts as 1.
    /// </summary>
    public void Unblock(bool force)
    {
        _block--;
        if (_block > 0 && !force) return;
        _block = 0;
        _blocker?.SetActive(false);
    }

    public void PlayTransition(Menu menu, IEnumerator routine)
    {
        StopTransition(menu);
        // Declared before the start so the lambda can give Wrap its own routine to compare with
        // the stored one.
        Routine? r = null;
        r = StartCoroutine(Wrap(menu, routine, () => r));
        // A routine that ended inside StartCoroutine is not stored, as nothing would remove its
        // entry later. This also keeps the entry of a newer transition that its callback may have
        // started.
        if (r.IsRunning) _transitioners[menu] = r;
    }

    private IEnumerator Wrap(Menu menu, IEnumerator body, Func<Routine?> self)
    {
        yield return body;
        // Forget the routine only if a newer one has not replaced it meanwhile.
        if (_transitioners.TryGetValue(menu, out var r) && r == self()) _transitioners.Remove(menu);
    }

    public void StopTransition(Menu menu)
    {
        // The entry goes before the routine is stopped, so HasTransition is already false by then.
        if (!_transitioners.Remove(menu, out var r)) return;
        r.Stop();
    }

    public bool HasTransition(Menu menu) => _transitioners.TryGetValue(menu, out var r) && r.IsRunning;

    public bool InvisibleMode
    {
        get => _invisibleMode;
        set
        {
            if (_invisibleMode == value) return;
            _invisibleMode = value;
            foreach (var m in InInvisibleModeMenus) m.InvisibleMode = value;
        }
    }
}
