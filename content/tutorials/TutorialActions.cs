using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;


namespace Hoofhaven.Content.Tutorials;

/// <summary>The reactions a tutorial file may attach to its steps' start and completion, by name.</summary>
public static class TutorialActions
{
    /// <summary>Saves the step's index as the first-time tutorial's resume point.</summary>
    public const string SaveFtueStep = "save_ftue_step";
    /// <summary>Marks the first-time tutorial done in the save.</summary>
    public const string SaveFtueComplete = "save_ftue_complete";

    public static readonly IReadOnlyList<string> Names = new[] { SaveFtueStep, SaveFtueComplete };

    public static bool IsKnown(string name) => Names.Contains(name);

    /// <summary>The reaction for step <paramref name="stepIndex"/>, or none for an unknown name.</summary>
    public static Action? Create(string name, int stepIndex) => name switch
    {
        SaveFtueStep => () => SaveManager.SaveFtueBarnStep(stepIndex),
        SaveFtueComplete => SaveManager.SaveFtueComplete,
        _ => null,
    };
}
