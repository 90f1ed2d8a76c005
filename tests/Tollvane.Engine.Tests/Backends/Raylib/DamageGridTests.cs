/*
 * Tests the damage grid, which compares two draw lists and plans the rectangles to paint again.
 * Quad and ListOf build frames, Redraw paints the old one and then repaints only the planned
 * passes, and Full gives the reference canvas. Scene supplies a fixed frame for hand-picked
 * changes, while RandomDraw and Change produce seeded sequences. Tests that need the rectangles
 * themselves drive the grid directly, in the same order: Reset with the size, mark the changes,
 * then ask for the passes.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Raylib;
using Tollvane.Engine.Rendering;

namespace Tollvane.Engine.Tests.Backends.Raylib;

/// <summary>
/// The window paints again only where a frame's draws differ from the last frame's. Checked against a stand-in
/// rasteriser whose pixels depend on every draw over them and on their order: a canvas painted fully with the
/// last frame, then only in the passes with the new one, must equal the new frame painted fully.
/// </summary>
public sealed class DamageGridTests
{
    private const int Width = 300;
    private const int Height = 420;

    private static readonly PixelRect s_view = new(0, 0, Width, Height);

    /// <summary>
    /// The id travels in the red tint, which Paint scales back up into a pixel value. Bounds is the
    /// part of the area left inside the clip, and only an opaque draw gets a Cover, equal to those
    /// bounds. Without a clip the whole view is used.
    /// </summary>
    private static DrawCommand Quad(int id, int x, int y, int width, int height, PixelRect? clip = null, bool opaque = false)
    {
        var area = new PixelRect(x, y, width, height);
        var scissor = clip ?? s_view;
        var bounds = PixelRect.Intersect(area, scissor);
        return new DrawCommand
        {
            Kind = DrawKind.Quad,
            Destination = new Rect(x, y, width, height),
            Tint = new Color(id / 1000f, 0f, 0f),
            Clip = scissor,
            Bounds = bounds,
            Cover = opaque ? bounds : default,
        };
    }

    /// <summary>
    /// Each list opens with a clear of the whole view, so painting it inside any rectangle starts
    /// from a known pixel value. Draws with nothing visible are left out, though texts go in
    /// without that check.
    /// </summary>
    private static DrawList ListOf(IEnumerable<DrawCommand> commands)
    {
        var list = new DrawList();
        list.Add(new DrawCommand { Kind = DrawKind.Clear, Tint = Color.black, Clip = s_view, Bounds = s_view });
        foreach (var command in commands)
        {
            if (command.Kind == DrawKind.Text)
            {
                // The letters come from the green tint, so changing that tint changes the text's
                // bytes as well.
                list.AddText(command, [(byte)(command.Tint.g * 255f), 0]);
            }
            else if (!command.Bounds.IsEmpty)
            {
                list.Add(command);
            }
        }

        return list;
    }

    // Each draw mixes its own value into the pixels it covers, so a missing, extra or reordered draw shows; an
    // opaque one replaces them.
    private static void Paint(int[] canvas, DrawList list, PixelRect within)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var command = list[i];
            // Cutting each draw to the pass acts as a scissor: damage the grid failed to report
            // keeps its old pixels and shows up in the comparison.
            var area = PixelRect.Intersect(command.Bounds, within);
            var value = (int)(command.Tint.r * 1000f) + (list.TextOf(command).Length > 0 ? list.TextOf(command)[0] * 7919 : 0);
            for (var y = area.Y; y < area.Bottom; y++)
            {
                for (var x = area.X; x < area.Right; x++)
                {
                    // Multiplying before adding makes the order count: from 0, values 5 then 7
                    // give 6 and then 194, while 7 then 5 give 8 and then 254. Overflow simply
                    // wraps, which is harmless because both canvases wrap alike.
                    canvas[(y * Width) + x] = command.Kind == DrawKind.Clear ? 17
                        : !command.Cover.IsEmpty ? value
                        : unchecked((canvas[(y * Width) + x] * 31) + value + 1);
                }
            }
        }
    }

    /// <summary>
    /// Returns the canvas after the partial repaint, the share of the window the grid reports as
    /// painted, and the number of passes. The canvas must hold the previous frame first, since
    /// pixels outside the passes are kept from it.
    /// </summary>
    private static (int[] Canvas, float Share, int Passes) Redraw(DrawList previous, DrawList current)
    {
        var canvas = new int[Width * Height];
        Paint(canvas, previous, s_view);
        var grid = new DamageGrid();
        grid.Reset(Width, Height);
        grid.MarkChanges(previous, current);
        var passes = new List<PixelRect>();
        var share = grid.Passes(passes);
        foreach (var pass in passes)
        {
            // The clear at the head of the list restarts every pixel of the pass, so the old
            // contents do not mix in and a pixel lying in two passes still ends up right.
            Paint(canvas, current, pass);
        }

        return (canvas, share, passes.Count);
    }

    /// <summary>
    /// The reference: the same list painted once over the whole view, with no grid involved.
    /// </summary>
    private static int[] Full(DrawList list)
    {
        var canvas = new int[Width * Height];
        Paint(canvas, list, s_view);
        return canvas;
    }

    [Fact]
    public void A_frame_that_draws_what_the_last_one_drew_paints_nothing()
    {
        // The two lists are built separately from the same commands, so they must be found equal
        // by content rather than by being one object.
        var commands = new[] { Quad(1, 0, 0, 300, 420), Quad(2, 40, 40, 50, 50), Quad(3, 60, 60, 50, 50, clip: new PixelRect(0, 0, 100, 100)) };

        var (_, share, passes) = Redraw(ListOf(commands), ListOf(commands));

        Assert.Equal(0f, share);
        Assert.Equal(0, passes);
    }

    [Fact]
    public void A_moved_sprite_repaints_where_it_was_and_where_it_is_and_little_else()
    {
        var before = ListOf([Quad(1, 0, 0, 300, 420), Quad(2, 10, 10, 20, 20), Quad(3, 200, 300, 40, 40)]);
        var after = ListOf([Quad(1, 0, 0, 300, 420), Quad(2, 10, 10, 20, 20), Quad(3, 230, 330, 40, 40)]);

        var (canvas, share, _) = Redraw(before, after);

        // The old and new boxes make at most eight tiles together, and the upper bound is their
        // area as a share of the window's 126,000 pixels. The lower bound rules out an empty plan.
        Assert.Equal(Full(after), canvas);
        // Each 40-pixel box touches at most four tiles.
        Assert.InRange(share, 0.001f, 8f * DamageGrid.TileSize * DamageGrid.TileSize / (Width * Height));
    }

    [Fact]
    public void What_changes_under_an_unchanged_opaque_draw_is_not_painted_again()
    {
        // The margin is drawn last and hides x 0 to 99 over the full height. The quad beneath
        // spans x 10 to 49 before and 20 to 59 after, so neither position is ever visible.
        var margin = Quad(9, 0, 0, 100, 420, opaque: true);
        var before = ListOf([Quad(1, 0, 0, 300, 420), Quad(2, 10, 100, 40, 40), margin]);
        var after = ListOf([Quad(1, 0, 0, 300, 420), Quad(2, 20, 150, 40, 40), margin]);

        var (canvas, share, passes) = Redraw(before, after);

        Assert.Equal(Full(after), canvas);
        Assert.Equal(0f, share);
        Assert.Equal(0, passes);
    }

    // Changes the matching of the two lists may get wrong, each against a frame of a dozen overlapping draws.
    [Theory]
    [InlineData("a draw in the middle disappears")]
    [InlineData("a draw is inserted in the middle")]
    [InlineData("more draws are inserted than the matching looks ahead")]
    [InlineData("more draws disappear than the matching looks ahead")]
    [InlineData("a draw moves later in the order, over its neighbours")]
    [InlineData("the same draw moves on the screen and in the order")]
    [InlineData("one of two identical draws disappears")]
    [InlineData("a draw keeps its place but its clip changes")]
    [InlineData("a text keeps its place but its letters change")]
    [InlineData("a draw under an opaque one moves out from under it")]
    [InlineData("an opaque draw moves off what changed under it")]
    public void A_change_the_matching_may_get_wrong_still_gives_the_new_frame(string change)
    {
        // The cases address draws by their position in Scene. Most edit the new frame; where draws
        // must vanish in bulk or from a pair, the extra ones are added to the old frame instead.
        var before = Scene();
        var after = new List<DrawCommand>(before);
        switch (change)
        {
            case "a draw in the middle disappears":
                after.RemoveAt(5);
                break;
            case "a draw is inserted in the middle":
                after.Insert(5, Quad(50, 70, 90, 60, 60));
                break;
            case "more draws are inserted than the matching looks ahead":
                after.InsertRange(3, Enumerable.Range(0, 12).Select(k => Quad(60 + k, 10 + (k * 20), 200, 30, 30)));
                break;
            case "more draws disappear than the matching looks ahead":
                before.InsertRange(3, Enumerable.Range(0, 12).Select(k => Quad(60 + k, 10 + (k * 20), 200, 30, 30)));
                break;
            case "a draw moves later in the order, over its neighbours":
                after.RemoveAt(4);
                // After the removal, index 9 lies between the opaque strip (19) and the last quad
                // (20), so the draw now lands on top of 15 and 16, which it overlaps.
                after.Insert(9, before[4]);
                break;
            case "the same draw moves on the screen and in the order":
                after.RemoveAt(4);
                after.Insert(8, Quad(14, 150, 250, 50, 50));
                break;
            case "one of two identical draws disappears":
                // Identical draws still count one by one: each mixes into the pixels again, so
                // losing one changes the result although the survivor looks the same.
                before.Insert(6, before[6]);
                break;
            case "a draw keeps its place but its clip changes":
                // Area and id stay as they were, but the visible part goes from 40 by 40 at (100,
                // 100) to 40 by 50 at (120, 100).
                after[6] = Quad(16, 100, 100, 90, 90, clip: new PixelRect(120, 90, 40, 60));
                break;
            case "a text keeps its place but its letters change":
                var text = after[7];
                text.Tint.g = 3 / 255f;
                after[7] = text;
                break;
            case "a draw under an opaque one moves out from under it":
                // The old position lies wholly under opaque draw 13, but the new one is in the
                // open and has to be painted.
                after[2] = Quad(12, 200, 330, 40, 40);
                break;
            case "an opaque draw moves off what changed under it":
                // Draw 13 hid x 30 to 129 before and covers x 120 to 219 now, so draw 12 at x 30
                // comes into view. A cover from the old frame alone must not suppress that damage.
                after[3] = Quad(13, 120, 20, 100, 80, opaque: true);
                after[2] = Quad(12, 30, 60, 30, 30);
                break;
        }

        var previous = ListOf(before);
        var current = ListOf(after);

        var (canvas, _, _) = Redraw(previous, current);

        // Only the pixels are compared, so painting too much would pass here; the tests that check
        // the share or the passes guard against that.
        Assert.Equal(Full(current), canvas);
    }

    // A fight: every bullet moves each frame and more come than go, so the lists fall out of step by more than the
    // look-ahead; the unchanged draws after them (the HUD below) must still be matched, not painted again.
    [Theory]
    [InlineData(30, 45)]
    [InlineData(45, 30)]
    public void Draws_after_a_burst_of_moving_ones_longer_than_the_look_ahead_are_matched_again(int bulletsBefore, int bulletsAfter)
    {
        // Tops run from 0 to 145, so with a shift of 3 and a height of 12 no bullet reaches below
        // y 160. The shift changes every bullet between the frames.
        static IEnumerable<DrawCommand> Bullets(int count, int shift) =>
            Enumerable.Range(0, count).Select(k => Quad(100 + k, (k * 9) % 280, ((k * 5) % 150) + shift, 6, 12));
        var hud = Enumerable.Range(0, 20).Select(k => Quad(300 + k, (k % 5) * 60, 260 + ((k / 5) * 40), 50, 30)).ToList();
        var before = ListOf([Quad(1, 0, 0, Width, Height), .. Bullets(bulletsBefore, 0), .. hud]);
        var after = ListOf([Quad(1, 0, 0, Width, Height), .. Bullets(bulletsAfter, 3), .. hud]);
        var grid = new DamageGrid();
        grid.Reset(Width, Height);
        grid.MarkChanges(before, after);
        var passes = new List<PixelRect>();
        grid.Passes(passes);

        // Redraw returns only a count of passes, so the rectangles were collected separately
        // above; this call checks the picture.
        var (canvas, _, _) = Redraw(before, after);

        Assert.Equal(Full(after), canvas);
        // The limit of 192 leaves room below the bullets' 160 for rounding out to tiles, yet stops
        // short of the HUD, which starts at y 260.
        Assert.All(passes, pass => Assert.True(pass.Bottom <= 192, $"{pass} repaints the unchanged draws below the bullets"));
    }

    // A backdrop, an opaque panel with a sprite under it, overlapping sprites and texts, clipped ones.
    private static List<DrawCommand> Scene()
    {
        var text = Quad(17, 40, 300, 120, 24);
        text.Kind = DrawKind.Text;
        text.Tint.g = 1 / 255f;
        // Order matters to the matching test, which picks draws by index: 2 is the sprite under
        // the opaque panel at 3, 6 is the clipped quad and 7 the text. Inserting a draw before
        // them shifts those cases onto other draws.
        return
        [
            Quad(10, 0, 0, Width, Height),
            Quad(11, 20, 20, 260, 120),
            Quad(12, 40, 40, 40, 40),
            Quad(13, 30, 30, 100, 80, opaque: true),
            Quad(14, 90, 90, 70, 70),
            Quad(15, 120, 110, 60, 60),
            Quad(16, 100, 100, 90, 90, clip: new PixelRect(80, 80, 60, 60)),
            text,
            Quad(18, 60, 280, 80, 80),
            Quad(19, 0, 380, Width, 40, opaque: true),
            Quad(20, 200, 370, 50, 30),
        ];
    }

    // Frames that differ as play makes them differ: sprites moving, appearing, going, changing order, texts changing,
    // clips moving. Whatever the change, the canvas ends as the new frame drawn whole.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Painting_only_the_damage_gives_the_new_frame_exactly(int seed)
    {
        var random = new Random(seed);
        // The list must be materialised: a lazy query would draw new random numbers each time it
        // was read, and the frame would differ between painting and comparing.
        var frame = Enumerable.Range(1, 60).Select(id => RandomDraw(random, id)).ToList();
        for (var step = 0; step < 12; step++)
        {
            var next = Change(random, frame, 60 + (step * 100));
            var (canvas, _, passes) = Redraw(ListOf(frame), ListOf(next));

            Assert.Equal(Full(ListOf(next)), canvas);
            // Zero passes is a valid outcome, as a change may fall off the screen or under an
            // opaque draw.
            Assert.InRange(passes, 0, DamageGrid.MaxPasses);
            // Each step starts from the frame just reached, so twelve rounds of changes pile up.
            frame = next;
        }
    }

    [Fact]
    public void Comparing_a_steady_frame_and_planning_its_passes_allocates_nothing()
    {
        var random = new Random(7);
        var previous = ListOf(Enumerable.Range(1, 300).Select(id => RandomDraw(random, id)));
        // The same generator carries on, so the second frame differs from the first and the
        // comparison has real damage to plan.
        var current = ListOf(Enumerable.Range(1, 300).Select(id => RandomDraw(random, id)));
        var grid = new DamageGrid();
        var passes = new List<PixelRect>(DamageGrid.MaxPasses + 1);
        grid.Reset(Width, Height);
        grid.MarkChanges(previous, current);
        // This first round runs outside the measurement, so that one-time costs such as compiling
        // the methods or growing buffers are already paid.
        grid.Passes(passes);

        // The fewest bytes of a few tries: a real allocation shows in every one, while the runtime's own work on
        // this thread under a loaded machine (a method compiled again, a first-use stub) shows in one at most.
        var fewest = long.MaxValue;
        for (var attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            grid.Reset(Width, Height);
            grid.MarkChanges(previous, current);
            grid.Passes(passes);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Damage_too_scattered_for_the_passes_is_joined_into_few_rectangles_that_still_cover_it()
    {
        var grid = new DamageGrid();
        grid.Reset(Width, Height);
        var marks = new List<PixelRect>();
        for (var i = 0; i < 40; i++)
        {
            // The strides scatter the marks, and the modulus keeps each 6-pixel square inside the
            // window: the first few sit at (0, 0), (67, 131) and (134, 262).
            var mark = new PixelRect((i * 67) % (Width - 8), (i * 131) % (Height - 8), 6, 6);
            marks.Add(mark);
            grid.Mark(mark);
        }

        var passes = new List<PixelRect>();
        var share = grid.Passes(passes);

        Assert.InRange(passes.Count, 1, DamageGrid.MaxPasses);
        foreach (var mark in marks)
        {
            for (var y = mark.Y; y < mark.Bottom; y++)
            {
                for (var x = mark.X; x < mark.Right; x++)
                {
                    // A one-pixel rectangle overlaps a pass exactly when the pass contains that
                    // pixel, so joining may add area but must not drop any.
                    Assert.True(passes.Any(p => p.Overlaps(new PixelRect(x, y, 1, 1))), $"pixel {x}, {y} of {mark} is in no pass");
                }
            }
        }

        // No two marks overlap, so they hold 40 × 36 = 1440 pixels, about 0.0114 of the window,
        // just above the lower bound.
        Assert.InRange(share, 0.01f, 1f);
    }

    private static DrawCommand RandomDraw(Random random, int id)
    {
        // Starting up to 20 pixels outside the view lets draws be cut by the left and top edges or
        // miss the window altogether.
        var x = random.Next(-20, Width);
        var y = random.Next(-20, Height);
        PixelRect? clip = random.Next(6) == 0 ? new PixelRect(random.Next(0, 150), random.Next(0, 200), 120, 160) : null;
        var draw = Quad(id, x, y, random.Next(4, 90), random.Next(4, 90), clip, opaque: random.Next(4) == 0);
        // Only draws without a cover may become texts, since Paint would let a covering one
        // replace the pixels beneath it.
        if (draw.Cover.IsEmpty && random.Next(5) == 0)
        {
            draw.Kind = DrawKind.Text;
            draw.Tint.g = random.Next(0, 4) / 255f;
        }

        return draw;
    }

    private static List<DrawCommand> Change(Random random, List<DrawCommand> frame, int nextId)
    {
        // Works on a copy, because the caller still needs the old frame to compare against.
        var next = new List<DrawCommand>(frame);
        var changes = random.Next(1, 8);
        for (var c = 0; c < changes; c++)
        {
            var at = random.Next(next.Count);
            switch (random.Next(6))
            {
                case 0:
                    var moved = next[at];
                    var by = new Vector2(random.Next(-15, 16), random.Next(-15, 16));
                    // The draw is rebuilt from its visible bounds, so a clipped one shrinks to
                    // what showed, and a text turns into a plain quad. The minimum of 4 keeps a
                    // draw with empty bounds from staying at zero size.
                    next[at] = Quad((int)(moved.Tint.r * 1000f), moved.Bounds.X + (int)by.X, moved.Bounds.Y + (int)by.Y, Math.Max(moved.Bounds.Width, 4), Math.Max(moved.Bounds.Height, 4), moved.Clip == s_view ? null : moved.Clip, !moved.Cover.IsEmpty);
                    break;
                case 1:
                    next.Insert(at, RandomDraw(random, nextId + c));
                    break;
                case 2:
                    next.RemoveAt(at);
                    break;
                case 3:
                    // Both picks may hit the same index, in which case this round changes nothing.
                    var other = random.Next(next.Count);
                    (next[at], next[other]) = (next[other], next[at]);
                    break;
                case 4:
                    var text = next[at];
                    text.Kind = DrawKind.Text;
                    // A former opaque draw must lose its cover on becoming a text, or it would go
                    // on counting as hiding what lies below.
                    text.Cover = default;
                    text.Tint.g = (((int)(text.Tint.g * 255f) + 1) % 4) / 255f;
                    next[at] = text;
                    break;
                default:
                    var clipped = next[at];
                    var clip = new PixelRect(random.Next(0, 150), random.Next(0, 200), 100, 100);
                    // Opacity is not passed on, so an opaque draw also becomes see-through here,
                    // and what it hid has to appear.
                    next[at] = Quad((int)(clipped.Tint.r * 1000f), clipped.Bounds.X, clipped.Bounds.Y, Math.Max(clipped.Bounds.Width, 4), Math.Max(clipped.Bounds.Height, 4), clip);
                    break;
            }
        }

        return next;
    }
}
