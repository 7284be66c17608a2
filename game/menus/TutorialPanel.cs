using System.Numerics;
using Hoofhaven.Engine.Diagnostics;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Menus;

namespace Hoofhaven.Game.Menus;

/// <summary>
/// The tutorial's message strip. A new message flips in: the text squeezes flat, changes, and opens
/// again. A panel left up with no tutorial running (a popup whose timer was lost) hides itself
/// after <see cref="SecsUntilForceHide"/> seconds.
/// </summary>
public sealed class TutorialPanel : Menu
{
    public const float FlipSeconds = 0.2f;

    public float ShowTimeStamp;
    public float SecsUntilForceHide = 30f;
    public Text? TutorialMessageText;
    private bool _hiding;

    public bool IsHiding => _hiding;

    protected override void OnShowStart()
    {
        base.OnShowStart();
        ShowTimeStamp = Time.Time;
    }

    protected override void OnHideStart()
    {
        _hiding = true;
        base.OnHideStart();
    }

    protected override void OnHideEnd()
    {
        _hiding = false;
        base.OnHideEnd();
    }

    protected override void Update()
    {
        if (!IsDisplayed || _hiding) return;
        if (Time.Time - ShowTimeStamp <= SecsUntilForceHide || TutorialManager.InProgress) return;
        Log.Info("TutorialPanel : force hide");
        Hide();
    }

    public void DisplayTutorialMessage(string message)
    {
        if (string.IsNullOrEmpty(message) || TutorialMessageText == null) return;
        var text = TutorialMessageText;
        var t = text.Transform;
        // A message arriving mid-flip replaces the one in flight.
        t.KillTweens();
        var s = t.LocalScale;
        Tweens.Sequence()
            .Append(t.TweenScale(new Vector3(s.X, 0f, s.Z), FlipSeconds).SetEase(Ease.InExpo))
            .AppendCallback(() => text.Value = message)
            .Append(t.TweenScale(new Vector3(s.X, 1f, s.Z), FlipSeconds).SetEase(Ease.OutExpo))
            .SetTarget(t);
    }
}
