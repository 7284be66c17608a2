using Hoofhaven.Engine.UI;
using Hoofhaven.Toolkit.Menus;


namespace Hoofhaven.Game.Menus;

/*
 * The pause menu: Resume, Settings and Quit. While it is up the game's time stands still (menus
 * animate on real time); hiding it gives back the time scale it found. Toggle is what the Esc key
 * calls: it closes the settings drawer first when that is open, then the pause menu.
 */
public sealed class PauseMenu : Menu
{
    public Button? ResumeButton;
    public Button? SettingsButton;
    public Button? QuitButton;
    public SettingsMenu? SettingsMenu;
    public bool PausesGame = true;

    private readonly Action _resume, _settings, _quit;
    private bool _holdsTime;
    private float _timeScaleBefore = 1f;

    public PauseMenu()
    {
        _resume = Resume;
        _settings = OpenSettings;
        _quit = Quit;
    }

    public bool IsPausing => _holdsTime;

    public event Action? OnPaused;
    public event Action? OnResumed;
    /// <summary>The game flow saves and quits here; with nobody listening the world is asked to quit.</summary>
    public event Action? OnQuit;

    public void Toggle()
    {
        if (SettingsMenu != null && SettingsMenu.IsShownOrAlmost)
        {
            SettingsMenu.Hide();
            return;
        }
        if (IsShownOrAlmost) Hide();
        else Show();
    }

    public void Resume() => Hide();

    public void OpenSettings() => SettingsMenu?.Show();

    public void Quit()
    {
        if (OnQuit != null) OnQuit();
        else World.Quit();
    }

    protected override void OnEnable()
    {
        ResumeButton?.OnClick.AddListener(_resume);
        SettingsButton?.OnClick.AddListener(_settings);
        QuitButton?.OnClick.AddListener(_quit);
    }

    protected override void OnDisable()
    {
        ResumeButton?.OnClick.RemoveListener(_resume);
        SettingsButton?.OnClick.RemoveListener(_settings);
        QuitButton?.OnClick.RemoveListener(_quit);
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        if (!PausesGame || _holdsTime) return;
        _holdsTime = true;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        OnPaused?.Invoke();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        if (SettingsMenu != null && SettingsMenu.IsShownOrAlmost) SettingsMenu.Hide();
        GiveBackTime();
    }

    protected override void OnDestroy()
    {
        GiveBackTime();
        base.OnDestroy();
    }

    private void GiveBackTime()
    {
        if (!_holdsTime) return;
        _holdsTime = false;
        Time.TimeScale = _timeScaleBefore;
        OnResumed?.Invoke();
    }
}
