using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Tutorials;


namespace Hoofhaven.Content.Tutorials;

/*
 * Loads the shipped tutorial files and turns each into a Tutorial component. A damaged file is
 * logged and left out (that tutorial then starts nothing); an unknown reaction name is logged and
 * dropped, the rest of the step still works; a second file for the same flag is ignored.
 */
public static class TutorialCatalog
{
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "tutorials");

    /// <summary>Every readable tutorial file in <paramref name="folder"/>, by file name order.</summary>
    public static List<TutorialFile> ReadAll(string? folder = null)
    {
        folder ??= DefaultFolder;
        var files = new List<TutorialFile>();
        if (!Directory.Exists(folder))
        {
            Log.Error($"TutorialCatalog : no tutorial folder at {folder}; no tutorial will run.");
            return files;
        }
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            try { files.Add(TutorialFile.Parse(File.ReadAllText(path))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                Log.Error($"TutorialCatalog : can not read {path}: {e.Message}");
            }
        }
        return files;
    }

    /// <summary>Builds one child of <paramref name="parent"/> per tutorial and puts it in the manager's slot.</summary>
    public static void AddAll(TutorialManager manager, Transform parent, IEnumerable<TutorialFile> files)
    {
        var done = new HashSet<TutorialFlags>();
        foreach (var file in files)
        {
            if (!TutorialFlagNames.TryParse(file.Tutorial, out var flag) || !TutorialFlagNames.IsSingle(flag))
            {
                Log.Error($"TutorialCatalog : '{file.Tutorial}' is not a tutorial; its file is skipped.");
                continue;
            }
            if (!done.Add(flag))
            {
                Log.Warning($"TutorialCatalog : a second file for {file.Tutorial} is ignored.");
                continue;
            }
            manager.SetTutorial(Build(file, flag, parent));
        }
    }

    public static Tutorial Build(TutorialFile file, TutorialFlags flag, Transform parent)
    {
        var go = new GameObject("Tutorial " + file.Tutorial);
        go.Transform.SetParent(parent, false);
        var tutorial = go.AddComponent<Tutorial>();
        tutorial.Feature = flag;
        for (var i = 0; i < file.Steps.Count; i++)
        {
            var s = file.Steps[i];
            var step = new TutorialStep
            {
                Id = s.Id ?? "",
                Blocking = s.Blocking,
                ArrowTargetId = s.Target ?? "",
                Timer = Math.Max(0, s.Timer),
                Message = s.Message ?? "",
            };
            Wire(step.OnStepStarted, s.OnStarted, i, file.Tutorial, step.Id);
            Wire(step.OnStepComplete, s.OnComplete, i, file.Tutorial, step.Id);
            tutorial.Steps.Add(step);
        }
        return tutorial;
    }

    private static void Wire(Engine.UI.UiEvent evt, string[]? names, int index, string tutorial, string stepId)
    {
        if (names == null) return;
        foreach (var name in names)
        {
            var action = TutorialActions.Create(name, index);
            if (action != null) evt.AddListener(action);
            else Log.Warning($"TutorialCatalog : {tutorial} step '{stepId}' names unknown reaction '{name}'; left out.");
        }
    }
}
