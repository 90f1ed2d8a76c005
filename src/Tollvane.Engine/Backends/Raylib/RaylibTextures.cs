using System.Diagnostics;
using Tollvane.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Uploads engine textures to the GPU: every new texture before the next frame is drawn (so one made while a scene
/// is built is ready behind the loading overlay), and a changed one again before it is drawn.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    // Smaller textures (and the atlas pages that hold them) are never drawn much below their size, and a
    // software GL builds mipmaps slowly.
    internal const int MipmapMinSide = TextureAtlas.MaxPackedSide;

    private readonly List<Texture> _uploaded = [];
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

    /// <summary>The GPU texture <paramref name="texture"/> is drawn from, and where it lies on it.</summary>
    public RlTexture Resolve(Texture texture, out int offsetX, out int offsetY)
    {
        if (texture.AtlasPage is { } page)
        {
            offsetX = texture.AtlasX;
            offsetY = texture.AtlasY;
            return Get(page);
        }

        offsetX = 0;
        offsetY = 0;
        return Get(texture);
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

        if (texture.smooth && !texture.IsAtlasPage && Math.Max(texture.width, texture.height) >= MipmapMinSide)
        {
            RL.GenTextureMipmaps(ref uploaded);
            RL.SetTextureFilter(uploaded, Raylib_cs.TextureFilter.Trilinear);
        }
        else
        {
            RL.SetTextureFilter(uploaded, texture.smooth ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        }

        RL.SetTextureWrap(uploaded, Raylib_cs.TextureWrap.Clamp);
        texture.BackendHandle = new RlTextureBox(uploaded);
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
    }

    private void OnCreated(Texture texture) => _pending.Add(texture);

    private sealed record RlTextureBox(RlTexture Value);
}
