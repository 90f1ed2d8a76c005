using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Draws in logical pixels into the view, in window pixels: every shape and glyph is rasterised at the window's own
/// resolution, so nothing is blurred by an upscale. A frame's draws are recorded first and compared with the last
/// frame's; only the parts of the view where they differ are painted again, into the canvas that keeps the
/// picture (see <see cref="DamageGrid"/>). Counts the draws and batches it sends (raylib starts a new batch
/// whenever the texture or the clip changes; everything goes as quads).
/// </summary>
internal sealed partial class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int MaxClipDepth = 16;

    // Logical pixels a quad must cover to be drawn without blending when opaque: a tenth of the screen.
    private const float OpaqueLayerArea = Screen.LogicalWidth * Screen.LogicalHeight / 10f;

    // Layouts are cached across frames, so text is measured at one fixed raster size whatever the window's.
    private const float MeasureRasterSize = 72f;

    // View pixels around a draw's geometry that still count as its own: filtering and rounding may reach them.
    private const int BoundsMargin = 1;

    // Glyphs may reach past the measured line (accents, descenders, outlines): this share of the size around it.
    private const float TextMargin = 0.35f;

    private readonly RaylibTextures _textures;
    private readonly RaylibFonts _fonts;
    private readonly Rect[] _clips = new Rect[MaxClipDepth];
    private readonly DamageGrid _damage = new();
    private readonly List<PixelRect> _passes = [];
    private DrawList _current = new();
    private DrawList _previous = new();
    private PixelRect _clip;
    private PixelRect _viewRect;
    private int _clipDepth;
    private int _uploadsBeforeRecording;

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

    /// <summary>Starts recording a frame of the view; nothing is drawn until <see cref="Replay"/>.</summary>
    public void BeginRecording()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _clipDepth = 0;
        _viewRect = new PixelRect(0, 0, View.Width, View.Height);
        _clip = _viewRect;
        _uploadsBeforeRecording = Stats.Uploads;
    }

    /// <summary>
    /// Ends the frame's recording and finds what must be painted again: everything when <paramref name="redrawAll"/>
    /// (a new canvas), when something was uploaded (a texture's pixels may have changed under the same draws) or when
    /// a texture's mipmaps were turned on or off,
    /// otherwise what differs from the last frame. Returns the number of passes <see cref="Replay"/> will make.
    /// </summary>
    public int EndRecording(bool redrawAll)
    {
        _damage.Reset(View.Width, View.Height);
        var resampled = _textures.ApplySampling() > 0;
        if (redrawAll || resampled || Stats.Uploads != _uploadsBeforeRecording)
        {
            _damage.MarkAll();
        }
        else
        {
            _damage.MarkChanges(_previous, _current);
        }

        Stats.CountDamage(_damage.Passes(_passes), _passes.Count);
        return _passes.Count;
    }

    /// <summary>Plans a repaint of the whole view from the frame recorded last, as a new canvas would get it.</summary>
    public void PlanFullRepaint()
    {
        _damage.Reset(View.Width, View.Height);
        _damage.MarkAll();
        _damage.Passes(_passes);
    }

    public void Clear(Color color) =>
        Record(new DrawCommand { Kind = DrawKind.Clear, Tint = color, Clip = _clip, Bounds = _clip });

    public void DrawQuad(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
        var shown = MathF.Min(MathF.Abs(destination.width / source.width), MathF.Abs(destination.height / source.height)) * Scale;
        var rlTexture = _textures.Resolve(texture, float.IsFinite(shown) ? shown : 0f, out var offsetX, out var offsetY);
        source.x += offsetX;
        source.y += offsetY;

        // An opaque layer needs no blending, which saves a software rasteriser reading back every pixel; small
        // quads keep it, so they never break a batch for it.
        var blend = tint.a < 1f || MathF.Abs(destination.width * destination.height) < OpaqueLayerArea || !texture.IsFullyOpaque;
        Record(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Blend = blend,
            Texture = rlTexture,
            Source = source,
            Destination = destination,
            Origin = origin,
            Rotation = rotation,
            Tint = tint,
            Clip = _clip,
            Bounds = QuadBounds(destination, origin, rotation),
            Cover = rotation % 360f == 0f && tint.a >= 1f && texture.IsFullyOpaque ? CoverOf(destination, origin) : default,
        });
    }

    public void DrawTriangles(Texture texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (positions.Length != uvs.Length || positions.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangles need matching positions and uvs in threes; got {positions.Length} positions and {uvs.Length} uvs.", nameof(positions));
        }

        if (positions.IsEmpty)
        {
            return;
        }

        // How large a mesh shows its texture is not worked out: it keeps the mipmaps.
        var rlTexture = _textures.Resolve(texture, 0f, out var offsetX, out var offsetY);
        var command = new DrawCommand
        {
            Kind = DrawKind.Triangles,
            Blend = true,
            Texture = rlTexture,

            // Coordinates on the texture map onto its place on the page it is drawn from.
            Source = new Rect((float)offsetX / rlTexture.Width, (float)offsetY / rlTexture.Height, (float)texture.width / rlTexture.Width, (float)texture.height / rlTexture.Height),
            Tint = tint,
            Clip = _clip,
            Bounds = PointBounds(positions),
        };
        if (!command.Bounds.IsEmpty)
        {
            _current.AddTriangles(command, positions, uvs);
        }
    }

    // From the white texture on the atlas page, so a plain fill does not break the batch of the art around it.
    public void FillRect(Rect destination, Color color) =>
        DrawQuad(UIDrawContext.White, new Rect(1f, 1f, 2f, 2f), destination, Vector2.Zero, 0f, color);

    public unsafe void DrawText(Font font, Utf8Text text, Vector2 position, float fontSize, Color color)
    {
        if (text.Bytes.IsEmpty || fontSize <= 0f)
        {
            return;
        }

        var atlas = _fonts.Get(font, fontSize * Scale);

        // Glyph quads land on whole window pixels, or bilinear filtering softens every stem.
        var snapped = new Vector2(MathF.Round(position.X * Scale) / Scale, MathF.Round(position.Y * Scale) / Scale);
        var bytes = text.ZeroTerminated;
        Vector2 size;
        fixed (byte* pointer = bytes)
        {
            size = RL.MeasureTextEx(atlas, (sbyte*)pointer, fontSize, 0f);
        }

        var margin = fontSize * TextMargin;
        var area = new Rect(snapped.X - margin, snapped.Y - margin, size.X + (2f * margin), size.Y + (2f * margin));
        var command = new DrawCommand
        {
            Kind = DrawKind.Text,
            Blend = true,
            Font = atlas,
            Destination = new Rect(snapped.X, snapped.Y, 0f, fontSize),
            Tint = color,
            Clip = _clip,
            Bounds = PixelRect.Intersect(PixelRect.Around(area, Scale, BoundsMargin), _clip),
        };
        if (!command.Bounds.IsEmpty)
        {
            _current.AddText(command, bytes);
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
        _clip = ToViewPixels(clip);
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip was called without a matching PushClip.");
        }

        _clipDepth--;
        _clip = _clipDepth == 0 ? _viewRect : ToViewPixels(_clips[_clipDepth - 1]);
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }

    private void Record(in DrawCommand command)
    {
        if (!command.Bounds.IsEmpty)
        {
            _current.Add(command);
        }
    }

    private PixelRect ToViewPixels(Rect clip)
    {
        var x = Math.Max((int)MathF.Floor(clip.x * Scale), 0);
        var y = Math.Max((int)MathF.Floor(clip.y * Scale), 0);
        var right = Math.Min((int)MathF.Ceiling(clip.xMax * Scale), View.Width);
        var bottom = Math.Min((int)MathF.Ceiling(clip.yMax * Scale), View.Height);
        return new PixelRect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    // Raylib turns the quad about the destination's corner, which the origin's point of the quad lands on; a
    // negative width or height mirrors it, so the bounds come from its four corners either way.
    private PixelRect QuadBounds(Rect destination, Vector2 origin, float rotation)
    {
        var (sin, cos) = rotation == 0f ? (0f, 1f) : MathF.SinCos(rotation * (MathF.PI / 180f));
        Span<Vector2> corners =
        [
            new(-origin.X, -origin.Y),
            new(destination.width - origin.X, -origin.Y),
            new(-origin.X, destination.height - origin.Y),
            new(destination.width - origin.X, destination.height - origin.Y),
        ];
        for (var c = 0; c < corners.Length; c++)
        {
            var p = corners[c];
            corners[c] = new Vector2(destination.x + (p.X * cos) - (p.Y * sin), destination.y + (p.X * sin) + (p.Y * cos));
        }

        return PixelRect.Intersect(PixelRect.Around(Rect.Enclosing(corners), Scale, BoundsMargin), _clip);
    }

    // Only pixels whose centres the quad holds are painted, so its cover is the whole pixels inside it.
    private PixelRect CoverOf(Rect destination, Vector2 origin)
    {
        var x = (int)MathF.Ceiling((destination.x - origin.X) * Scale);
        var y = (int)MathF.Ceiling((destination.y - origin.Y) * Scale);
        var right = (int)MathF.Floor((destination.x - origin.X + destination.width) * Scale);
        var bottom = (int)MathF.Floor((destination.y - origin.Y + destination.height) * Scale);
        return PixelRect.Intersect(new PixelRect(x, y, right - x, bottom - y), _clip);
    }

    private PixelRect PointBounds(ReadOnlySpan<Vector2> points) =>
        PixelRect.Intersect(PixelRect.Around(Rect.Enclosing(points), Scale, BoundsMargin), _clip);
}
