/*
 * Checks that the parts of the portrait screen keep clear of each other, in place and in drawing
 * order. The first test compares sprite bounds in world units, the second compares sorting orders,
 * and the third compares UI rects and sprites in screen pixels. ScreenBox holds the bounds in both
 * units, so boxes may only be compared when they come from the same one. Pieces are found by
 * object name, so renaming one in the scene breaks these tests.
 */
using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Content.Combat;
using Tollvane.Content.Hud;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;
using Tollvane.Tests.Game.Board;
using Tollvane.Tests.Game.Combat;
using Tollvane.Tests.Game.UI.Hud;
using Box = Tollvane.Tests.Content.Hud.ScreenBox;
using Object = Tollvane.Engine.Scenes.Object;

namespace Tollvane.Tests.Content.Hud;

/// <summary>The portrait screen with a full board: strip, battlefield, board and the row under it each keep their own room.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ScreenLayoutTests
{
    [Fact]
    public void A_full_board_the_barrier_the_strip_and_the_bin_never_overlap_and_the_hud_keeps_its_room()
    {
        using var combat = new CombatHost(cars: BoardHost.DistinctCars(20).Select(c => (c.x, c.y, c.level)).ToArray());
        Assert.Equal(20, combat.Game._MaxNodeActive);
        var camera = Camera.main!;
        // The visible world rect, taken as centred on the origin: orthographicSize is half the
        // height, and the aspect turns it into half the width.
        var screen = new Box(-camera.orthographicSize * camera.aspect, -camera.orthographicSize, camera.orthographicSize * camera.aspect, camera.orthographicSize);

        var band = Box.Of(Box.Find("Strip/Band"));
        var yard = Box.Of(Box.Find("Backdrop/Yard"));
        var barrier = Box.Of(Box.Find("DeathBox/Glow"));
        // The lid is a separate sprite, so the bin's true outline is the union of both.
        var bin = Box.Of(Box.Find("Board/DeleteHouse")).Union(Box.Of(Box.Find("Board/DeleteHouse/Lid")));
        // The grid is indexed by column, then row, with four columns: i = 7 gives column 3, row 1.
        var tiles = Enumerable.Range(0, 20).Select(i => Box.Of(combat.Game._GridNode[i % 4][i / 4]!.GetComponent<SpriteRenderer>()!)).ToList();

        // The strip covers the screen's width from the top down to where the battlefield begins.
        Assert.True(band.Left <= screen.Left && band.Right >= screen.Right && band.Top >= screen.Top, $"strip band {band}");
        Assert.Equal(HudScene.StripBottom, band.Bottom, 2);

        // Together with the next line this places the barrier wholly between the board's top and
        // the strip's bottom.
        Assert.True(barrier.Bottom > yard.Top, $"barrier {barrier} over the board {yard}");
        Assert.True(barrier.Top < band.Bottom);
        Assert.All(tiles, t => Assert.True(yard.Contains(t), $"tile {t} outside the board {yard}"));
        Assert.True(bin.Top < yard.Bottom, $"bin {bin} under the board {yard}");
        Assert.True(screen.Contains(bin) && screen.Contains(yard), $"bin {bin}, board {yard}");

        // Room for six buttons at the right of the road under the strip, and a row under the board.
        var column = new Box(HudScene.ButtonColumnX - (HudScene.ButtonSize / 2f), HudScene.ButtonColumnTop - (6 * HudScene.ButtonPitch),
            HudScene.ButtonColumnX + (HudScene.ButtonSize / 2f), HudScene.ButtonColumnTop);
        Assert.True(screen.Contains(column) && column.Top <= band.Bottom && column.Bottom >= yard.Top, $"button column {column}");
        Assert.True(column.Left >= BoardScene.RoadHalfWidth + 0.3f, "the column stands beyond the right kerb");
        // BottomRowY is the row's centre, so half a button is added to test against the board and
        // subtracted to test against the screen's edge.
        Assert.True(HudScene.BottomRowY + (HudScene.ButtonSize / 2f) <= yard.Bottom && HudScene.BottomRowY - (HudScene.ButtonSize / 2f) >= screen.Bottom);
    }

    [Fact]
    public void Nothing_of_the_battlefield_or_the_board_draws_over_the_strip()
    {
        using var combat = new CombatHost(cars: [(0, 0, 5), (1, 0, 12)]);
        var strip = Box.Find("Strip/Panel").transform.parent!;
        var renderers = new List<Renderer>();
        // Inactive renderers count too, because a hidden piece could appear over the strip later.
        Object.FindObjectsOfType(renderers, includeInactive: true);
        var stripOrders = renderers.Where(r => IsUnder(r.transform, strip)).Select(r => r.sortingOrder).ToList();
        // Banners, and whatever sorts at StripFlight or higher, are left out of the comparison.
        // The object's own name is tested here because IsBanner looks only at its ancestors.
        var below = renderers.Where(r => !IsUnder(r.transform, strip) && !r.gameObject.name.Contains("Banner") && !IsBanner(r.transform)
            && r.sortingOrder < BoardSorting.StripFlight).ToList();
        Assert.NotEmpty(below);
        Assert.All(below, r => Assert.True(r.sortingOrder < stripOrders.Min(), $"{r.gameObject.name} ({r.sortingOrder}) draws over the strip"));

        // Templates in the pools are copied with their order: enemies, bars, numbers, bullets and effects alike.
        var register = combat.Register;
        // Pooled pieces may have no live copy yet, so the templates themselves are inspected.
        var templates = register.poolData.SelectMany(e => Renderers(e.template!.gameObject)).ToList();
        Assert.All(templates, r => Assert.True(r.sortingOrder < stripOrders.Min(), $"{r.gameObject.name} ({r.sortingOrder})"));
    }

    [Fact]
    public void The_mission_card_stands_beside_its_button_in_the_row_under_the_board_clear_of_cars_and_buttons()
    {
        using var hud = new HudHost();
        MissionCard.Build();
        // One frame runs after the card is built and before its bounds are read.
        hud.Host.StepFrame();
        var camera = Camera.main!;
        var screen = new Box(0f, 0f, camera.pixelWidth, camera.pixelHeight);
        var button = UiBounds("Mission");
        var card = UiBounds("Card");
        var buy = UiBounds("QuickBuy");
        var ring = UiBounds("FreeBox");
        var bin = ScreenBounds(camera, Box.Find("Board/DeleteHouse"));
        // The lowest tile stands for the lowest car, converted to pixels so that it can be
        // compared with the card.
        var lowestCar = Enumerable.Range(0, 20).Min(i => ScreenBounds(camera, hud.Economy.Game._GridNode[i % 4][i / 4]!.GetComponent<SpriteRenderer>()!).Bottom);

        // The card must start at or after the button's right edge, with a gap of at most 2% of the
        // width: about 21 pixels on a screen 1080 wide.
        Assert.InRange(card.Left - button.Right, 0f, 0.02f * screen.Right);
        Assert.Equal((button.Bottom + button.Top) / 2f, (card.Bottom + card.Top) / 2f, 1f);
        Assert.True(card.Top <= lowestCar, $"card {card} over the board's cars (lowest at {lowestCar})");
        Box[] row = [button, card, buy, ring, bin];
        Assert.All(row, b => Assert.True(screen.Contains(b), $"{b} off the screen {screen}"));
        for (var i = 0; i < row.Length; i++)
        {
            // Starting at i + 1 tests each pair once and never a box against itself; five boxes
            // make ten pairs.
            for (var j = i + 1; j < row.Length; j++)
            {
                Assert.False(row[i].Overlaps(row[j]), $"{row[i]} overlaps {row[j]}");
            }
        }
    }

    /// <summary>
    /// Single makes the name a precondition: exactly one active rect may carry it. Corners 0 and 2
    /// are the bottom-left and the top-right.
    /// </summary>
    private static Box UiBounds(string name)
    {
        var rects = new List<Engine.UI.RectTransform>();
        Object.FindObjectsOfType(rects, includeInactive: false);
        Span<Vector3> corners = stackalloc Vector3[4];
        rects.Single(r => r.gameObject.name == name).GetWorldCorners(corners);
        return new Box(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>
    /// Converts only the two opposite corners, which is enough for an upright sprite seen by an
    /// unrotated camera.
    /// </summary>
    private static Box ScreenBounds(Camera camera, SpriteRenderer renderer)
    {
        var world = Box.Of(renderer);
        var low = camera.WorldToScreenPoint(new Vector3(world.Left, world.Bottom, 0f));
        var high = camera.WorldToScreenPoint(new Vector3(world.Right, world.Top, 0f));
        return new Box(low.X, low.Y, high.X, high.Y);
    }

    /// <summary>
    /// Climbs the parents until one has a name ending in "Banner"; a root object gives false.
    /// </summary>
    private static bool IsBanner(Transform t) => t.parent is not null && (t.parent.gameObject.name.EndsWith("Banner", StringComparison.Ordinal) || IsBanner(t.parent));

    /// <summary>
    /// The root counts as being under itself, so a renderer on the strip object belongs to the
    /// strip.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root) => t == root || (t.parent is not null && IsUnder(t.parent, root));

    /// <summary>
    /// GetComponents reads a single object, so the method calls itself for each child. It follows
    /// transforms rather than searching the scene, so it walks a template's whole tree, with a
    /// parent's renderers before its children's.
    /// </summary>
    private static IEnumerable<Renderer> Renderers(GameObject root)
    {
        var own = new List<Renderer>();
        root.GetComponents(own);
        foreach (var renderer in own)
        {
            yield return renderer;
        }

        for (var i = 0; i < root.transform.childCount; i++)
        {
            foreach (var renderer in Renderers(root.transform.GetChild(i).gameObject))
            {
                yield return renderer;
            }
        }
    }
}
