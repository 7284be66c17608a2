using System.Collections;
using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using QuillonTools.Core;

namespace QuillonTools.Menus;

/*
 * Owns every menu under it: registers them at start (inactive ones too, in hierarchy order), finds
 * them by name or type, runs at most one transition routine per menu (a new one cancels the old),
 * and keeps a full-screen blocker up while any transition that asked for it runs.
 */
[Singleton(DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Replace, AutoCreateMode.Disable, DestroyMode.SceneObject)]
public sealed class MenuManager : Singleton<MenuManager>
{
    private readonly Dictionary<string, Menu> menusInDictionnary = new(StringComparer.Ordinal);
    private readonly List<Menu> menusInList = new();
    private readonly Dictionary<Menu, Routine> _transitioners = new();
    public Transition? transitionIn;
    public Transition? transitionOut;
    private GameObject? blocker;
    private int block;
    private bool _invisibleMode;

    public IReadOnlyDictionary<string, Menu> Menus => menusInDictionnary;
    public IReadOnlyList<Menu> MenusAsList => menusInList;
    public bool IsBlocked => block > 0;
    public int BlockCount => block;
    public GameObject? Blocker => blocker;

    public List<Menu> DisplayedMenus => menusInList.FindAll(m => m.IsDisplayed);
    public List<Menu> InInvisibleModeMenus => menusInList.FindAll(m => m.InInvisibleList);
    public List<Menu> ShownOrAlmostMenus => menusInList.FindAll(m => m.IsShownOrAlmost);
    public List<Menu> HiddenOrAlmostMenus => menusInList.FindAll(m => m.IsHiddenOrAlmost);

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        foreach (var m in GetComponentsInChildren<Menu>(includeInactive: true)) AddMenu(m);
        CreateBlocker();
    }

    private void CreateBlocker()
    {
        blocker = new GameObject("Blocker");
        blocker.Transform.SetParent(Transform, false);
        var canvas = blocker.AddComponent<Canvas>();
        canvas.SortingOrder = 999999;
        blocker.GetComponent<RectTransform>()!.Stretch();
        var image = blocker.AddComponent<Image>();
        image.Color = new Rgba(0, 0, 0, 0);
        image.RaycastTarget = true;
        blocker.GetComponent<RectTransform>()!.Stretch();
        blocker.SetActive(false);
    }

    public void AddMenu(Menu menu)
    {
        if (menusInDictionnary.ContainsKey(menu.ID))
        {
            Log.Error($"MenuManager : two menus are named {menu.ID}; the second is not registered.");
            return;
        }
        menusInDictionnary[menu.ID] = menu;
        menusInList.Add(menu);
        var r = menu.Body.RectTransform;
        r.AnchoredPosition = Vector2.Zero;
        menu.Initialize();
    }

    public void RemoveMenu(Menu menu)
    {
        if (menusInDictionnary.TryGetValue(menu.ID, out var m) && m == menu) menusInDictionnary.Remove(menu.ID);
        menusInList.Remove(menu);
        StopTransition(menu);
    }

    public Menu? GetMenu(string name)
    {
        if (menusInDictionnary.TryGetValue(name, out var m)) return m;
        Log.Error("Unable to find menu " + name + "!");
        return null;
    }

    public T? GetMenu<T>() where T : Menu
    {
        foreach (var m in menusInList) if (m is T t) return t;
        return null;
    }

    public void HideAllMenusImmediately()
    {
        foreach (var m in ShownOrAlmostMenus) m.HideImmediately(null);
    }

    public void HideAllMenus(Action? callback)
    {
        var shown = ShownOrAlmostMenus;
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
        block++;
        blocker?.SetActive(true);
    }

    public void Unblock(bool force)
    {
        block--;
        if (block > 0 && !force) return;
        block = 0;
        blocker?.SetActive(false);
    }

    public void PlayTransition(Menu menu, IEnumerator routine)
    {
        StopTransition(menu);
        Routine? r = null;
        r = StartCoroutine(Wrap(menu, routine, () => r));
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
