using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Tests.Toolkit;
using Hoofhaven.Toolkit.Analytics;
using Hoofhaven.Toolkit.Menus;


namespace Hoofhaven.Tests.Game;

/// <summary>Remembers every design event the tutorials send.</summary>
public sealed class TutorialEventSink : IAnalyticsSink
{
    public readonly List<string> Events = new();
    public void DesignEvent(string eventName) => Events.Add(eventName);
}

/*
 * A save-backed world with a menu manager holding a tutorial panel (no transitions, so shows and
 * hides are immediate), a tutorial manager with its arrow, and captured analytics and log lines.
 * Tutorials are made in code with Steps("a", "b:3") — an id, and a timer after a colon.
 */
public sealed class TutorialFixture : IDisposable
{
    public readonly SaveTestWorld Save = new();
    public TutorialEventSink Analytics { get; private set; } = new();
    public TutorialManager Manager { get; private set; } = null!;
    public TutorialArrow Arrow { get; private set; } = null!;
    public TutorialPanel Panel { get; private set; } = null!;
    public ParticleEffect Puff { get; private set; } = null!;

    public TutorialFixture() => Setup();

    public World World => Save.World;
    public CaptureLogSink Log => Save.Log;

    /// <summary>A later session over the same save folder, with fresh objects.</summary>
    public void Restart()
    {
        Save.Restart();
        Setup();
    }

    private void Setup()
    {
        Analytics = new TutorialEventSink();
        AnalyticsServices.Current.AddGameSink(Analytics);
        AnalyticsServices.Current.SetCollectionEnabled(true);

        (Panel, Manager, Arrow, Puff) = BuildPanelAndManager();
    }

    /// <summary>The menu manager with its tutorial panel and the tutorial manager, in the current world: where pop-up messages show.</summary>
    public static (TutorialPanel Panel, TutorialManager Manager, TutorialArrow Arrow, ParticleEffect Puff) BuildPanelAndManager()
    {
        var menus = new GameObject("Menus");
        menus.SetActive(false);
        var panelGo = new GameObject("TutorialPanel");
        panelGo.Transform.SetParent(menus.Transform, false);
        panelGo.AddComponent<RectTransform>();
        var panel = panelGo.AddComponent<TutorialPanel>();
        var text = new GameObject("Message");
        text.Transform.SetParent(panelGo.Transform, false);
        text.AddComponent<RectTransform>();
        panel.TutorialMessageText = text.AddComponent<Text>();
        menus.AddComponent<MenuManager>();
        menus.SetActive(true);

        var root = new GameObject("TutorialManager");
        root.SetActive(false);
        var arrowGo = new GameObject("TutorialArrow");
        arrowGo.Transform.SetParent(root.Transform, false);
        var arrow = arrowGo.AddComponent<TutorialArrow>();
        arrow.Mesh = new GameObject("Mesh");
        arrow.Mesh.Transform.SetParent(arrowGo.Transform, false);
        arrow.Mesh.SetActive(false);
        var puff = new GameObject("Puff");
        puff.Transform.SetParent(arrowGo.Transform, false);
        var effect = puff.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Looping = false;
        arrow.ArrowDisappearParticles = effect;
        var manager = root.AddComponent<TutorialManager>();
        root.SetActive(true);
        return (panel, manager, arrow, effect);
    }

    /// <summary>Steps from "id" or "id:timer" entries.</summary>
    public static List<TutorialStep> Steps(params string[] entries) => entries.Select(entry =>
    {
        var parts = entry.Split(':');
        return new TutorialStep
        {
            Id = parts[0],
            Timer = parts.Length > 1 ? int.Parse(parts[1]) : 0,
            Message = "Do " + parts[0],
        };
    }).ToList();

    /// <summary>Adds a tutorial for <paramref name="flag"/> with the given steps to the manager.</summary>
    public Tutorial Add(TutorialFlags flag, params string[] entries)
    {
        var go = new GameObject("Tutorial " + flag);
        go.Transform.SetParent(Manager.Transform, false);
        var t = go.AddComponent<Tutorial>();
        t.Feature = flag;
        t.Steps = Steps(entries);
        Manager.SetTutorial(t);
        return t;
    }

    /// <summary>Records every start and completion of the tutorial's steps as "id+" and "id-".</summary>
    public static List<string> Trace(Tutorial t, List<string>? into = null)
    {
        var trace = into ?? new List<string>();
        foreach (var s in t.Steps)
        {
            var id = s.Id;
            s.OnStepStarted.AddListener(() => trace.Add(id + "+"));
            s.OnStepComplete.AddListener(() => trace.Add(id + "-"));
        }
        return trace;
    }

    /// <summary>The running tutorial and its current step id, "none" when idle.</summary>
    public static string Where() => TutorialManager.InProgress
        ? $"{TutorialManager.CurrentTutorial}@{TutorialManager.GetCurrentStep()!.Id}"
        : "none";

    public void Dispose() => Save.Dispose();
}

/*
 * Real tutorials for tests of the gameplay that asks about them: the world's tutorial manager
 * (made if none) gets the flag's tutorial with the given steps followed by a last "end" step, so
 * completing the listed ones leaves it running. The trace holds "id+" when a step starts and
 * "id-" when it is completed.
 */
public static class RunningTutorial
{
    public const string EndStep = "end";

    /// <summary>Gives the manager the flag's tutorial without starting it.</summary>
    public static List<string> Register(TutorialFlags flag, params string[] steps)
    {
        var manager = TutorialManager.Instance!;
        var go = new GameObject("Tutorial " + flag);
        go.Transform.SetParent(manager.Transform, false);
        var tutorial = go.AddComponent<Tutorial>();
        tutorial.Feature = flag;
        tutorial.Steps = TutorialFixture.Steps(steps.Append(EndStep).ToArray());
        manager.SetTutorial(tutorial);
        return TutorialFixture.Trace(tutorial);
    }

    public static List<string> Start(TutorialFlags flag, params string[] steps)
    {
        var trace = Register(flag, steps);
        TutorialManager.StartTutorial(flag, 0);
        return trace;
    }

    /// <summary>The steps completed so far, in order.</summary>
    public static IEnumerable<string> Completed(List<string> trace) =>
        trace.Where(t => t.EndsWith('-')).Select(t => t[..^1]);

    /// <summary>The running tutorial's name, or none.</summary>
    public static string? Current => TutorialManager.InProgress ? TutorialFlagNames.Name(TutorialManager.CurrentTutorial) : null;

    /// <summary>Ends every tutorial, so none runs.</summary>
    public static void Stop() => TutorialManager.ResetTutorials();
}
