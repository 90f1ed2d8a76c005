using System.Numerics;
using Tollvane.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Draws in logical pixels into a render target sized to the letterboxed view in window pixels: every shape
/// and glyph is rasterised at the window's own resolution, so nothing is blurred by a final upscale.
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int MaxClipDepth = 16;

    // Layouts are cached across frames, so text is measured at one fixed raster size whatever the window's.
    private const float MeasureRasterSize = 72f;

    private readonly RaylibTextures _textures = new();
    private readonly RaylibFonts _fonts = new();
    private readonly Rect[] _clips = new Rect[MaxClipDepth];
    private int _clipDepth;

    /// <summary>Window pixels per logical pixel for the frame being drawn.</summary>
    public float Scale { get; set; } = 1f;

    public void Clear(Color color) => RL.ClearBackground(ToRl(color));

    public void DrawQuad(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
        var rlTexture = _textures.Get(texture);
        RL.DrawTexturePro(rlTexture, ToRl(source), ToRl(destination), origin, rotation, ToRl(tint));
    }

    public void DrawTriangles(Texture texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (positions.Length != uvs.Length || positions.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangles need matching positions and uvs in threes; got {positions.Length} positions and {uvs.Length} uvs.", nameof(positions));
        }

        var rlTexture = _textures.Get(texture);
        var color = ToRl(tint);
        Rlgl.CheckRenderBatchLimit(positions.Length);

        // Begin before SetTexture: switching the batch to triangles resets its texture to the default one.
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Rlgl.SetTexture(rlTexture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < positions.Length; i++)
        {
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex2f(positions[i].X, positions[i].Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void FillRect(Rect destination, Color color) => RL.DrawRectangleRec(ToRl(destination), ToRl(color));

    public unsafe void DrawText(Font font, Utf8Text text, Vector2 position, float fontSize, Color color)
    {
        if (text.Bytes.IsEmpty || fontSize <= 0f)
        {
            return;
        }

        var atlas = _fonts.Get(font, fontSize * Scale);

        // Glyph quads land on whole window pixels, or bilinear filtering softens every stem.
        var snapped = new Vector2(MathF.Round(position.X * Scale) / Scale, MathF.Round(position.Y * Scale) / Scale);
        fixed (byte* bytes = text.ZeroTerminated)
        {
            RL.DrawTextEx(atlas, (sbyte*)bytes, snapped, fontSize, 0f, ToRl(color));
        }
    }

    public unsafe Vector2 MeasureText(Font font, Utf8Text text, float fontSize)
    {
        if (text.Bytes.IsEmpty)
        {
            return new Vector2(0f, fontSize);
        }

        var atlas = _fonts.Get(font, MeasureRasterSize);
        fixed (byte* bytes = text.ZeroTerminated)
        {
            return RL.MeasureTextEx(atlas, (sbyte*)bytes, fontSize, 0f);
        }
    }

    public void PushClip(Rect area)
    {
        if (_clipDepth == MaxClipDepth)
        {
            throw new InvalidOperationException($"Clip areas nest deeper than {MaxClipDepth}; each PushClip needs a matching PopClip.");
        }

        var clip = _clipDepth == 0 ? area : Rect.Intersect(_clips[_clipDepth - 1], area);
        _clips[_clipDepth++] = clip;
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip was called without a matching PushClip.");
        }

        _clipDepth--;
        if (_clipDepth == 0)
        {
            RL.EndScissorMode();
        }
        else
        {
            ApplyClip(_clips[_clipDepth - 1]);
        }
    }

    /// <summary>Drops clips a faulty draw left open, so the next frame starts clean.</summary>
    public void EndFrame()
    {
        if (_clipDepth > 0)
        {
            _clipDepth = 0;
            RL.EndScissorMode();
        }
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }

    private void ApplyClip(Rect clip)
    {
        var x = (int)MathF.Floor(clip.x * Scale);
        var y = (int)MathF.Floor(clip.y * Scale);
        var right = (int)MathF.Ceiling(clip.xMax * Scale);
        var bottom = (int)MathF.Ceiling(clip.yMax * Scale);
        RL.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    internal static RlColor ToRl(Color color) =>
        new(Color.ToByte(color.r), Color.ToByte(color.g), Color.ToByte(color.b), Color.ToByte(color.a));

    private static RlRectangle ToRl(Rect rect) => new(rect.x, rect.y, rect.width, rect.height);
}
