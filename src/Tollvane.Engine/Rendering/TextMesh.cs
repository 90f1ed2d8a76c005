using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// Text in the world, such as damage numbers: <see cref="characterSize"/> world units tall, placed at the
/// transform by <see cref="anchor"/>, lines aligned by <see cref="alignment"/>. Its bytes are cached while the
/// text stays the same.
/// </summary>
public sealed class TextMesh : Renderer, IAlphaTarget
{
    private TextLayout _layout = new();
    private TextChars _chars = new();

    /// <summary>The text; after <see cref="SetChars"/> the first read makes a string of the characters.</summary>
    public string text
    {
        get => _chars.Text;
        set => _chars.Text = value;
    }

    /// <summary>Copies <paramref name="value"/> in as the text, in a buffer reused while it fits: no string is made.</summary>
    public void SetChars(ReadOnlySpan<char> value) => _chars.Set(value);

    /// <summary>Line height in world units (times the transform's scale).</summary>
    public float characterSize { get; set; } = 0.5f;

    public Font? font { get; set; }

    public FontStyle fontStyle { get; set; } = FontStyle.Bold;

    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>How lines line up with each other: only the horizontal part counts.</summary>
    public TextAlignment alignment { get; set; } = TextAlignment.Center;

    public Color color { get; set; } = Color.white;

    public Color outlineColor { get; set; } = new(0f, 0f, 0f, 0.7f);

    /// <summary>Outline width in logical pixels; 0 for none.</summary>
    public float outlineWidth { get; set; }

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    float IAlphaTarget.Alpha
    {
        get => alpha;
        set => alpha = value;
    }

    internal override void Draw(in WorldView view, IRenderBackend backend)
    {
        if (_chars.Length == 0 || color.a <= 0f)
        {
            return;
        }

        var scale = MathF.Abs(transform.lossyScale.Y);
        var baseSize = characterSize * view.PixelsPerUnit.Y;
        var fontSize = baseSize * scale;
        if (fontSize < 1f)
        {
            return;
        }

        var face = font ?? (fontStyle == FontStyle.Bold ? Font.Bold : Font.Default);

        // Laid out at the unscaled size, so a scale tween moves numbers only and never re-lays the lines.
        _layout.Update(backend, face, _chars.Span, baseSize, 0f);
        var at = view.ToScreen(transform.position);
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var box = new Vector2(_layout.Width, _layout.Height);
        var topLeft = at - (new Vector2(column * 0.5f * box.X, row * 0.5f * box.Y) * scale);
        var lineAnchor = alignment switch
        {
            TextAlignment.Left => TextAnchor.UpperLeft,
            TextAlignment.Right => TextAnchor.UpperRight,
            _ => TextAnchor.UpperCenter,
        };
        var outline = outlineColor with { a = outlineColor.a * color.a };
        for (var i = 0; i < _layout.LineCount; i++)
        {
            var position = topLeft + (_layout.LineOffset(i, lineAnchor, box) * scale);
            if (outlineWidth > 0f)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        if (dx != 0 || dy != 0)
                        {
                            backend.DrawText(face, _layout.Line(i), position + (new Vector2(dx, dy) * outlineWidth), fontSize, outline);
                        }
                    }
                }
            }

            backend.DrawText(face, _layout.Line(i), position, fontSize, color);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        _layout = new TextLayout();
        _chars = _chars.Copy();
    }
}
