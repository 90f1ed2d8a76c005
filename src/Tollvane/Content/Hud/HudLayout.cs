using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Engine.Rendering;

namespace Tollvane.Content.Hud;

/// <summary>
/// Where each HUD piece stands and how big it is at a UI scale, in canvas pixels from the screen's centre (y up).
/// Every group scales about its own corner or edge: the strip from the top corners, the button columns from under
/// the strip at the screen's sides, the row under the board from the bottom.
/// A group that would leave the screen, cover the board's cars or meet another group takes the largest scale that
/// keeps it clear: the strip wraps its diamond and coca chips onto a second row, the right column hands its lower
/// buttons to the left one, the mission card leaves the row under the board for the road's left lanes. The board and
/// the road never move.
/// </summary>
public sealed class HudLayout
{
    /// <summary>Room kept between a group and the screen's edge, and between two groups.</summary>
    public const float Edge = 8f;

    public const float Gap = 8f;

    private const float PixelsPerUnit = HudButtons.PixelsPerUnit;
    private const float ViewHalfWidth = Screen.LogicalWidth / 2f;
    private const float ViewHalfHeight = Screen.LogicalHeight / 2f;
    private const float StripRowY = HudScene.StripCentreY * PixelsPerUnit;
    private const float StripPanelBottom = 557f;
    private const float Button = HudScene.ButtonSize * PixelsPerUnit;
    private const float ButtonGap = (HudScene.ButtonPitch - HudScene.ButtonSize) * PixelsPerUnit;
    private const float ColumnX = ViewHalfWidth - Edge - BadgeReach;
    private const float BadgeReach = 39.2f;
    private const float ColumnTopGap = 22f;
    private const float BoostChipHeight = Button * 1.1f;
    private const float CardReach = 100f;
    private const float BottomRowRise = ViewHalfHeight + (HudScene.BottomRowY * PixelsPerUnit);

    private static readonly Vector2[] s_pivots = new Vector2[Count];
    private static readonly Vector4[] s_extents = new Vector4[Count];

    private readonly Vector2[] _centres = new Vector2[Count];
    private readonly float[] _scales = new float[Count];
    private readonly bool[] _shown = new bool[Count];
    private readonly HudSlot[] _right = new HudSlot[6];
    private float _chipScale;
    private float _firstRowBottom;
    private bool _cardInRow;

    static HudLayout()
    {
        // At 100 % every piece stands where the screen was drawn for; the extents are what each draws around its
        // pivot (a chip with its "+", a column button with its badge).
        Place(HudSlot.Coins, new Vector2(HudScene.CoinsPosition.X * PixelsPerUnit, StripRowY), new Vector4(-73f, -21f, 73f, 21f));
        Place(HudSlot.Level, new Vector2(HudScene.LevelPosition.X * PixelsPerUnit, StripRowY), new Vector4(-27f, -27f, 113f, 27f));
        Place(HudSlot.Diamonds, HudButtons.Px(HudButtons.DiamondsChip), new Vector4(-70f, -23f, 73f, 23f));
        Place(HudSlot.Coca, HudButtons.Px(HudButtons.CocaChip), new Vector4(-70f, -23f, 73f, 23f));
        Place(HudSlot.Gear, HudButtons.Px(HudButtons.GearButton), new Vector4(-30f, -30f, 30f, 30f));
        var button = new Vector4(-Button / 2f, -Button / 2f, BadgeReach, BadgeReach);
        foreach (var slot in (ReadOnlySpan<HudSlot>)[HudSlot.Shop, HudSlot.Equipment, HudSlot.SpeedUp, HudSlot.TimeJump, HudSlot.Wheel, HudSlot.Gift])
        {
            Place(slot, Vector2.Zero, button);
        }

        Place(HudSlot.CoinBoost, Vector2.Zero, new Vector4(-Button / 2f, -BoostChipHeight / 2f, Button / 2f, BoostChipHeight / 2f));
        Place(HudSlot.GiftCode, Vector2.Zero, new Vector4(-Button / 2f, -Button / 2f, Button / 2f, Button / 2f));
        Place(HudSlot.Mission, HudButtons.Px(HudButtons.MissionButton), new Vector4(-Button / 2f, -Button / 2f, Button / 2f, Button / 2f));
        var ring = 1.3f * PixelsPerUnit / 2f;
        Place(HudSlot.FreeBox, HudButtons.Px(HudButtons.FreeBoxRing), new Vector4(-ring, -ring, ring, ring));
        var buy = HudButtons.QuickBuySize * PixelsPerUnit / 2f;
        Place(HudSlot.QuickBuy, HudButtons.Px(HudButtons.QuickBuy), new Vector4(-buy.X, -buy.Y, buy.X, buy.Y));
        var card = MissionCard.Size / 2f;
        Place(HudSlot.MissionCard, MissionCard.Position, new Vector4(-card.X, -card.Y, card.X, card.Y));
    }

    public const int Count = (int)HudSlot.MissionCard + 1;

    /// <summary>Top edge of the board's frame: no column reaches below it.</summary>
    public static float YardTop => BoardScene.BoardTop * PixelsPerUnit;

    /// <summary>Bottom edge of the board's lowest cars: the row under the board may cover the frame, never a car.</summary>
    public static float CellsBottom => (HudScene.BottomRowTop + 0.45f) * PixelsPerUnit;

    /// <summary>The scrap bin, part of the board, at the bottom right.</summary>
    public static Vector4 Bin => new(
        (BoardScene.DeleteHousePosition.X * PixelsPerUnit) - 44f,
        -ViewHalfHeight + 2f,
        (BoardScene.DeleteHousePosition.X * PixelsPerUnit) + 44f,
        CellsBottom);

    /// <summary>The bottom of the strip's panel after the last <see cref="Solve"/>.</summary>
    public float StripBottom { get; private set; } = StripPanelBottom;

    public Vector2 Centre(HudSlot slot) => _centres[(int)slot];

    public float Scale(HudSlot slot) => _scales[(int)slot];

    /// <summary>The rect a piece draws over (left, bottom, right, top), as placed by the last <see cref="Solve"/>.</summary>
    public Vector4 Bounds(HudSlot slot)
    {
        var at = _centres[(int)slot];
        var scale = _scales[(int)slot];
        var e = s_extents[(int)slot] * scale;
        return new Vector4(at.X + e.X, at.Y + e.Y, at.X + e.Z, at.Y + e.W);
    }

    /// <summary>True for pieces the last <see cref="Solve"/> placed as shown.</summary>
    public bool IsShown(HudSlot slot) => _shown[(int)slot];

    /// <summary>Places every piece for <paramref name="scale"/> (1 is 100 %), with the wheel, the gift and the coin boost's chip shown or not.</summary>
    public void Solve(float scale, bool wheelShown, bool giftShown, bool boostShown)
    {
        Array.Fill(_shown, true);
        _shown[(int)HudSlot.Wheel] = wheelShown;
        _shown[(int)HudSlot.Gift] = giftShown;
        _shown[(int)HudSlot.CoinBoost] = boostShown;
        SolveStrip(scale);
        SolveColumns(scale);
        SolveChipRow();
        SolveBottomRow(scale);
        SolveMissionCard(scale);
    }

    private static void Place(HudSlot slot, Vector2 pivot, Vector4 extent)
    {
        s_pivots[(int)slot] = pivot;
        s_extents[(int)slot] = extent;
    }

    private void Set(HudSlot slot, Vector2 centre, float scale)
    {
        _centres[(int)slot] = centre;
        _scales[(int)slot] = scale;
    }

    // Up to 100 % the counters keep the corners the screen was drawn with; above it the coins, level and gear keep
    // the first row, as large as fits across the screen.
    private void SolveStrip(float scale)
    {
        var top = new Vector2(0f, ViewHalfHeight);
        _chipScale = 0f;
        if (scale <= 1f)
        {
            var left = new Vector2(-ViewHalfWidth, ViewHalfHeight);
            var right = new Vector2(ViewHalfWidth, ViewHalfHeight);
            Set(HudSlot.Coins, left + (scale * (s_pivots[(int)HudSlot.Coins] - left)), scale);
            Set(HudSlot.Level, left + (scale * (s_pivots[(int)HudSlot.Level] - left)), scale);
            Set(HudSlot.Diamonds, right + (scale * (s_pivots[(int)HudSlot.Diamonds] - right)), scale);
            Set(HudSlot.Coca, right + (scale * (s_pivots[(int)HudSlot.Coca] - right)), scale);
            Set(HudSlot.Gear, right + (scale * (s_pivots[(int)HudSlot.Gear] - right)), scale);
            StripBottom = top.Y - (scale * (top.Y - StripPanelBottom));
            _firstRowBottom = StripBottom;
            return;
        }

        // The first row holds coins, level and gear side by side; past that width the row stops growing.
        var t = scale;
        while (!PlaceFirstRow(t) && t > 1f)
        {
            t -= 0.01f;
        }

        _chipScale = t;
        _firstRowBottom = _centres[(int)HudSlot.Coins].Y - (30f * t);
        StripBottom = _firstRowBottom - Gap;
    }

    // Above 100 % the diamond and coca chips take a second row under the first, centred between the two columns
    // (which start under the first row), and no larger than fits between them.
    private void SolveChipRow()
    {
        if (_chipScale <= 0f)
        {
            return;
        }

        var room = MathF.Min(Bounds(HudSlot.Shop).X, -ColumnBounds(left: true).Z) - Gap;
        var pairAtOne = Width(HudSlot.Diamonds) + 4f + Width(HudSlot.Coca);
        var t = MathF.Max(1f, MathF.Min(_chipScale, 2f * room / pairAtOne));
        var chipY = _firstRowBottom - 6f - (s_extents[(int)HudSlot.Diamonds].W * t);
        var diamondsX = (-pairAtOne * t / 2f) - (s_extents[(int)HudSlot.Diamonds].X * t);
        Set(HudSlot.Diamonds, new Vector2(diamondsX, chipY), t);
        var cocaX = diamondsX + (s_extents[(int)HudSlot.Diamonds].Z * t) + (4f * t) - (s_extents[(int)HudSlot.Coca].X * t);
        Set(HudSlot.Coca, new Vector2(cocaX, chipY), t);
        StripBottom = chipY + (s_extents[(int)HudSlot.Diamonds].Y * t) - Gap;
    }

    private bool PlaceFirstRow(float t)
    {
        var margin = MathF.Max(4f, 28f - (24f * (t - 1f)));
        var rowY = ViewHalfHeight - (t * (ViewHalfHeight - StripRowY));
        var coinsX = -ViewHalfWidth + margin - (s_extents[(int)HudSlot.Coins].X * t);
        Set(HudSlot.Coins, new Vector2(coinsX, rowY), t);
        var levelX = coinsX + (s_extents[(int)HudSlot.Coins].Z * t) + (10f * t) - (s_extents[(int)HudSlot.Level].X * t);
        Set(HudSlot.Level, new Vector2(levelX, rowY), t);
        var gearX = ViewHalfWidth - MathF.Max(4f, 13f - (9f * (t - 1f))) - (s_extents[(int)HudSlot.Gear].Z * t);
        Set(HudSlot.Gear, new Vector2(gearX, rowY), t);
        return levelX + (s_extents[(int)HudSlot.Level].Z * t) + Gap <= gearX + (s_extents[(int)HudSlot.Gear].X * t);
    }

    // The right column stacks its shown buttons under the strip; where they would run into the board, the lowest
    // (time jump, wheel, gift) move under the gift-code button on the left, whichever split lets both grow most.
    private void SolveColumns(float scale)
    {
        var top = _firstRowBottom - ColumnTopGap;
        var room = top - (YardTop + Gap);
        ReadOnlySpan<HudSlot> order = [HudSlot.Shop, HudSlot.Equipment, HudSlot.SpeedUp, HudSlot.TimeJump, HudSlot.Wheel, HudSlot.Gift];
        var shown = 0;
        foreach (var slot in order)
        {
            if (_shown[(int)slot])
            {
                _right[shown++] = slot;
            }
        }

        // The coin boost's chip keeps its place above the gift code while it is hidden, unless giving that place
        // up lets the columns grow.
        var bestMoved = 0;
        var reserve = true;
        var best = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            var withChip = pass == 0 || _shown[(int)HudSlot.CoinBoost];
            for (var moved = 0; moved <= shown - 3; moved++)
            {
                var rightHeight = ((shown - moved) * Button) + ((shown - moved - 1) * ButtonGap);
                var leftHeight = (withChip ? BoostChipHeight + ButtonGap : 0f) + ((1 + moved) * Button) + (moved * ButtonGap);
                var fit = MathF.Min(scale, room / MathF.Max(rightHeight, leftHeight));
                if (fit > best + 0.001f)
                {
                    (best, bestMoved, reserve) = (fit, moved, withChip);
                }
            }
        }

        var c = best;
        var y = top;
        for (var i = 0; i < shown - bestMoved; i++)
        {
            Set(_right[i], new Vector2(ViewHalfWidth - Edge - (BadgeReach * c), y - (Button * c / 2f)), c);
            y -= (Button + ButtonGap) * c;
        }

        var leftX = -ViewHalfWidth + Edge + (BadgeReach * c);
        Set(HudSlot.CoinBoost, new Vector2(leftX, top - (BoostChipHeight * c / 2f)), c);
        y = reserve ? top - ((BoostChipHeight + ButtonGap) * c) : top;
        for (var i = 0; i <= bestMoved; i++)
        {
            var slot = i == 0 ? HudSlot.GiftCode : _right[shown - bestMoved + i - 1];
            Set(slot, new Vector2(leftX, y - (Button * c / 2f)), c);
            y -= (Button + ButtonGap) * c;
        }

        // Hidden buttons keep a place at the column's foot, so one that appears pops in where it will stay.
        foreach (var slot in order)
        {
            if (!_shown[(int)slot])
            {
                Set(slot, new Vector2(ViewHalfWidth - Edge - (BadgeReach * c), y - (Button * c / 2f)), c);
            }
        }
    }

    // Mission, its card, the quick buy and the free-box ring stand on the bottom edge in that order, the board's bin
    // after them; they may cover the board's frame, never its cars. Above 100 % the card cannot stay (the row is full
    // at 100 %): it goes up over the left lanes, and the row spreads out between the left edge and the bin.
    private void SolveBottomRow(float scale)
    {
        var tallest = MathF.Max(s_extents[(int)HudSlot.QuickBuy].W, s_extents[(int)HudSlot.FreeBox].W);
        var k = MathF.Min(scale, (CellsBottom - (Gap / 2f) + ViewHalfHeight) / (BottomRowRise + tallest));
        var y = -ViewHalfHeight + (BottomRowRise * k);
        _cardInRow = scale <= 1f;
        if (_cardInRow)
        {
            // The mission button and its card keep the left edge, the ring the bin's side, the quick buy the middle.
            var left = -ViewHalfWidth;
            Set(HudSlot.Mission, new Vector2(left + ((s_pivots[(int)HudSlot.Mission].X - left) * k), y), k);
            Set(HudSlot.MissionCard, new Vector2(left + ((s_pivots[(int)HudSlot.MissionCard].X - left) * k), y), k);
            var bin = Bin.X;
            Set(HudSlot.FreeBox, new Vector2(bin + ((s_pivots[(int)HudSlot.FreeBox].X - bin) * k), y), k);
            var cardRight = Bounds(HudSlot.MissionCard).Z;
            var ringLeft = Bounds(HudSlot.FreeBox).X;
            var middle = MathF.Min((cardRight + ringLeft) / 2f, ringLeft - (s_extents[(int)HudSlot.QuickBuy].Z * k) - (Gap * k));
            Set(HudSlot.QuickBuy, new Vector2(MathF.Max(middle, cardRight + (s_extents[(int)HudSlot.QuickBuy].Z * k) + (4f * k)), y), k);
            return;
        }

        var limit = Bin.X - Gap;
        for (; k > 1f; k -= 0.01f)
        {
            var fits = Width(HudSlot.Mission) + Width(HudSlot.QuickBuy) + Width(HudSlot.FreeBox) + (2f * 10f);
            if (-ViewHalfWidth + Edge + (fits * k) <= limit - (Gap * k))
            {
                break;
            }
        }

        var missionX = -ViewHalfWidth + Edge - (s_extents[(int)HudSlot.Mission].X * k);
        Set(HudSlot.Mission, new Vector2(missionX, y), k);
        var ringX = limit - (Gap * k) - (s_extents[(int)HudSlot.FreeBox].Z * k);
        Set(HudSlot.FreeBox, new Vector2(ringX, y), k);
        var from = missionX + (s_extents[(int)HudSlot.Mission].Z * k);
        var to = ringX + (s_extents[(int)HudSlot.FreeBox].X * k);
        Set(HudSlot.QuickBuy, new Vector2((from + to) / 2f, y), k);
    }

    // Out of the row, the card stands over the left lane just above the yard, its bottom-left corner fixed; right of
    // the left column when that column reaches down beside it, and never wider than the two left lanes, so the road
    // stays in sight.
    private void SolveMissionCard(float scale)
    {
        if (_cardInRow)
        {
            return;
        }

        var extent = s_extents[(int)HudSlot.MissionCard];
        var corner = new Vector2(-ViewHalfWidth + 4f, YardTop + 41f);
        for (var q = scale; q >= 0.5f; q -= 0.01f)
        {
            var width = (extent.Z - extent.X) * q;
            var height = (extent.W - extent.Y) * q;
            var left = corner.X;
            var card = new Vector4(left, corner.Y, left + width, corner.Y + height);
            if (Overlaps(card, ColumnBounds(left: true)))
            {
                left = ColumnBounds(left: true).Z + Gap;
                card = new Vector4(left, corner.Y, left + width, corner.Y + height);
            }

            if (q <= 0.5f || (!Overlaps(card, ColumnBounds(left: false)) && card.Z <= CardReach))
            {
                Set(HudSlot.MissionCard, new Vector2(left - (extent.X * q), corner.Y - (extent.Y * q)), q);
                return;
            }
        }
    }

    private Vector4 ColumnBounds(bool left)
    {
        var bounds = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var slot = HudSlot.Shop; slot <= HudSlot.GiftCode; slot++)
        {
            var b = Bounds(slot);
            if ((b.X < 0f) == left && _shown[(int)slot])
            {
                bounds = new Vector4(MathF.Min(bounds.X, b.X), MathF.Min(bounds.Y, b.Y), MathF.Max(bounds.Z, b.Z), MathF.Max(bounds.W, b.W));
            }
        }

        return bounds;
    }

    /// <summary>True when two rects (left, bottom, right, top) share more than an edge.</summary>
    public static bool Overlaps(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    private static float Width(HudSlot slot) => s_extents[(int)slot].Z - s_extents[(int)slot].X;
}
