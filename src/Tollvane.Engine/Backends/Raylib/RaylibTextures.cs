using System.Diagnostics;
using Tollvane.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Uploads engine textures to the GPU: every new texture before the next frame is drawn (so one made while a scene
/// is built is ready behind the loading overlay), and a changed one again before it is drawn. A large texture gets
/// mipmaps, sampled only while it is drawn well below its size (<see cref="MipmapSampling"/>).
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    // Smaller textures (and the atlas pages that hold them) are never drawn much below their size, and a
    // software GL builds mipmaps slowly.
    internal const int MipmapMinSide = TextureAtlas.MaxPackedSide;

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
            var next = box.Sampling.After(box.SmallestScale);
            box.SmallestScale = float.PositiveInfinity;
            if (next.Sampled != box.Sampling.Sampled)
            {
                Raylib_cs.Rlgl.TextureParameters(box.Value.Id, GlTextureMinFilter, next.Sampled ? GlLinearMipmapLinear : GlLinear);
                changed++;
            }

            box.Sampling = next;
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

        public MipmapSampling Sampling { get; set; }

        /// <summary>The fewest window pixels per texel it was drawn at in the frame being recorded.</summary>
        public float SmallestScale { get; set; } = float.PositiveInfinity;
    }
}
