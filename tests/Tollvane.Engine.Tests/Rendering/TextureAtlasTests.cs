/*
 * Checks which textures are packed into shared atlas pages and what that saves in draw batches.
 * Textures are created first, TextureAtlas.Pack then places the ones waiting, and each packed
 * texture reports its page and position through AtlasPage, AtlasX and AtlasY. The batch test feeds
 * such textures to a NullBackend and reads its frame counters. The atlas is static state, so each
 * test opens a HeadlessHost before enabling it.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Rendering;

namespace Tollvane.Engine.Tests.Rendering;

[Collection(StaticStateCollection.Name)]
public sealed class TextureAtlasTests
{
    /// <summary>
    /// Creating the texture is enough for a later Pack to find it; the caller need not register or
    /// even keep the result.
    /// </summary>
    private static Texture Solid(int width, int height, Color color, bool smooth = true)
    {
        var texture = new Texture(width, height, $"{width}x{height}") { smooth = smooth };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }

        return texture;
    }

    [Fact]
    public void Small_smooth_textures_share_a_page_with_their_pixels_and_an_edge_around_them()
    {
        using var host = new HeadlessHost();
        TextureAtlas.Enabled = true;
        var red = Solid(10, 10, Color.red);
        var green = Solid(20, 5, Color.green);
        // The far corner gets its own colour, so both the copied pixels and the repeated edge can
        // be told from the green body.
        green.SetPixel(19, 4, Color.blue);
        // A side equal to MaxPackedSide is already too large, so the limit is exclusive.
        var large = Solid(TextureAtlas.MaxPackedSide, 8, Color.white);
        var pixelArt = Solid(8, 8, Color.white, smooth: false);

        Assert.Equal(2, TextureAtlas.Pack());

        var page = Assert.Single(TextureAtlas.Pages);
        Assert.Same(page, red.AtlasPage);
        Assert.Same(page, green.AtlasPage);
        Assert.Null(large.AtlasPage);
        Assert.Null(pixelArt.AtlasPage);
        Assert.Equal(Color.red, page.GetPixel(red.AtlasX + 9, red.AtlasY + 9));
        Assert.Equal(Color.blue, page.GetPixel(green.AtlasX + 19, green.AtlasY + 4));

        // The corner pixel is repeated into the padding, so filtering at the edge reads nothing else.
        Assert.Equal(Color.blue, page.GetPixel(green.AtlasX + 21, green.AtlasY + 6));
        Assert.Equal(Color.green, page.GetPixel(green.AtlasX - 2, green.AtlasY - 2));
        Assert.False(Footprint(red).Overlaps(Footprint(green)));

        // A texture changed after packing is drawn on its own from then on; a second pack makes a new page.
        red.Apply();
        Assert.Null(red.AtlasPage);
        Solid(4, 4, Color.white);
        // Only the new 4x4 texture is counted: the changed red one is not packed again.
        Assert.Equal(1, TextureAtlas.Pack());
        Assert.Equal(2, TextureAtlas.Pages.Count);
    }

    [Fact]
    public void The_null_backend_counts_a_batch_per_change_of_page_font_rung_or_clip_and_triangles_join_the_quads_batch()
    {
        using var host = new HeadlessHost();
        TextureAtlas.Enabled = true;
        var a = Solid(16, 16, Color.red);
        var b = Solid(16, 16, Color.green);
        var alone = Solid(TextureAtlas.MaxPackedSide, 4, Color.white);
        // Reading the property makes the white texture exist before Pack, so that FillRect can
        // draw from the same page as the two quads.
        _ = Engine.UI.UIDrawContext.White;
        TextureAtlas.Pack();
        var backend = new NullBackend();
        var rect = new Rect(0f, 0f, 10f, 10f);
        var text = new Utf8Text { Value = "12" };

        backend.Clear(Color.black);
        backend.DrawQuad(a, rect, rect, Vector2.Zero, 0f, Color.white);
        backend.DrawQuad(b, rect, rect, Vector2.Zero, 0f, Color.white);
        backend.FillRect(rect, Color.white);
        Assert.Equal(1, backend.FrameBatches);

        backend.DrawText(Font.Default, text, Vector2.Zero, 24f, Color.white);
        backend.DrawText(Font.Default, text, Vector2.Zero, 30f, Color.white);
        backend.DrawText(Font.Default, text, Vector2.Zero, 60f, Color.white);
        backend.DrawQuad(alone, rect, rect, Vector2.Zero, 0f, Color.white);
        backend.DrawTriangles(alone, [Vector2.Zero, Vector2.One, Vector2.UnitX], [Vector2.Zero, Vector2.One, Vector2.UnitX], Color.white);
        backend.PushClip(rect);
        backend.DrawTriangles(alone, [Vector2.Zero, Vector2.One, Vector2.UnitX], [Vector2.Zero, Vector2.One, Vector2.UnitX], Color.white);

        // The page quads make one batch, the three text sizes two (two of them share a rung), the
        // lone texture one that its first triangles join, and the clip forces the fifth.
        Assert.Equal(5, backend.FrameBatches);
        Assert.Equal(10, backend.FrameDraws);
    }

    /// <summary>
    /// Covers the texture's own pixels without the padding around them.
    /// </summary>
    private static Rect Footprint(Texture texture) => new(texture.AtlasX, texture.AtlasY, texture.width, texture.height);
}
