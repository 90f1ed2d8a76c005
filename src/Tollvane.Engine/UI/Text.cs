using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>
/// A label in its rect: wrapped between words unless <see cref="horizontalOverflow"/> lets it run on,
/// aligned by <see cref="alignment"/>. Lines and their UTF-8 bytes are kept until the text changes. A changing
/// label (a countdown, a counter) writes its characters with <see cref="SetChars"/>: they go into a buffer the
/// label keeps, and the layout is rebuilt in place, so no string is made.
/// </summary>
public sealed class Text : Graphic
{
    private static readonly Vector2[] s_outlineOffsets =
    [
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    ];

    private TextLayout _layout = new();
    private TextChars _chars = new();
    private int _fittedSize;
    private int _fitKey;

    public Text()
    {
        raycastTarget = false;
    }

    /// <summary>The label; after <see cref="SetChars"/> the first read makes a string of the characters.</summary>
    public string text
    {
        get => _chars.Text;
        set => _chars.Text = value;
    }

    /// <summary>The label's characters, without making a string.</summary>
    public ReadOnlySpan<char> chars => _chars.Span;

    /// <summary>
    /// Copies <paramref name="value"/> in as the label. Equal characters change nothing; others are kept in a
    /// buffer reused while they fit, and laid out again on the next draw.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> value) => _chars.Set(value);

    /// <summary>Size in canvas pixels.</summary>
    public int fontSize { get; set; } = 32;

    /// <summary>The face; null uses <see cref="fontStyle"/> to pick the game's regular or bold face.</summary>
    public Font? font { get; set; }

    public FontStyle fontStyle { get; set; } = FontStyle.Normal;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Line distance as a multiple of the normal one.</summary>
    public float lineSpacing { get; set; } = 1f;

    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    /// <summary>Shrink the size (down to <see cref="resizeTextMinSize"/>) until the text fits its rect.</summary>
    public bool resizeTextForBestFit { get; set; }

    public int resizeTextMinSize { get; set; } = 10;

    public int resizeTextMaxSize { get; set; } = 40;

    /// <summary>An outline of this colour, <see cref="outlineWidth"/> canvas pixels wide, drawn behind the glyphs.</summary>
    public Color outlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    public float outlineWidth { get; set; }

    /// <summary>A copy of the glyphs in this colour, offset by <see cref="shadowDistance"/>, drawn behind them.</summary>
    public Color shadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The shadow's offset in canvas pixels (y up, so (2, -3) falls right and down); zero for none.</summary>
    public Vector2 shadowDistance { get; set; }

    /// <summary>The width of the laid-out text as of the last draw, in canvas pixels.</summary>
    public float preferredWidth => _layout.Width;

    public float preferredHeight => _layout.Height;

    internal TextLayout Layout => _layout;

    internal Font ResolvedFont => font ?? (fontStyle == FontStyle.Bold ? Font.Bold : Font.Default);

    internal override void Draw(UIDrawContext context, float groupAlpha)
    {
        if (_chars.Length == 0)
        {
            return;
        }

        var tint = DrawColor(groupAlpha);
        if (tint.a <= 0f)
        {
            return;
        }

        var rect = rectTransform.LaidOutRect;
        var size = LayoutFor(context.Backend, rect);
        var scale = transform.lossyScale;
        var pixelScale = context.Scale * MathF.Abs(scale.Y);
        if (pixelScale <= 0f)
        {
            return;
        }

        var topLeft = context.ToScreen(transform.TransformPoint(new Vector3(rect.xMin, rect.yMax, 0f)));
        var box = rect.size;
        var outline = outlineWidth > 0f ? outlineColor with { a = outlineColor.a * groupAlpha } : default;
        var font = ResolvedFont;
        for (var i = 0; i < _layout.LineCount; i++)
        {
            var offset = _layout.LineOffset(i, alignment, box) * pixelScale;
            var position = topLeft + offset;
            var line = _layout.Line(i);
            if (shadowDistance != Vector2.Zero)
            {
                var shadow = shadowColor with { a = shadowColor.a * groupAlpha };
                var shift = new Vector2(shadowDistance.X, -shadowDistance.Y) * pixelScale;
                context.Backend.DrawText(font, line, position + shift, size * pixelScale, shadow);
            }

            if (outlineWidth > 0f)
            {
                foreach (var direction in s_outlineOffsets)
                {
                    context.Backend.DrawText(font, line, position + (direction * outlineWidth * pixelScale), size * pixelScale, outline);
                }
            }

            context.Backend.DrawText(font, line, position, size * pixelScale, tint);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _layout = new TextLayout();
        _chars = _chars.Copy();
        _fitKey = 0;
    }

    private float LayoutFor(IRenderBackend backend, Rect rect)
    {
        var wrapWidth = horizontalOverflow == HorizontalWrapMode.Wrap ? rect.width : 0f;
        var font = ResolvedFont;
        if (!resizeTextForBestFit)
        {
            _layout.Update(backend, font, chars, fontSize, wrapWidth, lineSpacing);
            return fontSize;
        }

        var key = HashCode.Combine(_chars.Version, rect.width, rect.height, resizeTextMinSize, resizeTextMaxSize, font, lineSpacing);
        if (key != _fitKey)
        {
            _fitKey = key;
            _fittedSize = Math.Max(1, resizeTextMinSize);
            for (var size = resizeTextMaxSize; size >= resizeTextMinSize; size--)
            {
                _layout.Update(backend, font, chars, size, wrapWidth, lineSpacing);
                if (_layout.Height <= rect.height && _layout.Width <= rect.width)
                {
                    _fittedSize = size;
                    break;
                }
            }
        }

        _layout.Update(backend, font, chars, _fittedSize, wrapWidth, lineSpacing);
        return _fittedSize;
    }
}
