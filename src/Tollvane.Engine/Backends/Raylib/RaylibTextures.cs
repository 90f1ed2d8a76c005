using Tollvane.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>Uploads engine textures to the GPU on first draw and again whenever they were changed.</summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly List<Texture> _uploaded = [];

    public unsafe RlTexture Get(Texture texture)
    {
        if (texture.BackendHandle is RlTextureBox box && texture.UploadedVersion == texture.Version)
        {
            return box.Value;
        }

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

        if (texture.smooth)
        {
            RL.GenTextureMipmaps(ref uploaded);
            RL.SetTextureFilter(uploaded, Raylib_cs.TextureFilter.Trilinear);
        }
        else
        {
            RL.SetTextureFilter(uploaded, Raylib_cs.TextureFilter.Point);
        }

        RL.SetTextureWrap(uploaded, Raylib_cs.TextureWrap.Clamp);
        texture.BackendHandle = new RlTextureBox(uploaded);
        texture.UploadedVersion = texture.Version;
        return uploaded;
    }

    public void Dispose()
    {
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

    private sealed record RlTextureBox(RlTexture Value);
}
