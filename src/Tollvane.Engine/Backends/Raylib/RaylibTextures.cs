using System.Diagnostics;
using Tollvane.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Uploads engine textures to the GPU: every new texture before the next frame is drawn (so one made while a scene
/// is built is ready behind the loading overlay), and a changed one again before it is drawn. A large texture gets
/// mipmaps, sampled only while it is drawn well below its size: a software rasteriser blends two levels for every
/// pixel of a trilinear draw, and a texture drawn near its size or larger gains nothing from them.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    // Smaller textures (and the atlas pages that hold them) are never drawn much below their size, and a
    // software GL builds mipmaps slowly.
    internal const int MipmapMinSide = TextureAtlas.MaxPackedSide;

    /// <summary>Window pixels per texel below which a mipmapped texture is sampled from its mipmaps: under it, plain bilinear sampling skips texels and the art shimmers.</summary>
    internal const float MipmapBelowScale = 0.75f;

    // Frames a texture must be drawn only near its size or larger before its mipmaps are left out, so a sprite
    // that shrinks and grows in a loop does not switch (and repaint the view) on every turn.
    internal const int FramesBeforeMipmapsOff = 60;

    private const int GlTextureMinFilter = 0x2801;
    private const int GlLinear = 0x2601;
    private const int GlLinearMipmapLinear = 0x2703;

    private readonly List<Texture> _uploaded = [];
    private readonly List<RlTextureBox> _mipmapped = [];
    private readonly List<Texture> _pending = [];
    private readonly FrameStats _stats;

    public RaylibTextures(FrameStats stats)
    {
        _stats = stats;
        Texture.Created += OnCreated;
    }

    /// <summary>Uploads the textures made since the last call; returns how many.</summary>
    public int UploadPending()
    {
        var count = 0;
        foreach (var texture in _pending)
        {
            // A packed texture is drawn from its page and never uploaded itself.
            if (texture.AtlasPage is null)
            {
                Get(texture);
                count++;
            }
        }

        _pending.Clear();
        return count;
    }

    /// <summary>
    /// The GPU texture <paramref name="texture"/> is drawn from, and where it lies on it; <paramref name="pixelsPerTexel"/>
    /// is how large this draw shows it (0 when not known), which decides whether its mipmaps are sampled.
    /// </summary>
    public RlTexture Resolve(Texture texture, float pixelsPerTexel, out int offsetX, out int offsetY)
    {
        if (texture.AtlasPage is { } page)
        {
            offsetX = texture.AtlasX;
            offsetY = texture.AtlasY;
            return Get(page);
        }

        offsetX = 0;
        offsetY = 0;
        var uploaded = Get(texture);
        if (texture.BackendHandle is RlTextureBox { HasMipmaps: true } box)
        {
            box.SmallestScale = MathF.Min(box.SmallestScale, pixelsPerTexel);
        }

        return uploaded;
    }

    /// <summary>
    /// After a frame is recorded, samples each mipmapped texture's mipmaps if the frame drew it well below its size,
    /// and leaves them out once it has been drawn only near its size or larger for a while. Returns how many
    /// textures changed their sampling: what they show changes with it, so the view is painted again.
    /// </summary>
    public int ApplySampling()
    {
        var changed = 0;
        foreach (var box in _mipmapped)
        {
            var drawn = box.SmallestScale != float.PositiveInfinity;
            var small = box.SmallestScale < MipmapBelowScale;
            box.SmallestScale = float.PositiveInfinity;
            box.FramesLarge = small ? 0 : drawn ? box.FramesLarge + 1 : box.FramesLarge;
            var want = small || (box.MipmapsSampled && box.FramesLarge < FramesBeforeMipmapsOff);
            if (want != box.MipmapsSampled)
            {
                box.MipmapsSampled = want;
                Raylib_cs.Rlgl.TextureParameters(box.Value.Id, GlTextureMinFilter, want ? GlLinearMipmapLinear : GlLinear);
                changed++;
            }
        }

        return changed;
    }

    public unsafe RlTexture Get(Texture texture)
    {
        if (texture.BackendHandle is RlTextureBox box && texture.UploadedVersion == texture.Version)
        {
            return box.Value;
        }

        var started = Stopwatch.GetTimestamp();
        if (texture.BackendHandle is RlTextureBox old)
        {
            RL.UnloadTexture(old.Value);
            _mipmapped.Remove(old);
        }
        else
        {
            _uploaded.Add(texture);
        }

        RlTexture uploaded;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = RL.LoadTextureFromImage(image);
        }

        var mipmapped = texture.smooth && !texture.IsAtlasPage && Math.Max(texture.width, texture.height) >= MipmapMinSide;
        if (mipmapped)
        {
            RL.GenTextureMipmaps(ref uploaded);
        }

        // Mipmaps start unsampled: the first frame that draws the texture small turns them on before it is painted.
        RL.SetTextureFilter(uploaded, texture.smooth ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        RL.SetTextureWrap(uploaded, Raylib_cs.TextureWrap.Clamp);
        var handle = new RlTextureBox(uploaded, mipmapped);
        if (mipmapped)
        {
            _mipmapped.Add(handle);
        }

        texture.BackendHandle = handle;
        texture.UploadedVersion = texture.Version;
        _stats.CountUpload(texture.name, Stopwatch.GetElapsedTime(started).TotalSeconds);
        return uploaded;
    }

    public void Dispose()
    {
        Texture.Created -= OnCreated;
        _pending.Clear();
        foreach (var texture in _uploaded)
        {
            if (texture.BackendHandle is RlTextureBox box)
            {
                RL.UnloadTexture(box.Value);
            }

            texture.BackendHandle = null;
            texture.UploadedVersion = -1;
        }

        _uploaded.Clear();
        _mipmapped.Clear();
    }

    private void OnCreated(Texture texture) => _pending.Add(texture);

    private sealed class RlTextureBox(RlTexture value, bool hasMipmaps)
    {
        public RlTexture Value { get; } = value;

        public bool HasMipmaps { get; } = hasMipmaps;

        public bool MipmapsSampled { get; set; }

        /// <summary>The fewest window pixels per texel it was drawn at in the frame being recorded.</summary>
        public float SmallestScale { get; set; } = float.PositiveInfinity;

        public int FramesLarge { get; set; }
    }
}
