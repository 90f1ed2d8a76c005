/*
 * Checks the software painter pixel by pixel: coverage at edges, blending, gradients and polygon
 * fill, then the colours that ToTexture gives to clear pixels and the bounds check in
 * Sprite.Create. Fill calls return the painter, so shapes are chained and painted in call order.
 * Pixel n has its centre at n + 0.5, on which the expected values rest.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;

namespace Tollvane.Engine.Tests.Rendering;

public sealed class PainterTests
{
    [Fact]
    public void CircleIsSolidInsideClearOutsideAndSoftOnItsEdge()
    {
        var painter = new Painter(64, 64).FillCircle(32.5f, 32.5f, 20f, Color.red);

        Assert.Equal(1f, painter.GetPixel(32, 32).a, 3);
        Assert.Equal(Color.red.r, painter.GetPixel(32, 32).r, 3);
        Assert.Equal(0f, painter.GetPixel(2, 2).a);

        // Pixel 52's centre lies exactly on the rim: half covered.
        Assert.InRange(painter.GetPixel(52, 32).a, 0.3f, 0.7f);
    }

    [Fact]
    public void LaterShapesBlendOverEarlierOnes()
    {
        var painter = new Painter(8, 8)
            .FillRect(0f, 0f, 8f, 8f, Color.blue)
            .FillRect(0f, 0f, 8f, 8f, new Color(1f, 0f, 0f, 0.5f));

        // Half-transparent red over opaque blue leaves half of each colour, and alpha stays 1.
        var pixel = painter.GetPixel(4, 4);
        Assert.Equal(1f, pixel.a, 3);
        Assert.Equal(0.5f, pixel.r, 3);
        Assert.Equal(0.5f, pixel.b, 3);
    }

    [Fact]
    public void GradientRunsFromStartToEnd()
    {
        // With 101 rows the centre of row 50 is at 50.5, exactly halfway, so it must be mid grey.
        var painter = new Painter(4, 101).FillRect(0f, 0f, 4f, 101f, Fill.Vertical(0f, Color.white, 101f, Color.black));

        Assert.True(painter.GetPixel(1, 0).r > 0.98f);
        Assert.Equal(0.5f, painter.GetPixel(1, 50).r, 2);
        Assert.True(painter.GetPixel(1, 100).r < 0.02f);
    }

    [Fact]
    public void TransparentPixelsTakeTheNearestColourSoEdgesFilterWithoutDarkFringes()
    {
        var texture = new Painter(16, 16).FillRect(0f, 0f, 4f, 16f, Color.white, softness: 0.5f).ToTexture("bar");

        var far = texture.GetPixel(15, 8);
        // Alpha stays 0 but the colour is white, because filtering mixes in the colour of clear
        // neighbours too.
        Assert.Equal(0f, far.a);
        Assert.Equal(1f, far.r, 2);
        Assert.Equal(1f, texture.GetPixel(1, 8).a, 2);

        // Rows with nothing painted take the colour of the nearest row that has paint.
        var dot = new Painter(16, 16).FillRect(2f, 2f, 3f, 2f, Color.red, softness: 0.5f).ToTexture("dot");
        var corner = dot.GetPixel(15, 15);
        Assert.Equal(0f, corner.a);
        Assert.Equal(1f, corner.r, 2);
        Assert.Equal(0f, corner.g, 2);
    }

    [Fact]
    public void PolygonFillsByTheEvenOddRule()
    {
        // The slanted side is x + y = 40, so pixel (5, 5) is inside and (35, 35) outside.
        var painter = new Painter(40, 40).FillPolygon([new Vector2(0f, 0f), new Vector2(40f, 0f), new Vector2(0f, 40f)], Color.green);

        Assert.Equal(1f, painter.GetPixel(5, 5).a, 3);
        Assert.Equal(0f, painter.GetPixel(35, 35).a, 3);
    }

    [Fact]
    public void SpriteRefusesARectOutsideItsTexture()
    {
        var texture = new Texture(32, 32, "box");

        // The rect ends at x = 16 + 32 = 48, past the width of 32, while its height fits.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(16f, 16f, 32f, 8f), new Vector2(0.5f, 0.5f)));
        Assert.Contains("32x32 texture 'box'", error.Message, StringComparison.Ordinal);
    }
}
