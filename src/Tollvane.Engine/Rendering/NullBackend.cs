using System.Numerics;
using Tollvane.Engine.UI;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// Draws nothing: the renderer of headless runs and tests. Text is measured with fixed glyph proportions so
/// that layout still works without a font. It counts draws and the batches a batching GPU backend would send
/// for them: a new batch whenever the texture (an atlas page counts as one, a font rung too) or the clip changes.
/// </summary>
public sealed class NullBackend : IRenderBackend
{
    /// <summary>Average advance of a glyph as a share of the font size.</summary>
    public const float GlyphWidth = 0.5f;

    private const int MaxClipDepth = 16;

    private static readonly Rect s_screenRect = new(0f, 0f, Screen.LogicalWidth, Screen.LogicalHeight);

    private readonly Rect[] _clips = new Rect[MaxClipDepth];
    private int _clipDepth;
    private object? _batchTexture;
    private int _batchKind = -1;

    /// <summary>Every draw request since creation.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draw requests since the frame began.</summary>
    public int FrameDraws { get; private set; }

    /// <summary>Batches since the frame began.</summary>
    public int FrameBatches { get; private set; }

    /// <summary>
    /// Screens' worth of pixels filled since the frame began (quads and fills inside the clip, turned ones by their
    /// unturned rect; triangles by their area; text not counted): what a software rasteriser pays for.
    /// </summary>
    public float FrameCoverage { get; private set; }

    /// <summary>The part of <see cref="FrameCoverage"/> that was blended (not an opaque texture at full alpha).</summary>
    public float FrameBlendedCoverage { get; private set; }

    public void BeginFrame()
    {
        FrameDraws = 0;
        FrameBatches = 0;
        FrameCoverage = 0f;
        FrameBlendedCoverage = 0f;
        _clipDepth = 0;
        BreakBatch();
    }

    public void Clear(Color color)
    {
        DrawCalls++;
        FrameDraws++;
        Cover(s_screenRect, blended: false);
        BreakBatch();
    }

    public void DrawQuad(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
        Count(texture.AtlasPage ?? texture, Kind.Quads);
        Cover(new Rect(destination.x - origin.X, destination.y - origin.Y, destination.width, destination.height), tint.a < 1f || !texture.IsFullyOpaque);
    }

    public void DrawTriangles(Texture texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        // The window sends triangles as quads with a corner twice, in the batch of the quads around them.
        Count(texture.AtlasPage ?? texture, Kind.Quads);
        for (var i = 0; i + 2 < positions.Length; i += 3)
        {
            CoverTriangle(positions[i], positions[i + 1], positions[i + 2]);
        }
    }

    public void FillRect(Rect destination, Color color)
    {
        Count(UIDrawContext.White.AtlasPage ?? UIDrawContext.White, Kind.Quads);
        Cover(destination, color.a < 1f);
    }

    // Each rung of a font's ladder is a texture of its own.
    public void DrawText(Font font, Utf8Text text, Vector2 position, float fontSize, Color color) =>
        Count(font, (int)Kind.Text + FontLadder.RungFor(fontSize));

    public Vector2 MeasureText(Font font, Utf8Text text, float fontSize) => new(text.Chars.Length * fontSize * GlyphWidth, fontSize);

    public void PushClip(Rect area)
    {
        if (_clipDepth < MaxClipDepth)
        {
            _clips[_clipDepth] = _clipDepth == 0 ? area : Rect.Intersect(_clips[_clipDepth - 1], area);
        }

        _clipDepth++;
        BreakBatch();
    }

    public void PopClip()
    {
        _clipDepth = Math.Max(0, _clipDepth - 1);
        BreakBatch();
    }

    private void Cover(Rect area, bool blended)
    {
        var visible = Rect.Intersect(area, _clipDepth == 0 ? s_screenRect : Rect.Intersect(s_screenRect, _clips[Math.Min(_clipDepth, MaxClipDepth) - 1]));
        var share = visible.width * visible.height / (s_screenRect.width * s_screenRect.height);
        FrameCoverage += share;
        if (blended)
        {
            FrameBlendedCoverage += share;
        }
    }

    // A triangle by its area, times the share of its bounds inside the clip: exact unless it straddles an edge.
    private void CoverTriangle(Vector2 a, Vector2 b, Vector2 c)
    {
        var area = MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        var xMin = MathF.Min(a.X, MathF.Min(b.X, c.X));
        var yMin = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
        var bounds = new Rect(xMin, yMin, MathF.Max(a.X, MathF.Max(b.X, c.X)) - xMin, MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - yMin);
        var boundsArea = bounds.width * bounds.height;
        if (area <= 0f || boundsArea <= 0f)
        {
            return;
        }

        var visible = Rect.Intersect(bounds, _clipDepth == 0 ? s_screenRect : Rect.Intersect(s_screenRect, _clips[Math.Min(_clipDepth, MaxClipDepth) - 1]));
        var share = area * (visible.width * visible.height / boundsArea) / (s_screenRect.width * s_screenRect.height);
        FrameCoverage += share;
        FrameBlendedCoverage += share;
    }

    private void Count(object texture, Kind kind) => Count(texture, (int)kind);

    private void Count(object texture, int kind)
    {
        DrawCalls++;
        FrameDraws++;
        if (!ReferenceEquals(texture, _batchTexture) || kind != _batchKind)
        {
            FrameBatches++;
            _batchTexture = texture;
            _batchKind = kind;
        }
    }

    private void BreakBatch()
    {
        _batchTexture = null;
        _batchKind = -1;
    }

    private enum Kind
    {
        Quads,
        Text,
    }
}
