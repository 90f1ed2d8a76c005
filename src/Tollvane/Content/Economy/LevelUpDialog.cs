/*
 * Builds the level-up dialog and wires it to a LevelPlayerManager, which it returns. Build creates
 * the canvas, then the veil and plate under a "Hud" holder, then the plate's contents, storing in
 * the manager each text and transform it works with. The two buttons call back into the manager.
 * The holder is switched off at the end, so the dialog starts hidden.
 */
using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Engine.Rendering;
using Tollvane.Game.Economy.Levels;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Economy;

/// <summary>The level-up dialog: a ribbon, the number spinning on a sunburst, the reward rows, "Claim" and "Claim x2".</summary>
public static class LevelUpDialog
{
    public static LevelPlayerManager Build()
    {
        // Order 202, so it draws above dialogs that use the default 200.
        var root = Canvas("LevelUpDialog", DialogOrder + 2);
        var manager = root.AddComponent<LevelPlayerManager>();
        var hud = Rect(root.transform, "Hud", Vector2.Zero, Vector2.Zero);
        hud.Stretch();
        manager.transform_hub = hud.transform;
        Veil(hud.transform, 0.8f);
        // From here on parts hang on the plate, so they scale with it and their positions count
        // from its centre.
        var board = Fitted(Picture(hud.transform, "Board", EconomyArt.Plate(), new Vector2(0f, -10f), new Vector2(600f, 760f), sliced: true));
        manager.transform_board = board;
        manager.label_level_up = Ribbon(board, "", 0xE0842A, new Vector2(0f, 370f), 500f);
        var burst = Picture(board, "Sunburst", EconomyArt.Sunburst(), new Vector2(0f, 170f), new Vector2(380f, 380f));
        // The star and the number are siblings of the sunburst, not its children, so turning this
        // transform leaves them upright.
        manager.animation_rotation_level = burst.transform;
        Picture(board, "Star", BoardArt.Star(), new Vector2(0f, 170f), new Vector2(190f, 190f));
        manager.text_level = Label(board, "Level", "", 64, Color.FromHex(0x5A3300), new Vector2(0f, 166f), new Vector2(160f, 100f));
        // Label gives size 64 an outline of 2.5; the dark number on the star goes without one.
        manager.text_level.outlineWidth = 0f;
        manager.label_reward = Label(board, "Reward", "", 28, Pale, new Vector2(0f, 10f), new Vector2(520f, 44f), FontStyle.Normal);

        Picture(board, "RowGems", EconomyArt.Card(), new Vector2(0f, -60f), new Vector2(420f, 80f), sliced: true);
        Picture(board, "Gem", EconomyArt.Gem(), new Vector2(-150f, -60f), new Vector2(56f, 56f));
        manager.reward_text_diamonds = Label(board, "Diamonds", "", 40, Color.FromHex(0x8BE9FF), new Vector2(30f, -60f), new Vector2(300f, 60f));
        // Rows are 80 high and 90 apart, which leaves a gap of 10.
        Picture(board, "RowCoins", EconomyArt.Card(), new Vector2(0f, -150f), new Vector2(420f, 80f), sliced: true);
        Picture(board, "Coin", BoardArt.Coin(), new Vector2(-150f, -150f), new Vector2(56f, 56f));
        manager.reward_text_coins = Label(board, "Coins", "", 40, Gold, new Vector2(30f, -150f), new Vector2(300f, 60f));

        var close = Button(board, "Claim", "Claim", 0x3A7BD5, new Vector2(-135f, -280f), new Vector2(230f, 100f), () => manager.InteractClose(), 36);
        manager.transform_close_reward = close.transform;
        var twice = Button(board, "ClaimDouble", "", 0xF0A020, new Vector2(135f, -280f), new Vector2(250f, 100f), () => manager.InteractDoubleReward(), 36);
        manager.transform_double_reward = twice.transform;
        // LabelOf finds the text by the child name "Label" that DialogKit.Button gives it.
        manager.label_reward_double = LabelOf(twice);
        twice.gameObject.AddComponent<Shine>().target = twice.transform;
        // Only the holder is hidden; the manager sits on the root, which stays active.
        hud.gameObject.SetActive(false);
        return manager;
    }
}
