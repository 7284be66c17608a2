using System.Numerics;
using Hoofhaven.Content.Boot;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;
using Hoofhaven.Tests.Toolkit;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Tests.Content;

/// <summary>
/// The real game booted headless over a temporary data folder: "Boot" → "Main" → the start ranch.
/// Seed writes a save before the game starts; the world steps at 60 frames a second.
/// </summary>
public sealed class BootFixture : IDisposable
{
    public const int MaxFrames = 1200;
    public readonly SaveTestWorld T = new();

    public World World => T.World;
    public SaveFile Save => SaveManager.SaveData;
    public MenuManager Menus => MenuManager.Instance ?? throw new InvalidOperationException("no menus yet");
    public MenuList List => Menus.MenuList;
    public ClaimPassiveIncomePopup Popup => List.ClaimPassiveIncomePopup!;
    public TitleScreen Title => List.TitleScreen!;
    /// <summary>The analytics lines the game wrote, as "name" or "name=money" for spending and earning lines.</summary>
    public readonly List<string> Analytics = new();

    private sealed class AnalyticsCapture : IGameAnalyticsSink
    {
        private readonly List<string> _into;
        public AnalyticsCapture(List<string> into) => _into = into;
        public void DesignEvent(string eventName) => _into.Add(eventName);
        public void DesignEvent(in AnalyticsStamp stamp, string eventName, float? value, IReadOnlyDictionary<string, object>? fields)
        {
            object? money = null;
            if (fields != null && !fields.TryGetValue("sc_get", out money)) fields.TryGetValue("sc_spend", out money);
            _into.Add(money == null ? eventName : eventName + "=" + money);
        }
        public void ProgressionEvent(in AnalyticsStamp stamp, ProgressionStatus status, string level1, string? level2) { }
    }

    /// <summary>Clips the game asked to play since the last call.</summary>
    public List<string> DrainSounds()
    {
        var commands = new List<AudioCommand>();
        World.Effects.DrainAudio(commands);
        return commands.Where(c => c.Kind == AudioCommandKind.Play).Select(c => c.Clip ?? "").ToList();
    }

    /// <summary>Haptic pulses the game asked for since the last call.</summary>
    public List<string> DrainHaptics()
    {
        var commands = new List<HapticCommand>();
        World.Effects.DrainHaptics(commands);
        return commands.Where(c => c.Kind == HapticCommandKind.Pulse).Select(c => c.Name).ToList();
    }

    public static string ClipOf(SFX sound) => AudioManager.Instance!.Catalogue.Get(sound).Clip;

    /// <summary>Writes a save as a previous session would have, then starts a new session over it.</summary>
    public void Seed(Action<SaveFile> edit)
    {
        edit(SaveManager.SaveData);
        SaveManager.SaveToDisk();
        T.Restart();
        T.Log.Lines.Clear();
    }

    public GameBoot Boot(Action? beforeStart = null)
    {
        beforeStart?.Invoke();
        AnalyticsServices.Current.AddGameSink(new AnalyticsCapture(Analytics));
        AnalyticsServices.Current.SetCollectionEnabled(true);
        return GameBootstrap.Start(World, new GameBootOptions { RegisterModels = false });
    }

    /// <summary>Steps until <paramref name="done"/> holds; the frames it took.</summary>
    public int RunUntil(Func<bool> done, Action? eachFrame = null, int maxFrames = MaxFrames)
    {
        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (done()) return frames;
            World.Step(1f / 60f);
            eachFrame?.Invoke();
        }
        throw new TimeoutException($"not reached in {maxFrames} frames");
    }

    public static bool Settled(Menu? m) => m != null && m.State is Menu.States.Shown or Menu.States.Hidden;

    /// <summary>Boots and waits for the title to be up and touchable.</summary>
    public int BootToTitle()
    {
        Boot();
        return RunUntil(() => MenuManager.Instance != null && Title.IsInteractable && Title.State == Menu.States.Shown);
    }

    public void Touch() => TouchDownSource.Raise(new TouchPoint(0, new Vector2(640, 360)));

    /// <summary>Boots, touches the title and waits until play runs and the screens have settled.</summary>
    public void BootToPlay()
    {
        BootToTitle();
        Touch();
        RunUntil(() => Settled(Title) && Settled(Popup));
    }

    public void Travel(Ranch level, Action? eachFrame = null)
    {
        GameManager.LoadLevel(level);
        RunUntil(() => !GameManager.IsLoading && Settled(List.LoadingScreen) && Settled(Popup), eachFrame);
    }

    public Scene? LoadedRanch(string name) => World.Scenes.GetSceneByName(name);

    public static void AddTipJar(RanchSave ranch, string id, int money) => ranch.AddTipJarSaveData(new TipJarSaveData(id) { Money = money });

    /// <summary>One hired worker and one box whose horse earns <paramref name="revenue"/>: revenue / 24 a minute with default tuning.</summary>
    public static void AddEarner(RanchSave ranch, int revenue)
    {
        ranch.AddWorkerSaveData(new WorkerSaveData("worker" + ranch.Workers.Count) { Unlocked = true });
        ranch.AddUnlockableSaveData(new HorseBoxSaveData("box" + ranch.Unlockables.Count) { Bought = true, HorseRevenue = revenue });
        ranch.RefreshBoughtBoxesCount();
    }

    public void Dispose() => T.Dispose();
}
