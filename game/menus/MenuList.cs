/*
 * Keeps one nullable reference per menu type and attaches such a list to a MenuManager as if it
 * were a property of that class. Reading the property returns the list stored in a weak table;
 * without one, FromMenus asks the manager for each type, and the result is stored if any menu is
 * registered. Assigning the property replaces whatever was stored.
 */
using System.Runtime.CompilerServices;
using QuillonTools.Menus;

namespace Menus;

/// <summary>Typed references to the game's menus, filled by the content that builds them. A menu not built yet is null.</summary>
public sealed class MenuList
{
    /// <summary>
    /// A field may be filled after the list is stored: the matching property below reads it on each
    /// access, so the new menu shows at once.
    /// </summary>
    public BlackScreen? blackScreen;
    public BreedMenu? breedMenu;
    public ClaimPassiveIncomePopup? claimPassiveIncomePopup;
    public CustomizationMenu? customizationMenu;
    public HUD? hUD;
    public HorseShop? horseShop;
    public HorsedexMenu? horsedexMenu;
    public LevelSelectMenu? levelSelectMenu;
    public LoadingScreen? loadingScreen;
    public PlayerUpgradeMenu? playerUpgradeMenu;
    public RVHorseTimer? rVHorseTimer;
    public SplashScreen? splashScreen;
    public TitleScreen? titleScreen;
    public TutorialPanel? tutorialPanel;
    public WorkerMenu? workerMenu;

    public BlackScreen? BlackScreen => blackScreen;
    public BreedMenu? BreedMenu => breedMenu;
    public ClaimPassiveIncomePopup? ClaimPassiveIncomePopup => claimPassiveIncomePopup;
    public CustomizationMenu? CustomizatonMenu => customizationMenu;
    public HUD? HUD => hUD;
    public HorseShop? HorseShop => horseShop;
    public HorsedexMenu? HorsedexMenu => horsedexMenu;
    public LevelSelectMenu? LevelSelectMenu => levelSelectMenu;
    public LoadingScreen? LoadingScreen => loadingScreen;
    public PlayerUpgradeMenu? PlayerUpgradeMenu => playerUpgradeMenu;
    public RVHorseTimer? RVHorseTimer => rVHorseTimer;
    public SplashScreen? SplashScreen => splashScreen;
    public TitleScreen? TitleScreen => titleScreen;
    public TutorialPanel? TutorialPanel => tutorialPanel;
    public WorkerMenu? WorkerMenu => workerMenu;

    /// <summary>A list of the first registered menu of each type.</summary>
    public static MenuList FromMenus(MenuManager manager) => new()
    {
        blackScreen = manager.GetMenu<BlackScreen>(),
        breedMenu = manager.GetMenu<BreedMenu>(),
        claimPassiveIncomePopup = manager.GetMenu<ClaimPassiveIncomePopup>(),
        customizationMenu = manager.GetMenu<CustomizationMenu>(),
        hUD = manager.GetMenu<HUD>(),
        horseShop = manager.GetMenu<HorseShop>(),
        horsedexMenu = manager.GetMenu<HorsedexMenu>(),
        levelSelectMenu = manager.GetMenu<LevelSelectMenu>(),
        loadingScreen = manager.GetMenu<LoadingScreen>(),
        playerUpgradeMenu = manager.GetMenu<PlayerUpgradeMenu>(),
        rVHorseTimer = manager.GetMenu<RVHorseTimer>(),
        splashScreen = manager.GetMenu<SplashScreen>(),
        titleScreen = manager.GetMenu<TitleScreen>(),
        tutorialPanel = manager.GetMenu<TutorialPanel>(),
        workerMenu = manager.GetMenu<WorkerMenu>(),
    };
}

/// <summary>
/// The manager's menu list: the one the content assigned, else one gathered from the registered
/// menus (kept once the manager has registered any).
/// </summary>
public static class MenuManagerMenuList
{
    /// <summary>
    /// Keys are held weakly and compared by reference, so an entry does not keep its manager alive
    /// and goes away with it.
    /// </summary>
    private static readonly ConditionalWeakTable<MenuManager, MenuList> _lists = new();

    extension(MenuManager manager)
    {
        public MenuList MenuList
        {
            get
            {
                // A stored list is returned as it is: a menu registered after the gathering stays
                // null here until its field is set or another list is assigned.
                if (_lists.TryGetValue(manager, out var list)) return list;
                // MenuList is also the name of the property here, so the full name makes clear
                // that the type is meant.
                var gathered = global::Menus.MenuList.FromMenus(manager);
                // An empty manager's list is not stored, or one early read would leave the entries
                // null for later readers. The next read gathers again.
                if (manager.MenusAsList.Count > 0) _lists.AddOrUpdate(manager, gathered);
                return gathered;
            }
            set => _lists.AddOrUpdate(manager, value);
        }
    }
}
