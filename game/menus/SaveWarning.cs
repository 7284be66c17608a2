using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace Hoofhaven.Game.Menus;

/*
 * A small note on the HUD while the save can not be written: it says progress is not being saved
 * and why, and goes away with the first save that works. It reads the reason every frame and
 * rebuilds its text only when the reason changes, so a steady frame allocates nothing.
 */
public sealed class SaveWarning : Component
{
    public const string Lead = "Progress is not being saved: ";

    /// <summary>The shown part; off while saves work.</summary>
    public GameObject? Panel;
    public Text? Message;
    /// <summary>Why the last save failed, or null; set at the composition root.</summary>
    public Func<string?>? ProblemSource;

    private string? _shown;

    public bool Showing => Panel?.ActiveSelf ?? false;

    protected override void LateUpdate()
    {
        var problem = ProblemSource?.Invoke();
        if (ReferenceEquals(problem, _shown) && Showing == (problem != null)) return;
        _shown = problem;
        if (problem != null && Message != null) Message.Value = Lead + problem + ".";
        Panel?.SetActive(problem != null);
    }
}
