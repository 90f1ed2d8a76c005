using System.Numerics;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// Breaks a text into lines (at line breaks and, when a width is given, between words) and measures them.
/// It keeps its lines and rebuilds them only when the text, the size, the font or the width change, so
/// drawing an unchanged text allocates nothing; a changed text is laid out again into the same buffers.
/// </summary>
public sealed class TextLayout
{
    private readonly List<Utf8Text> _lines = [];
    private readonly List<float> _widths = [];
    private readonly Utf8Text _probe = new();
    private char[] _text = [];
    private int _textLength;
    private int _lineCount;
    private Font? _font;
    private float _fontSize = -1f;
    private float _maxWidth = -2f;
    private float _lineSpacing = -1f;

    public int LineCount => _lineCount;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines with their spacing.</summary>
    public float Height { get; private set; }

    /// <summary>The distance from one line's top to the next.</summary>
    public float LineHeight { get; private set; }

    public Utf8Text Line(int index) => _lines[index];

    public float LineWidth(int index) => _widths[index];

    /// <summary>Lays <paramref name="text"/> out; <paramref name="maxWidth"/> of zero or less means no wrapping.</summary>
    public void Update(IRenderBackend backend, Font font, string? text, float fontSize, float maxWidth, float lineSpacing = 1f) =>
        Update(backend, font, text.AsSpan(), fontSize, maxWidth, lineSpacing);

    /// <inheritdoc cref="Update(IRenderBackend, Font, string?, float, float, float)"/>
    public void Update(IRenderBackend backend, Font font, ReadOnlySpan<char> text, float fontSize, float maxWidth, float lineSpacing = 1f)
    {
        if (ReferenceEquals(font, _font) && fontSize == _fontSize && maxWidth == _maxWidth && lineSpacing == _lineSpacing
            && text.SequenceEqual(_text.AsSpan(0, _textLength)))
        {
            return;
        }

        if (_text.Length < text.Length)
        {
            _text = new char[Math.Max(text.Length, _text.Length * 2)];
        }

        text.CopyTo(_text);
        _textLength = text.Length;
        _font = font;
        _fontSize = fontSize;
        _maxWidth = maxWidth;
        _lineSpacing = lineSpacing;
        _lineCount = 0;
        Width = 0f;
        LineHeight = fontSize * 1.15f * lineSpacing;

        var start = 0;
        while (true)
        {
            var rest = text[start..];
            var newline = rest.IndexOf('\n');
            var end = newline < 0 ? -1 : start + newline;
            var paragraph = newline < 0 ? rest : rest[..newline];
            if (paragraph.EndsWith("\r"))
            {
                paragraph = paragraph[..^1];
            }

            AddParagraph(backend, paragraph);
            if (end < 0)
            {
                break;
            }

            start = end + 1;
        }

        Height = _lineCount == 0 ? 0f : ((_lineCount - 1) * LineHeight) + fontSize;
    }

    private void AddParagraph(IRenderBackend backend, ReadOnlySpan<char> paragraph)
    {
        if (_maxWidth <= 0f || Measure(backend, paragraph) <= _maxWidth)
        {
            AddLine(backend, paragraph);
            return;
        }

        // Greedy wrap: take words while they fit; a single word wider than the box gets a line of its own.
        var lineStart = 0;
        var lastFit = -1;
        var b = NextBreak(paragraph, 0);
        while (true)
        {
            var candidate = paragraph[lineStart..b];
            if (Measure(backend, candidate) <= _maxWidth)
            {
                if (b == paragraph.Length)
                {
                    AddLine(backend, candidate);
                    return;
                }

                lastFit = b;
                b = NextBreak(paragraph, b + 1);
                continue;
            }

            if (lastFit < lineStart)
            {
                AddLine(backend, candidate);
                if (b == paragraph.Length)
                {
                    return;
                }

                lineStart = b + 1;
                b = NextBreak(paragraph, lineStart);
                continue;
            }

            AddLine(backend, paragraph[lineStart..lastFit]);
            lineStart = lastFit + 1;
        }
    }

    private static int NextBreak(ReadOnlySpan<char> text, int from)
    {
        var space = text[from..].IndexOf(' ');
        return space < 0 ? text.Length : from + space;
    }

    private float Measure(IRenderBackend backend, ReadOnlySpan<char> text)
    {
        _probe.Set(text);
        return backend.MeasureText(_font!, _probe, _fontSize).X;
    }

    private void AddLine(IRenderBackend backend, ReadOnlySpan<char> text)
    {
        if (_lineCount == _lines.Count)
        {
            _lines.Add(new Utf8Text());
            _widths.Add(0f);
        }

        var line = _lines[_lineCount];
        line.Set(text);
        var width = backend.MeasureText(_font!, line, _fontSize).X;
        _widths[_lineCount] = width;
        Width = MathF.Max(Width, width);
        _lineCount++;
    }

    /// <summary>The top-left of line <paramref name="index"/> inside a box, for an anchor (y down from the box's top).</summary>
    public Vector2 LineOffset(int index, TextAnchor anchor, Vector2 boxSize)
    {
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var x = column switch
        {
            0 => 0f,
            1 => (boxSize.X - _widths[index]) * 0.5f,
            _ => boxSize.X - _widths[index],
        };
        var y = row switch
        {
            0 => 0f,
            1 => (boxSize.Y - Height) * 0.5f,
            _ => boxSize.Y - Height,
        };
        return new Vector2(x, y + (index * LineHeight));
    }
}
