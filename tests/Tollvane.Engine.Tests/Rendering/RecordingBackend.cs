/*
 * Turns each drawing call into a Draw record, appended in call order to one list that tests filter
 * or compare. Nothing here empties the list, so frames add up until a test clears it. Text
 * measuring is passed to a NullBackend and leaves no record.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;

namespace Tollvane.Engine.Tests.Rendering;

/// <summary>Keeps every draw call so tests can check what would reach the screen, and in what order.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    private readonly NullBackend _measure = new();

    public List<Draw> Draws { get; } = [];

    /// <summary>
    /// Returns to zero when each push has had its pop.
    /// </summary>
    public int ClipDepth { get; private set; }

    public void Clear(Color color) => Draws.Add(new Draw("clear", null, default, default, default, 0f, color, null));

    public void DrawQuad(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint) =>
        Draws.Add(new Draw("quad", texture, source, destination, origin, rotation, tint, null));

    /// <summary>
    /// A span can't be kept past the call, so the vertices are copied into arrays that the record
    /// owns.
    /// </summary>
    public void DrawTriangles(Texture texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) =>
        Draws.Add(new Draw("triangles", texture, default, default, default, 0f, tint, null) { Vertices = positions.ToArray(), Uvs = uvs.ToArray() });

    public void FillRect(Rect destination, Color color) => Draws.Add(new Draw("fill", null, default, destination, default, 0f, color, null));

    /// <summary>
    /// The rectangle carries the position, with the font size as its height and no width.
    /// </summary>
    public void DrawText(Font font, Utf8Text text, Vector2 position, float fontSize, Color color) =>
        Draws.Add(new Draw("text", null, default, new Rect(position.X, position.Y, 0f, fontSize), default, 0f, color, text.Value));

    public Vector2 MeasureText(Font font, Utf8Text text, float fontSize) => _measure.MeasureText(font, text, fontSize);

    public void PushClip(Rect area)
    {
        ClipDepth++;
        Draws.Add(new Draw("clip", null, default, area, default, 0f, default, null));
    }

    public void PopClip()
    {
        ClipDepth--;
        Draws.Add(new Draw("unclip", null, default, default, default, 0f, default, null));
    }

    /// <summary>
    /// Evaluated afresh on each enumeration, so it follows later draws and clears.
    /// </summary>
    public IEnumerable<Draw> Quads => Draws.Where(d => d.Kind == "quad");

    public IEnumerable<Draw> Texts => Draws.Where(d => d.Kind == "text");

    /// <summary>
    /// Values that a kind of call doesn't have stay at their defaults, and Tint also holds the
    /// colour of clears and fills.
    /// </summary>
    internal sealed record Draw(string Kind, Texture? Texture, Rect Source, Rect Destination, Vector2 Origin, float Rotation, Color Tint, string? Text)
    {
        public Vector2[] Vertices { get; init; } = [];

        public Vector2[] Uvs { get; init; } = [];
    }
}
