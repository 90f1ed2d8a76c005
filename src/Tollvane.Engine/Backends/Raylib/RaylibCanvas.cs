using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// The picture of the view, kept from frame to frame so that only what changed is painted again, then copied to
/// the window. Colour only: without a depth buffer a software rasteriser may take its fast paths for plain quads.
/// The copy samples the canvas and nothing else (no tint, no blending), which a software rasteriser runs as a
/// straight copy of texels.
/// </summary>
internal sealed class RaylibCanvas : IDisposable
{
    // The copy needs only the texel: raylib's default vertex shader passes the coordinate on.
    private const string CopyFragmentShader =
        "#version 330\n"
        + "in vec2 fragTexCoord;\n"
        + "uniform sampler2D texture0;\n"
        + "out vec4 finalColor;\n"
        + "void main() { finalColor = texture(texture0, fragTexCoord); }\n";

    private RlRenderTexture _target;
    private Raylib_cs.Shader _copy;
    private bool _exists;

    public int Width => _exists ? _target.Texture.Width : 0;

    public int Height => _exists ? _target.Texture.Height : 0;

    /// <summary>The canvas's texture; its rows run bottom-up, as GL keeps them.</summary>
    public RlTexture Texture => _target.Texture;

    /// <summary>Makes the canvas <paramref name="width"/> by <paramref name="height"/>; true when it is new, so nothing on it may be kept.</summary>
    public bool Fit(int width, int height)
    {
        if (_exists && Width == width && Height == height)
        {
            return false;
        }

        ReleaseTarget();
        var framebuffer = Rlgl.LoadFramebuffer();
        unsafe
        {
            var color = Rlgl.LoadTexture(null, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(framebuffer, color, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
            _target = new RlRenderTexture
            {
                Id = framebuffer,
                Texture = new RlTexture { Id = color, Width = width, Height = height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 },
            };
        }

        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            ReleaseTarget();
            throw new InvalidOperationException($"The window's {width}x{height} canvas could not be made: the GL driver refused its framebuffer.");
        }

        _exists = true;
        return true;
    }

    /// <summary>Draws into the canvas until <see cref="End"/>: y runs down from its top, in its pixels.</summary>
    public void Begin() => RL.BeginTextureMode(_target);

    public void End() => RL.EndTextureMode();

    /// <summary>Copies the canvas onto the surface bound now with its top-left corner at x, y: pixel for pixel, nothing blended.</summary>
    public void CopyTo(int x, int y)
    {
        if (_copy.Id == 0)
        {
            // A driver that cannot build it hands back its default shader, which copies as well, only slower.
            _copy = RL.LoadShaderFromMemory(null, CopyFragmentShader);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(_copy);
        RL.DrawTexturePro(_target.Texture, new Raylib_cs.Rectangle(0, 0, Width, -Height), new Raylib_cs.Rectangle(x, y, Width, Height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_copy.Id != 0 && _copy.Id != Rlgl.GetShaderIdDefault())
        {
            RL.UnloadShader(_copy);
        }

        _copy = default;
        ReleaseTarget();
    }

    /// <summary>Lets the picture go while the window keeps it instead; the next <see cref="Fit"/> makes a new canvas.</summary>
    public void Release() => ReleaseTarget();

    private void ReleaseTarget()
    {
        if (_target.Id != 0 || _target.Texture.Id != 0)
        {
            RL.UnloadRenderTexture(_target);
        }

        _target = default;
        _exists = false;
    }
}
