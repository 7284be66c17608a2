using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Game.Tutorials;

/// <summary>A named spot gameplay lights up: a bobbing arrow, a glow and a label over a trigger.</summary>
public sealed class HighlightZone : Component
{
    public string Message = "";
    /// <summary>The label's text; its parent object is the label.</summary>
    public Text? TextMesh;
    public GameObject? Arrow;
    public ITutorialTrigger? Detector;
    /// <summary>The glow.</summary>
    public GameObject? Highlight;

    private readonly Action<GameObject> _hideOnComplete;
    private bool _shown;

    public HighlightZone() => _hideOnComplete = _ => Hide();

    public bool IsShown => _shown;

    public void Show(Vector3 position, bool autoHide)
    {
        _shown = true;
        Arrow?.SetActive(true);
        Highlight?.SetActive(true);
        Label?.SetActive(true);
        if (TextMesh != null) TextMesh.Value = Message;
        Transform.Position = position;
        if (Detector == null) return;
        Detector.Activate();
        // Without autoHide the zone stays lit until someone hides it; its own completion does nothing.
        Detector.SetCompleteHandler(autoHide ? _hideOnComplete : null);
    }

    public void Hide()
    {
        _shown = false;
        Arrow?.SetActive(false);
        Label?.SetActive(false);
        Highlight?.SetActive(false);
        if (Detector == null) return;
        Detector.Deactivate();
        Detector.SetCompleteHandler(null);
    }

    private GameObject? Label => TextMesh?.Transform.Parent?.GameObject;

    protected override void Update()
    {
        if (Arrow == null) return;
        var t = Time.Time;
        var a = 0.1f * (MathF.Sin(5f * t) + 1f);
        var arrowTransform = Arrow.Transform;
        arrowTransform.LocalScale = new Vector3(1f + a, 1f + a, 1f - a);
        var p = arrowTransform.LocalPosition;
        arrowTransform.LocalPosition = new Vector3(p.X, 2.5f + 0.25f * (MathF.Sin(3f * t) + 1f), p.Z);
    }
}
