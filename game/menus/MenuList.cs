/*
 * Gives code typed access to a MenuManager's menus, such as the breed menu or the loading screen,
 * without a lookup by type at each use. Reading the manager's MenuList property returns the list
 * stored for that manager; if there is none, FromMenus asks the manager for each menu type and the
 * result may be stored. Assigning the property stores a list directly, and later reads return it
 * without gathering.
 */
using System.Runtime.CompilerServices;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Menus;

/// <summary>Typed references to the game's menus, filled by the content that builds them. A menu not built yet is null.</summary>
public sealed class MenuList
{
    public BlackScreen? BlackScreen;
    /// <summary>
    /// Private with a getter only, so FromMenus is what fills it; a list built with new elsewhere
    /// leaves it null.
    /// </summary>
    private BreedMenu? _breedMenu;
    public ClaimPassiveIncomePopup? ClaimPassiveIncomePopup;
    public CustomizationMenu? CustomizationMenu;
    public HUD? HUD;
    public HorseShop? HorseShop;
    private HorsedexMenu? _horsedexMenu;
    private LevelSelectMenu? _levelSelectMenu;
    public LoadingScreen? LoadingScreen;
    public PlayerUpgradeMenu? PlayerUpgradeMenu;
    private RVHorseTimer? _rVHorseTimer;
    public SplashScreen? SplashScreen;
    public TitleScreen? TitleScreen;
    public TutorialPanel? TutorialPanel;
    private WorkerMenu? _workerMenu;
    public BreedMenu? BreedMenu => _breedMenu;
    /// <summary>
    /// Reads the CustomizationMenu field, so both spellings give the same menu.
    /// </summary>
    public CustomizationMenu? CustomizatonMenu => CustomizationMenu;
    public HorsedexMenu? HorsedexMenu => _horsedexMenu;
    public LevelSelectMenu? LevelSelectMenu => _levelSelectMenu;
    public RVHorseTimer? RVHorseTimer => _rVHorseTimer;
    public WorkerMenu? WorkerMenu { get => _workerMenu; set => _workerMenu = value; }

    /// <summary>A list of the first registered menu of each type.</summary>
    public static MenuList FromMenus(MenuManager manager) => new()
    {
        BlackScreen = manager.GetMenu<BlackScreen>(),
        _breedMenu = manager.GetMenu<BreedMenu>(),
        ClaimPassiveIncomePopup = manager.GetMenu<ClaimPassiveIncomePopup>(),
        CustomizationMenu = manager.GetMenu<CustomizationMenu>(),
        HUD = manager.GetMenu<HUD>(),
        HorseShop = manager.GetMenu<HorseShop>(),
        _horsedexMenu = manager.GetMenu<HorsedexMenu>(),
        _levelSelectMenu = manager.GetMenu<LevelSelectMenu>(),
        LoadingScreen = manager.GetMenu<LoadingScreen>(),
        PlayerUpgradeMenu = manager.GetMenu<PlayerUpgradeMenu>(),
        _rVHorseTimer = manager.GetMenu<RVHorseTimer>(),
        SplashScreen = manager.GetMenu<SplashScreen>(),
        TitleScreen = manager.GetMenu<TitleScreen>(),
        TutorialPanel = manager.GetMenu<TutorialPanel>(),
        _workerMenu = manager.GetMenu<WorkerMenu>(),
    };
}

/// <summary>
/// The manager's menu list: the one the content assigned, else one gathered from the registered
/// menus (kept once the manager has registered any).
/// </summary>
public static class MenuManagerMenuList
{
    /// <summary>
    /// Keys are held weakly and compared by reference: each manager has its own list, and an entry
    /// does not keep its manager alive.
    /// </summary>
    private static readonly ConditionalWeakTable<MenuManager, MenuList> _lists = new();

    extension(MenuManager manager)
    {
        public MenuList MenuList
        {
            get
            {
                if (_lists.TryGetValue(manager, out var list)) return list;
                var gathered = global::Hoofhaven.Game.Menus.MenuList.FromMenus(manager);
                // With 0 menus registered the list is returned but not stored, so the next read
                // gathers again. Once 1 or more are registered the list is kept, and a menu
                // registered after that does not appear in it by itself.
                if (manager.MenusAsList.Count > 0) _lists.AddOrUpdate(manager, gathered);
                return gathered;
            }
            // Replaces a list already stored, where Add would throw on the existing key.
            set => _lists.AddOrUpdate(manager, value);
        }
    }
}
