using System.Numerics;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// The drawing primitives the renderers and the UI call. Coordinates are logical screen pixels (720 x 1280
/// portrait) with the origin at the top-left and y pointing down; the backend maps them into the window.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Starts a frame; nothing is drawn yet, and the frame may not begin with <see cref="Clear"/>.</summary>
    void BeginFrame()
    {
    }

    /// <summary>Fills the whole logical screen.</summary>
    void Clear(Color color);

    /// <summary>
    /// Draws <paramref name="source"/> (texture pixels; a negative width or height flips) into
    /// <paramref name="destination"/>, rotated by <paramref name="rotation"/> degrees clockwise about
    /// <paramref name="origin"/>, which is relative to the destination's corner and lands on its x, y.
    /// </summary>
    void DrawQuad(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint);

    /// <summary>Draws a list of textured triangles; <paramref name="uvs"/> are normalised texture coordinates.</summary>
    void DrawTriangles(Texture texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint);

    void FillRect(Rect destination, Color color);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(Font font, Utf8Text text, Vector2 position, float fontSize, Color color);

    /// <summary>The size of one line of text in logical pixels.</summary>
    Vector2 MeasureText(Font font, Utf8Text text, float fontSize);

    /// <summary>Limits drawing to <paramref name="area"/> (intersected with the current limit) until <see cref="PopClip"/>.</summary>
    void PushClip(Rect area);

    void PopClip();
}
