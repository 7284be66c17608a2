using System.Numerics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace Hoofhaven.Tutorials;

/// <summary>A named spot gameplay lights up: a bobbing arrow, a glow and a label over a trigger.</summary>
public sealed class HighlightZone : Component
{
    public string message = "";
    /// <summary>The label's text; its parent object is the label.</summary>
    public Text? textMesh;
    public GameObject? arrow;
    public ITutorialTrigger? detector;
    /// <summary>The glow.</summary>
    public GameObject? highlight;

    private readonly Action<GameObject> _hideOnComplete;
    private bool _shown;

    public HighlightZone() => _hideOnComplete = _ => Hide();

    public bool IsShown => _shown;

    public void Show(Vector3 position, bool autoHide)
    {
        _shown = true;
        arrow?.SetActive(true);
        highlight?.SetActive(true);
        Label?.SetActive(true);
        if (textMesh != null) textMesh.Value = message;
        Transform.Position = position;
        if (detector == null) return;
        detector.Activate();
        // Without autoHide the zone stays lit until someone hides it; its own completion does nothing.
        detector.SetCompleteHandler(autoHide ? _hideOnComplete : null);
    }

    public void Hide()
    {
        _shown = false;
        arrow?.SetActive(false);
        Label?.SetActive(false);
        highlight?.SetActive(false);
        if (detector == null) return;
        detector.Deactivate();
        detector.SetCompleteHandler(null);
    }

    private GameObject? Label => textMesh?.Transform.Parent?.GameObject;

    protected override void Update()
    {
        if (arrow == null) return;
        var t = Time.Time;
        var a = 0.1f * (MathF.Sin(5f * t) + 1f);
        var arrowTransform = arrow.Transform;
        arrowTransform.LocalScale = new Vector3(1f + a, 1f + a, 1f - a);
        var p = arrowTransform.LocalPosition;
        arrowTransform.LocalPosition = new Vector3(p.X, 2.5f + 0.25f * (MathF.Sin(3f * t) + 1f), p.Z);
    }
}
