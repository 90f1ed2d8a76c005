using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.UI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Draws in logical pixels into the view's area of the surface, in window pixels: every shape and glyph is
/// rasterised at the window's own resolution, so nothing is blurred by an upscale. Counts its draws and the
/// batches they make (raylib starts a new one whenever the texture or the clip changes; everything goes as quads).
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int MaxClipDepth = 16;

    // Logical pixels a quad must cover to be drawn without blending when opaque: a tenth of the screen.
    private const float OpaqueLayerArea = Screen.LogicalWidth * Screen.LogicalHeight / 10f;

    // Layouts are cached across frames, so text is measured at one fixed raster size whatever the window's.
    private const float MeasureRasterSize = 72f;

    private readonly RaylibTextures _textures;
    private readonly RaylibFonts _fonts;
    private readonly Rect[] _clips = new Rect[MaxClipDepth];
    private int _clipDepth;
    private long _batchKey = -1;
    private bool _blendOff;

    public RaylibRenderer()
    {
        _textures = new RaylibTextures(Stats);
        _fonts = new RaylibFonts(Stats);
    }

    /// <summary>Window pixels per logical pixel for the frame being drawn.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Where the view lies on the surface being drawn.</summary>
    public ViewArea View { get; set; }

    /// <summary>The counts of the frame drawn last (or being drawn).</summary>
    public FrameStats Stats { get; } = new();

    public void BeginFrameStats() => Stats.Reset();

    /// <summary>Uploads new textures and builds font rungs ahead of drawing; returns how many uploads that made.</summary>
    public int WarmUp(IEnumerable<(Font Font, float LargestLogicalSize)> fonts)
    {
        _ = UIDrawContext.White;
        TextureAtlas.Pack();
        var count = _textures.UploadPending();
        foreach (var (font, size) in fonts)
        {
            count += _fonts.WarmUp(font, size * Scale);
        }

        return count;
    }

    public int UploadPendingTextures() => _textures.UploadPending();

    /// <summary>Starts drawing the view: everything is clipped to it, so nothing lands on the bars.</summary>
    public void BeginView()
    {
        _clipDepth = 0;
        _batchKey = -1;
        RL.BeginScissorMode(View.X, View.Y, View.Width, View.Height);
    }

    public void Clear(Color color)
    {
        // The scissor limits the clear to the view.
        Stats.CountDraw(newBatch: false);
        RL.ClearBackground(ToRl(color));
    }

    public void DrawQuad(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
        var rlTexture = _textures.Resolve(texture, out var offsetX, out var offsetY);

        // An opaque layer needs no blending, which saves a software rasteriser reading back every pixel; small
        // quads keep it, so they never break a batch for it.
        SetBlending(tint.a < 1f || MathF.Abs(destination.width * destination.height) < OpaqueLayerArea || !texture.IsFullyOpaque);
        CountDraw(rlTexture.Id);
        source.x += offsetX;
        source.y += offsetY;
        RL.DrawTexturePro(rlTexture, ToRl(source), ToRl(destination), origin, rotation, ToRl(tint));
    }

    public void DrawTriangles(Texture texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (positions.Length != uvs.Length || positions.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangles need matching positions and uvs in threes; got {positions.Length} positions and {uvs.Length} uvs.", nameof(positions));
        }

        var rlTexture = _textures.Resolve(texture, out var offsetX, out var offsetY);
        SetBlending(true);
        CountDraw(rlTexture.Id);
        var color = ToRl(tint);

        // Coordinates on the texture map onto its place on the page it is drawn from.
        var uScale = (float)texture.width / rlTexture.Width;
        var vScale = (float)texture.height / rlTexture.Height;
        var uOffset = (float)offsetX / rlTexture.Width;
        var vOffset = (float)offsetY / rlTexture.Height;
        Rlgl.CheckRenderBatchLimit(positions.Length / 3 * 4);

        // Each triangle goes as a quad with its last corner twice, so it joins the batch of the sprites around it
        // instead of starting one of its own. Begin before SetTexture: a new batch mode resets its texture.
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.SetTexture(rlTexture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < positions.Length; i++)
        {
            Rlgl.TexCoord2f(uOffset + (uvs[i].X * uScale), vOffset + (uvs[i].Y * vScale));
            Rlgl.Vertex2f(positions[i].X, positions[i].Y);
            if (i % 3 == 2)
            {
                Rlgl.Vertex2f(positions[i].X, positions[i].Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // From the white texture on the atlas page, so a plain fill does not break the batch of the art around it.
    public void FillRect(Rect destination, Color color) =>
        DrawQuad(UIDrawContext.White, new Rect(1f, 1f, 2f, 2f), destination, Vector2.Zero, 0f, color);

    private void SetBlending(bool blend)
    {
        if (blend == !_blendOff)
        {
            return;
        }

        // Blending is GL state outside raylib's batch: what was batched so far goes first.
        Rlgl.DrawRenderBatchActive();
        _blendOff = !blend;
        if (blend)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }

        _batchKey = -1;
    }

    public unsafe void DrawText(Font font, Utf8Text text, Vector2 position, float fontSize, Color color)
    {
        if (text.Bytes.IsEmpty || fontSize <= 0f)
        {
            return;
        }

        var atlas = _fonts.Get(font, fontSize * Scale);
        SetBlending(true);
        CountDraw(atlas.Texture.Id);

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
            Stats.CountBatch();
            _batchKey = -1;
            RL.BeginScissorMode(View.X, View.Y, View.Width, View.Height);
        }
        else
        {
            ApplyClip(_clips[_clipDepth - 1]);
        }
    }

    /// <summary>Ends the view's clip, and drops clips a faulty draw left open, so the next frame starts clean.</summary>
    public void EndFrame()
    {
        _clipDepth = 0;
        SetBlending(true);
        RL.EndScissorMode();
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }

    private void ApplyClip(Rect clip)
    {
        Stats.CountBatch();
        _batchKey = -1;
        var x = Math.Max((int)MathF.Floor(clip.x * Scale), 0);
        var y = Math.Max((int)MathF.Floor(clip.y * Scale), 0);
        var right = Math.Min((int)MathF.Ceiling(clip.xMax * Scale), View.Width);
        var bottom = Math.Min((int)MathF.Ceiling(clip.yMax * Scale), View.Height);
        RL.BeginScissorMode(View.X + x, View.Y + y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    // Everything goes to raylib as quads, so only the texture breaks a batch between clip changes.
    private void CountDraw(uint textureId)
    {
        long key = textureId;
        Stats.CountDraw(key != _batchKey);
        _batchKey = key;
    }

    internal static RlColor ToRl(Color color) =>
        new(Color.ToByte(color.r), Color.ToByte(color.g), Color.ToByte(color.b), Color.ToByte(color.a));

    private static RlRectangle ToRl(Rect rect) => new(rect.x, rect.y, rect.width, rect.height);
}
