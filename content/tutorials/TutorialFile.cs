using System.Text.Json;
using System.Text.RegularExpressions;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Content.Tutorials;

/// <summary>One step as written in a tutorial file.</summary>
public sealed class TutorialStepFile
{
    public string Id { get; set; } = "";
    public bool Blocking { get; set; } = true;
    /// <summary>The level object the arrow points at; empty for no arrow.</summary>
    public string Target { get; set; } = "";
    /// <summary>Seconds after which the step passes by itself; 0 waits for gameplay.</summary>
    public int Timer { get; set; }
    public string Message { get; set; } = "";
    /// <summary>Named reactions (see <see cref="TutorialActions"/>) when the step starts and completes.</summary>
    public string[] OnStarted { get; set; } = Array.Empty<string>();
    public string[] OnComplete { get; set; } = Array.Empty<string>();
}

/// <summary>A tutorial as written in content/data/tutorials: its flag, the level its targets live in, its steps.</summary>
public sealed partial class TutorialFile
{
    public string Tutorial { get; set; } = "";
    /// <summary>The level whose object ids the targets name.</summary>
    public string Level { get; set; } = "ranch1";
    public List<TutorialStepFile> Steps { get; set; } = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static TutorialFile Parse(string json) =>
        JsonSerializer.Deserialize<TutorialFile>(json, JsonOptions) ?? throw new JsonException("empty tutorial file");

    [GeneratedRegex("^[a-z][a-z0-9_]*$")]
    private static partial Regex IdPattern();

    public static bool IsWellFormedId(string id) => IdPattern().IsMatch(id);

    /// <summary>
    /// What is wrong with this tutorial, one line per fault: an unknown flag, missing or repeated
    /// step ids, a step no one can finish (an id gameplay never completes and no timer), a bad timer,
    /// target or reaction name.
    /// </summary>
    public List<string> Lint()
    {
        var problems = new List<string>();
        if (!TutorialFlagNames.TryParse(Tutorial, out var flag) || !TutorialFlagNames.IsSingle(flag))
        {
            problems.Add($"'{Tutorial}' is not a tutorial flag");
            flag = TutorialFlags.none;
        }
        if (Steps.Count == 0) problems.Add("has no steps");
        var known = TutorialStepIds.For(flag);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Steps.Count; i++)
        {
            var step = Steps[i];
            var at = $"step {i} '{step.Id}'";
            if (!IsWellFormedId(step.Id)) problems.Add($"{at}: id must be lower-case letters, digits and '_'");
            else if (!seen.Add(step.Id)) problems.Add($"{at}: id used twice (only the first could ever complete)");
            if (step.Timer < 0) problems.Add($"{at}: negative timer");
            if (step.Timer == 0 && flag != TutorialFlags.none && !known.Contains(step.Id))
                problems.Add($"{at}: gameplay never completes this id during {Tutorial} and it has no timer");
            if (step.Target.Length > 0 && !IsWellFormedId(step.Target)) problems.Add($"{at}: target '{step.Target}' is not an object id");
            foreach (var name in step.OnStarted.Concat(step.OnComplete))
                if (!TutorialActions.IsKnown(name)) problems.Add($"{at}: unknown reaction '{name}'");
        }
        return problems;
    }
}
