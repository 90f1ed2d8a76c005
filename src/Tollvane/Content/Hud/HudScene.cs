using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Content.Combat;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.UI.Hud;
using static Tollvane.Content.Common.SceneParts;

namespace Tollvane.Content.Hud;

/// <summary>
/// The HUD of the portrait screen: the strip across the top with the coin counter, level and free-box timer, and the
/// round banners. It also names the room the screen keeps for HUD buttons: a column at the right of the battlefield
/// under the strip, and a row under the board.
/// </summary>
public static class HudScene
{
    /// <summary>Half the camera's height: the screen spans this far above and below the centre.</summary>
    public const float CameraHalfHeight = 11f;

    /// <summary>Half the screen's width at the 9 : 16 portrait the layout is made for.</summary>
    public const float ScreenHalfWidth = CameraHalfHeight * 9f / 16f;

    /// <summary>Bottom edge of the strip; the battlefield the player sees ends here.</summary>
    public const float StripBottom = 9.55f;

    public const float StripCentreY = (StripBottom + CameraHalfHeight) / 2f;

    /// <summary>Above everything of the battlefield and the board, so nothing ever covers the counters.</summary>
    public const int StripOrder = BoardSorting.Strip;

    public static readonly Vector3 CoinsPosition = new(-4.45f, 0f, 0f);

    public static readonly Vector3 LevelPosition = new(-2.2f, 0f, 0f);

    /// <summary>The strip's panel spans the screen but for this margin at each side.</summary>
    public const float StripMargin = 0.12f;

    /// <summary>Centre line of the button column at the right of the battlefield, clear of the right kerb.</summary>
    public const float ButtonColumnX = 5.35f;

    public const float ButtonColumnTop = StripBottom - 0.35f;

    public const float ButtonSize = 1.15f;

    public const float ButtonPitch = 1.25f;

    /// <summary>Centre line of the row under the board (missions, quick buy, scrap bin).</summary>
    public const float BottomRowY = -10.2f;

    /// <summary>Top edge of the row under the board; the board's frame ends above it.</summary>
    public const float BottomRowTop = -9.45f;

    public static readonly Vector3 GameOverBannerPosition = new(0f, 5.6f, 0f);

    public const float GameOverBannerHeight = 2.3f;

    public static readonly Vector3 NewWaveBannerPosition = new(0f, 5.8f, 0f);

    public const float NewWaveBannerHeight = 0.9f;

    /// <summary>Builds the strip and its manager into the active scene.</summary>
    public static UIGameManager BuildStrip()
    {
        var root = new GameObject("Strip");
        root.transform.position = new Vector3(0f, StripCentreY, 0f);

        // An opaque band the width of the screen, reaching past its top edge for camera shakes: what walks in from
        // the top stays behind it until it reaches the battlefield.
        var band = Live(root, "Band").AddComponent<SpriteRenderer>();
        band.sprite = BoardArt.StripBand();
        band.sortingOrder = StripOrder - 1;
        var bandSize = BoardArt.StripBand().size;
        const float bandTop = CameraHalfHeight + 1f;
        band.transform.position = new Vector3(0f, (StripBottom + bandTop) / 2f, 0f);
        band.transform.localScale = new Vector3(((ScreenHalfWidth * 2f) + 2f) / bandSize.X, (bandTop - StripBottom) / bandSize.Y, 1f);

        // The panel stretched across the screen: the counters, the level and the chips all sit on it.
        var panel = Live(root, "Panel").AddComponent<SpriteRenderer>();
        panel.sprite = BoardArt.StripPanel();
        panel.sortingOrder = StripOrder;
        panel.transform.localScale = new Vector3(((ScreenHalfWidth - StripMargin) * 2f) / panel.sprite.size.X, 1f, 1f);
        var hud = root.AddComponent<UIGameManager>();

        // The counters stand in holders that carry the UI scale; the counters' own punches stay on them.
        var coinsSlot = Live(root, "CoinsSlot");
        coinsSlot.transform.localPosition = CoinsPosition;
        var coins = Live(coinsSlot, "Coins");
        Pill(coins);
        var coinIcon = Live(coins, "Icon").AddComponent<SpriteRenderer>();
        coinIcon.sprite = BoardArt.Coin();
        coinIcon.sortingOrder = StripOrder + 2;
        coinIcon.transform.localPosition = new Vector3(-0.95f, 0f, 0f);
        coinIcon.transform.localScale = new Vector3(1.15f, 1.15f, 1f);
        hud.transform_coins_icon = coinIcon.transform;
        hud._TextCoins = LiveText(coins, "Value", 0.42f, new Color(1f, 0.93f, 0.55f));
        hud._TextCoins.transform.localPosition = new Vector3(0.25f, 0.1f, 0f);
        hud.transform_coins = coins.transform;
        hud._TextProfitPerSec = LiveText(coins, "PerSecond", 0.27f, new Color(0.75f, 1f, 0.7f));
        hud._TextProfitPerSec.transform.localPosition = new Vector3(0.25f, -0.2f, 0f);

        var levelSlot = Live(root, "LevelSlot");
        levelSlot.transform.localPosition = LevelPosition;
        var level = Live(levelSlot, "Level");
        var star = Live(level, "Star").AddComponent<SpriteRenderer>();
        star.sprite = BoardArt.Star();
        star.sortingOrder = StripOrder + 2;
        star.transform.localScale = new Vector3(1.55f, 1.55f, 1f);
        hud._TextLevel = LiveText(level, "Value", 0.4f, new Color(0.35f, 0.2f, 0f));
        hud._TextLevel.outlineWidth = 0f;
        hud._TextLevel.sortingOrder = StripOrder + 3;
        hud._TextLevel.transform.localPosition = new Vector3(0f, -0.03f, 0f);
        hud._LevelProcess = Bar(level, BoardArt.BarFill(), new Vector3(0.5f, -0.18f, 0f), new Vector3(0.72f, 1.35f, 1f));
        hud._TextExp = LiveText(level, "Exp", 0.26f, Color.white);
        hud._TextExp.transform.localPosition = new Vector3(1.22f, 0.2f, 0f);
        hud._TextExp.sortingOrder = StripOrder + 3;

        var scaler = HudButtons.Build(hud);
        scaler.Adopt(HudSlot.Coins, coinsSlot.transform);
        scaler.Adopt(HudSlot.Level, levelSlot.transform);
        scaler.panel = panel.transform;
        return hud;
    }

    /// <summary>The game-over and new-round banners, on the strip's manager; nothing without a strip.</summary>
    public static void BuildBanners()
    {
        var hud = UIGameManager.InstanceAwake();
        if (hud is null)
        {
            return;
        }

        var over = Banner("GameOverBanner", GameOverBannerPosition, GameOverBannerHeight);
        hud.transform_game_over = over.transform;
        hud.text_game_over = Label(over, "Title", new Vector3(0f, 0.85f, 0f), 0.78f, Color.FromHex(0xFF5A5A));
        hud.text_description_game_over = Label(over, "Lost", new Vector3(0f, 0f, 0f), 0.36f, Color.FromHex(0xFFE08A));
        hud.text_description_tips_game = Label(over, "Tip", new Vector3(0f, -0.85f, 0f), 0.28f, Color.FromHex(0xDDE6F5));
        over.SetActive(false);

        var wave = Banner("NewWaveBanner", NewWaveBannerPosition, NewWaveBannerHeight);
        hud.transform_new_wave = wave.transform;
        hud.text_new_wave = Label(wave, "Round", Vector3.Zero, 0.8f, Color.FromHex(0x8BE9FF));
        wave.SetActive(false);
    }

    /// <summary>Where short messages show on the canvas: under the strip, over the road, clear of the button column.</summary>
    public static readonly Vector2 MessagePosition = new(0f, 500f);

    /// <summary>Above every other layer of the game, as messages must be.</summary>
    public const int MessageOrder = 10000;

    /// <summary>
    /// The short-message panel and its manager, hidden until a message comes. Long texts wrap to two lines and
    /// shrink to fit; nothing on it takes a press, so the game under it stays playable.
    /// </summary>
    public static MessageManager BuildMessages()
    {
        var root = new GameObject("MessageManager");
        var manager = root.AddComponent<MessageManager>();
        var canvas = new GameObject("MessageCanvas");
        canvas.transform.SetParent(root.transform, false);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().sortingOrder = MessageOrder;
        canvas.AddComponent<CanvasScaler>();
        var panel = DialogKit.Picture(canvas.transform, "Panel", EconomyArt.Plate(), MessagePosition, new Vector2(520f, 112f), sliced: true);
        var text = DialogKit.Label(panel.transform, "Text", string.Empty, 34, Color.FromHex(0xFFE9A8), new Vector2(0f, 2f), new Vector2(476f, 92f));
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 20;
        text.resizeTextMaxSize = 34;
        DialogKit.Fitted(panel);
        manager._TransformMessageHud = panel.transform;
        manager._MessageText = text;
        panel.gameObject.SetActive(false);

        var view = canvas.AddComponent<UIMessageManager>();
        manager._UiMessageManager = view;
        view._TransformMessageHud = panel.transform;
        view._MessageText = text;
        var notice = DialogKit.Picture(canvas.transform, "Notice", EconomyArt.Plate(), MessagePosition - new Vector2(0f, 130f), new Vector2(520f, 100f), sliced: true);
        view._NoticeIcon = DialogKit.Picture(notice.transform, "Icon", null, new Vector2(-210f, 0f), new Vector2(64f, 64f));
        view._NoticeText = DialogKit.Label(notice.transform, "Text", string.Empty, 28, Color.white, new Vector2(36f, 0f), new Vector2(400f, 80f));
        DialogKit.Fitted(notice);
        view._TransformNoticeHud = notice.transform;
        notice.gameObject.SetActive(false);

        var force = DialogKit.Rect(canvas.transform, "Force", Vector2.Zero, Vector2.Zero);
        force.Stretch();
        canvas.AddComponent<GraphicRaycaster>();
        DialogKit.Veil(force.transform);
        var plate = DialogKit.Fitted(DialogKit.Picture(force.transform, "Plate", EconomyArt.Plate(), Vector2.Zero, new Vector2(560f, 380f), sliced: true));
        view._ForceText = DialogKit.Label(plate, "Text", string.Empty, 30, Color.white, new Vector2(0f, 60f), new Vector2(500f, 180f), FontStyle.Normal);
        DialogKit.Button(plate, "Accept", "OK", 0x35B46A, new Vector2(0f, -110f), new Vector2(220f, 90f), view.AcceptMessage);
        view.transform_close_update = DialogKit.Button(plate, "Close", "X", 0xD94A4A, new Vector2(242f, 152f), new Vector2(70f, 70f), view.CloseForceMessage).transform;
        view._TransformForceGroup = force.transform;
        force.gameObject.SetActive(false);
        return manager;
    }

    /// <summary>A progress bar on the strip; returns the fill, which is scaled to show the progress.</summary>
    private static Transform Bar(GameObject parent, Sprite fill, Vector3 position, Vector3 scale)
    {
        var back = Live(parent, "Bar").AddComponent<SpriteRenderer>();
        back.sprite = BoardArt.BarBack();
        back.sortingOrder = StripOrder + 1;
        back.transform.localPosition = position;
        back.transform.localScale = scale;
        var bar = Live(back.gameObject, "Fill").AddComponent<SpriteRenderer>();
        bar.sprite = fill;
        bar.sortingOrder = StripOrder + 2;
        return bar.transform;
    }

    private static void Pill(GameObject parent)
    {
        var pill = Live(parent, "Pill").AddComponent<SpriteRenderer>();
        pill.sprite = BoardArt.Pill();
        pill.sortingOrder = StripOrder + 1;
    }

    private static TextMesh LiveText(GameObject parent, string name, float size, Color color) =>
        OutlinedText(Live(parent, name), size, color, 0.7f, StripOrder + 3);

    private static GameObject Banner(string name, Vector3 position, float height)
    {
        var root = new GameObject(name);
        root.transform.position = position;
        var plate = Live(root, "Plate").AddComponent<SpriteRenderer>();
        plate.sprite = CombatArt.Banner();
        plate.sortingOrder = CombatSorting.Banner;
        var size = CombatArt.Banner().size;
        plate.transform.localScale = new Vector3(9.6f / size.X, height * 1.6f / size.Y, 1f);
        return root;
    }

    private static TextMesh Label(GameObject parent, string name, Vector3 position, float size, Color color)
    {
        var text = OutlinedText(Live(parent, name), size, color, 0.8f, CombatSorting.Banner + 1);
        text.transform.localPosition = position;
        return text;
    }
}
