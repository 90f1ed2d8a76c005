using System.Numerics;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// Draws nothing: the renderer of headless runs and tests. Text is measured with fixed glyph proportions so
/// that layout still works without a font.
/// </summary>
public sealed class NullBackend : IRenderBackend
{
    /// <summary>Average advance of a glyph as a share of the font size.</summary>
    public const float GlyphWidth = 0.5f;

    public int DrawCalls { get; private set; }

    public void Clear(Color color) => DrawCalls++;

    public void DrawQuad(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint) => DrawCalls++;

    public void DrawTriangles(Texture texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) => DrawCalls++;

    public void FillRect(Rect destination, Color color) => DrawCalls++;

    public void DrawText(Font font, Utf8Text text, Vector2 position, float fontSize, Color color) => DrawCalls++;

    public Vector2 MeasureText(Font font, Utf8Text text, float fontSize) => new(text.Value.Length * fontSize * GlyphWidth, fontSize);

    public void PushClip(Rect area)
    {
    }

    public void PopClip()
    {
    }
}
