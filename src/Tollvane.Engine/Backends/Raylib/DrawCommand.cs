using System.Numerics;
using Tollvane.Engine.Rendering;
using RlFont = Raylib_cs.Font;
using RlTexture = Raylib_cs.Texture2D;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// One draw of a frame as the window renderer recorded it: everything that decides its pixels (kept to tell
/// whether the next frame draws the same), and the pixels it may touch.
/// </summary>
internal struct DrawCommand
{
    public DrawKind Kind;
    public bool Blend;

    /// <summary>The texture drawn from (quads and triangles).</summary>
    public RlTexture Texture;

    /// <summary>The glyph atlas drawn from (text).</summary>
    public RlFont Font;

    /// <summary>Texture pixels on the uploaded texture (quads).</summary>
    public Rect Source;

    /// <summary>Logical pixels (quads); the top-left corner and the font size of text sit in x, y and height.</summary>
    public Rect Destination;

    public Vector2 Origin;
    public float Rotation;
    public Color Tint;

    /// <summary>Where the command's text bytes or triangle corners start in the frame's list, and how many.</summary>
    public int DataStart;

    public int DataLength;

    /// <summary>The scissor it is drawn under, in view pixels.</summary>
    public PixelRect Clip;

    /// <summary>The view pixels it may change: within <see cref="Clip"/>, never empty for a recorded command.</summary>
    public PixelRect Bounds;

    /// <summary>The view pixels it paints over whole with opaque colour, whatever lay under them; empty for most draws.</summary>
    public PixelRect Cover;

    /// <summary>The texture whose pixels it shows: a change of it is a change of the picture.</summary>
    public readonly uint SourceId => Kind == DrawKind.Text ? Font.Texture.Id : Texture.Id;

    public readonly bool SameFixedParts(in DrawCommand other) =>
        Kind == other.Kind && Blend == other.Blend && SourceId == other.SourceId && Source == other.Source
        && Destination == other.Destination && Origin == other.Origin && Rotation == other.Rotation && Tint == other.Tint
        && DataLength == other.DataLength && Clip == other.Clip && Bounds == other.Bounds;
}
