using Hoofhaven.Autoplay;
using Hoofhaven.Tutorials;

namespace Hoofhaven.Host;

/*
 * Pictures of the moments worth seeing while the headless player plays in the window: the first
 * time it takes up each kind of goal (a second later, so the action is under way), and every new
 * step of a tutorial. One picture per moment, named after it.
 */
internal sealed class AutoplayMoments
{
    private const int Delay = 12;
    private readonly string _folder;
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly Queue<(string Name, int At)> _pending = new();
    private string? _lastStep;

    public AutoplayMoments(string folder) => _folder = folder;

    /// <summary>The picture to save this frame, if a moment has come.</summary>
    public string? Due(AutoplayRun run, int frame)
    {
        var rule = run.Player.Goal?.Rule;
        if (rule != null && _seen.Add("goal-" + rule)) _pending.Enqueue(("goal-" + rule, frame + Delay));
        var step = TutorialManager.inProgress ? TutorialManager.GetCurrentStep()?.id : null;
        if (step != null && step != _lastStep)
        {
            _lastStep = step;
            if (_seen.Add("tutorial-" + step)) _pending.Enqueue(($"tutorial-{_seen.Count:00}-{step}", frame + 6));
        }
        if (_pending.Count == 0 || _pending.Peek().At > frame) return null;
        return Path.Combine(_folder, _pending.Dequeue().Name + ".png");
    }
}
