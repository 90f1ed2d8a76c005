/*
 * Draws one combat frame into a recording backend and studies the order and place of its quads. A
 * hit and its damage number are set off right at the kerb, where they would spill onto the ground
 * beside the road. The recorder gives each draw call a rising index, so a lower index means drawn
 * earlier and therefore underneath. The test finds the margin strips by sorting order, compares
 * them with the full pictures they are cut from, and then checks that the hit comes before them
 * all.
 */
using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Engine.Rendering;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Combat;

namespace Tollvane.Tests.Content.Board;

/// <summary>
/// The ground beside the road is drawn again over the fight, so a hit ring or number at a kerb ends at it. The
/// strips must be the very pixels drawn under them, or the picture would change where nothing is fighting.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class FieldMarginsTests
{
    [Fact]
    public void The_margins_are_drawn_after_the_fight_from_the_kerbs_to_the_edges_with_the_same_pixels_as_the_art_under_them()
    {
        using var combat = new CombatHost();
        var shown = GameActionManager.Instance!;
        // Y of the road's range is its right-hand limit, so the effects straddle that kerb.
        var kerb = new Vector3(combat.Game.XPosition_Range_Road.Y, 2f, 0f);
        shown.InstanceFxTextDamage(kerb, "123K");
        shown.InstanceFxHitDamage(kerb);
        combat.Host.RunFor(0.1);
        var frame = new QuadRecorder();

        FrameRenderer.Draw(frame);

        // The strips use the same textures with other source rects, so the source width tells the
        // whole picture from its cuttings.
        var field = frame.Quads.First(q => q.Texture == "battlefield" && q.Source.width == 520f);
        var ground = frame.Quads.First(q => q.Texture == "ground" && q.Source.width == 64f);
        var strips = frame.Quads.Where(q => q.Order == FieldMargins.Order || q.Order == FieldMargins.Order - 1).ToList();
        Assert.Equal(4, strips.Count);
        foreach (var strip in strips)
        {
            var whole = strip.Texture == "battlefield" ? field : ground;
            // A strip must land where its source pixels already lie in the whole picture. One cut
            // from x 492 of the 520-wide battlefield has to start at 492/520 of the drawn width.
            // The x line counts from source x 0, while the y line subtracts the whole picture's
            // own offset.
            Assert.Equal(whole.Screen.x + (strip.Source.x / whole.Source.width * whole.Screen.width), strip.Screen.x, 0.01f);
            Assert.Equal(whole.Screen.y + ((strip.Source.y - whole.Source.y) / whole.Source.height * whole.Screen.height), strip.Screen.y, 0.01f);
            Assert.Equal(strip.Source.width / whole.Source.width * whole.Screen.width, strip.Screen.width, 0.01f);
            Assert.Equal(strip.Source.height / whole.Source.height * whole.Screen.height, strip.Screen.height, 0.01f);
        }

        // From the screen's edges to the kerbs' outer edges, from the top of the road down to the board.
        var leftKerb = field.Screen.x + (28f / 520f * field.Screen.width);
        // The kerbs are symmetrical in the picture: 28 pixels from the left edge, and 520 - 28 =
        // 492 for the right one.
        var rightKerb = field.Screen.x + (492f / 520f * field.Screen.width);
        Assert.Contains(strips, s => s.Screen.xMin <= 0f);
        Assert.Contains(strips, s => s.Screen.xMax >= Screen.LogicalWidth);
        Assert.Contains(strips, s => MathF.Abs(s.Screen.xMax - leftKerb) < 0.01f);
        Assert.Contains(strips, s => MathF.Abs(s.Screen.xMin - rightKerb) < 0.01f);
        Assert.All(strips, s => Assert.True(s.Screen.yMin <= field.Screen.yMin + 0.01f, $"a strip starts at {s.Screen.yMin}, below the road's top {field.Screen.yMin}"));

        // The hit at the kerb flashes, sparks and shows its number: all of it under the margins.
        var firstStrip = strips.Min(s => s.Index);
        // The pattern takes in all three texture names before the && applies, so the overlap test
        // holds for each of them and leaves out matching quads elsewhere on the screen.
        var hit = frame.Quads.Where(q => q.Texture is "flare" or "dot" or "ring" && q.Screen.Overlaps(field.Screen)).ToList();
        Assert.NotEmpty(hit);
        Assert.All(hit, q => Assert.True(q.Index < firstStrip, $"the hit's {q.Texture} is drawn over the margin"));
        // Assert.All passes on an empty list, so the number's presence is checked before its
        // order.
        Assert.Contains(frame.Texts, t => t.Text == "123K");
        Assert.All(frame.Texts.Where(t => t.Text == "123K"), t => Assert.True(t.Index < firstStrip, "the damage number is drawn over the margin"));
    }

    // The world's quads with the renderer that asked for each (to read its order), and its texts.
    private sealed class QuadRecorder : IRenderBackend
    {
        /// <summary>
        /// Text is measured by the null backend, so callers that lay out by text size still get an
        /// answer while nothing is drawn.
        /// </summary>
        private readonly NullBackend _measure = new();
        private int _count;

        public List<(int Index, string Texture, Rect Source, Rect Screen, int Order)> Quads { get; } = [];

        public List<(int Index, string Text)> Texts { get; } = [];

        public void Clear(Color color) => Next();

        /// <summary>
        /// The origin is subtracted to get the top-left corner: a destination x of 100 with origin
        /// 40 is stored as 60. Rotation is not applied, so a turned quad is kept as its upright
        /// rect.
        /// </summary>
        public void DrawQuad(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint) =>
            Quads.Add((Next(), texture.name, source, new Rect(destination.x - origin.X, destination.y - origin.Y, destination.width, destination.height), OrderOf(texture, source)));

        /// <summary>
        /// A mesh has no single source rect, so it is stored with an empty one, the box around its
        /// points and order 0.
        /// </summary>
        public void DrawTriangles(Texture texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) =>
            Quads.Add((Next(), texture.name, default, Rect.Enclosing(positions), 0));

        public void FillRect(Rect destination, Color color) => Next();

        public void DrawText(Font font, Utf8Text text, Vector2 position, float fontSize, Color color) => Texts.Add((Next(), text.Value));

        public Vector2 MeasureText(Font font, Utf8Text text, float fontSize) => _measure.MeasureText(font, text, fontSize);

        public void PushClip(Rect area) => Next();

        public void PopClip() => Next();

        /// <summary>
        /// Quads, texts, fills and clips draw from this one counter, which is what makes the
        /// indexes of Quads and Texts comparable.
        /// </summary>
        private int Next() => _count++;

        private static readonly List<SpriteRenderer> s_renderers = [];

        /// <summary>
        /// The backend is not told the sorting order, so it is looked up from the scene by texture
        /// and source rect. The first match wins, so two renderers with the same sprite would both
        /// report the first one's order.
        /// </summary>
        private static int OrderOf(Texture texture, Rect source)
        {
            Engine.Scenes.Object.FindObjectsOfType(s_renderers);
            foreach (var renderer in s_renderers)
            {
                if (renderer.sprite is { } sprite && ReferenceEquals(sprite.texture, texture) && sprite.rect == source)
                {
                    return renderer.sortingOrder;
                }
            }

            // Quads without a matching SpriteRenderer get a value that cannot be mistaken for a
            // strip's order.
            return int.MinValue;
        }
    }
}
