using System.Numerics;
using Hoofhaven.Content.UI;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;

namespace Hoofhaven.Content.Activities;

/// <summary>A short word over a zone on the ranch floor ("Bring a horse", "Wash"), facing the camera as world labels do.</summary>
public static class ZoneLabels
{
    public const string LabelName = "Label";
    public const float Height = 2.4f;
    public static readonly Vector2 CanvasSize = new(320, 64);

    /// <summary>A label <paramref name="height"/> metres over <paramref name="parent"/>; none for an empty text.</summary>
    public static Text? Add(Transform parent, string text, float height = Height)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var label = new GameObject(LabelName);
        label.Transform.SetParent(parent, false);
        label.Transform.LocalPosition = new Vector3(0, height, 0);
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCanvasSize = CanvasSize;
        canvas.UnitsPerMetre = 100f;
        var node = new GameObject("Text");
        node.Transform.SetParent(label.Transform, false);
        node.AddComponent<RectTransform>().Stretch();
        var t = node.AddComponent<Text>();
        UiBuilder.Style(t, LabelStyle.OverWorld);
        t.Value = text.Trim();
        return t;
    }
}
