namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Whether a mipmapped texture's mipmaps are sampled: from the first frame that draws it well below its size, until
/// it has been drawn only near its size or larger for <see cref="FramesBeforeOff"/> frames in a row. A software
/// rasteriser blends two levels for every pixel of a trilinear draw; a texture shown at its size gains nothing.
/// </summary>
internal readonly record struct MipmapSampling(bool Sampled, int FramesLarge)
{
    /// <summary>Window pixels per texel below which plain bilinear sampling skips texels and the art shimmers.</summary>
    public const float BelowScale = 0.75f;

    /// <summary>Frames drawn large before the mipmaps are left out, so a sprite that shrinks and grows in a loop does not switch (and repaint the view) on every turn.</summary>
    public const int FramesBeforeOff = 60;

    /// <summary>The state after a frame that drew the texture at <paramref name="smallestScale"/> window pixels a texel at the least (infinity: not drawn).</summary>
    public MipmapSampling After(float smallestScale)
    {
        if (smallestScale < BelowScale)
        {
            return new MipmapSampling(Sampled: true, FramesLarge: 0);
        }

        if (float.IsPositiveInfinity(smallestScale))
        {
            return this;
        }

        var framesLarge = FramesLarge + 1;
        return new MipmapSampling(Sampled && framesLarge < FramesBeforeOff, framesLarge);
    }
}
