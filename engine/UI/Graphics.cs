using System.Numerics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Engine.UI;

/// <summary>Anything the UI draws; RaycastTarget makes it catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Rgba Color = Rgba.White;
    public bool RaycastTarget = true;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture: a sprite by name, drawn by the host from its code-drawn sprite set ("panel.rounded",
/// "icon.cash", …); an empty sprite is a plain rectangle of Color.
/// </summary>
public sealed class Image : Graphic
{
    public string Sprite = "";
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Radial360;
    public float FillAmount = 1f;
    public bool FillClockwise = true;
    /// <summary>Radial fills start at 12 o'clock by default (0 = top, 1 = right, 2 = bottom, 3 = left).</summary>
    public int FillOrigin;
    public bool PreserveAspect;
    /// <summary>Corner radius for rounded panels, in canvas units.</summary>
    public float CornerRadius;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Measures text for layout; the host gives the real font's figures.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold);
}

/// <summary>A rough measure used until the host gives a world its font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold) =>
        new(RichText.VisibleLength(text) * fontSize * (bold ? 0.6f : 0.55f), fontSize * 1.2f);
}

/// <summary>A label. Supports the inline sprite tag &lt;sprite="Name" index=0&gt;.</summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private readonly List<RichText.Run> _runs = new();
    private string? _parsedFor;

    public float FontSize = 28f;
    public bool Bold;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Wrap;
    /// <summary>Shrinks the font until the text fits its rectangle, down to MinFontSize.</summary>
    public bool AutoSize;
    public float MinFontSize = 10f;
    public Rgba OutlineColor = new(40, 40, 60, 0);
    public float OutlineWidth;
    public Rgba ShadowColor = new(0, 0, 0, 0);
    /// <summary>Turns the figure given to SetNumber into text (digit grouping and the like); plain digits without one.</summary>
    public Func<int, string>? NumberFormatter;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get
        {
            if (_numberPending)
            {
                _numberPending = false;
                _value = NumberFormatter?.Invoke(_number) ?? _number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            return _value;
        }
        set
        {
            _numberPending = false;
            _value = value ?? "";
        }
    }

    /// <summary>
    /// Shows a whole number. It is turned into text only when the text is read, so a counter that
    /// rolls every frame costs nothing where nothing draws it (the headless player).
    /// </summary>
    public void SetNumber(int number)
    {
        if (_numberPending && _number == number) return;
        _number = number;
        _numberPending = true;
    }

    private int _number;
    private bool _numberPending;

    /// <summary>The text split into plain and sprite runs; reused between frames while the text is unchanged.</summary>
    public IReadOnlyList<RichText.Run> Runs
    {
        get
        {
            var value = Value;
            if (!ReferenceEquals(_parsedFor, value)) { RichText.Parse(value, _runs); _parsedFor = value; }
            return _runs;
        }
    }

    public Vector2 PreferredSize => World.State<UiSystem>().TextMeasurer.Measure(Value, FontSize, Bold);

    protected internal override void OnCloned(Component source) => _parsedFor = null;
}

/// <summary>Parses the inline sprite tag the game's texts use.</summary>
public static class RichText
{
    public readonly record struct Run(string Text, string? Sprite, int SpriteIndex);

    private const string Open = "<sprite=";

    public static void Parse(string text, List<Run> into)
    {
        into.Clear();
        var i = 0;
        while (i < text.Length)
        {
            var tag = text.IndexOf(Open, i, StringComparison.Ordinal);
            if (tag < 0) { into.Add(new Run(text[i..], null, 0)); break; }
            var end = text.IndexOf('>', tag);
            if (end < 0) { into.Add(new Run(text[i..], null, 0)); break; }
            if (tag > i) into.Add(new Run(text[i..tag], null, 0));
            ParseTag(text.AsSpan(tag + Open.Length, end - tag - Open.Length), out var name, out var index);
            into.Add(new Run("", name, index));
            i = end + 1;
        }
    }

    private static void ParseTag(ReadOnlySpan<char> body, out string name, out int index)
    {
        // body: "Cash" index=0   or   Cash
        index = 0;
        body = body.Trim();
        string n;
        if (body.Length > 0 && body[0] == '"')
        {
            var close = body[1..].IndexOf('"');
            n = close < 0 ? body[1..].ToString() : body.Slice(1, close).ToString();
            body = close < 0 ? ReadOnlySpan<char>.Empty : body[(close + 2)..];
        }
        else
        {
            var sp = body.IndexOf(' ');
            n = (sp < 0 ? body : body[..sp]).ToString();
            body = sp < 0 ? ReadOnlySpan<char>.Empty : body[sp..];
        }
        var idx = body.IndexOf("index=", StringComparison.Ordinal);
        if (idx >= 0)
        {
            var digits = body[(idx + 6)..].Trim();
            var len = 0;
            while (len < digits.Length && char.IsDigit(digits[len])) len++;
            if (len > 0) index = int.Parse(digits[..len], System.Globalization.CultureInfo.InvariantCulture);
        }
        name = n;
    }

    /// <summary>Characters that take space: plain text, and one per sprite tag. Allocates nothing.</summary>
    public static int VisibleLength(string text)
    {
        var n = 0;
        var i = 0;
        while (i < text.Length)
        {
            var tag = text.IndexOf(Open, i, StringComparison.Ordinal);
            var end = tag < 0 ? -1 : text.IndexOf('>', tag);
            if (tag < 0 || end < 0) return n + text.Length - i;
            n += tag - i + 1;
            i = end + 1;
        }
        return n;
    }
}
