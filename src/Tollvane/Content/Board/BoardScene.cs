using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.UI.Hud;
using static Tollvane.Content.Common.SceneParts;

namespace Tollvane.Content.Board;

/// <summary>
/// Puts the board into the game scene: the camera, the pools and their templates, the grid with its tiles and scrap
/// bin, the strip with the coin counter, level and free-box timer, and the per-frame cloud flush.
/// </summary>
public static class BoardScene
{
    public const float CameraHalfHeight = 11f;

    public const float StripBottom = 9.5f;

    public static readonly Vector3 GridCentre = new(0f, -4.6f, 0f);

    public static readonly Vector3 DeleteHousePosition = new(4.5f, -10.2f, 0f);

    public const int CarsPerLevel = 4;

    public const int Boxes = 8;

    public const int Effects = 12;

    public const int CoinIcons = 24;

    /// <summary>Builds the board into the active scene from the loaded tables; returns its controller.</summary>
    public static GameManager Build(ConfigTables tables, bool driveCloudFlush = true)
    {
        ArgumentNullException.ThrowIfNull(tables);
        BoardSounds.Register();
        SetUpCamera();
        BuildBackdrop();
        BuildPools(tables);
        var board = BuildBoard(tables);
        BuildStrip();
        new GameObject("GameActionManager").AddComponent<GameActionManager>();
        if (driveCloudFlush)
        {
            new GameObject("CloudFlush").AddComponent<CloudFlushDriver>();
        }

        return board;
    }

    private static void SetUpCamera()
    {
        var camera = Camera.main;
        if (camera is null)
        {
            var holder = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            camera = holder.AddComponent<Camera>();
        }

        camera.orthographicSize = CameraHalfHeight;
        camera.transform.position = Vector3.Zero;
    }

    private static void BuildBackdrop()
    {
        var root = new GameObject("Backdrop");
        var sky = Live(root, "Sky").AddComponent<SpriteRenderer>();
        sky.sprite = BoardArt.Ground();
        sky.sortingOrder = BoardSorting.Background - 1;
        sky.transform.position = Vector3.Zero;
        sky.transform.localScale = new Vector3(16f / (64f / 12f), 24f / (256f / 12f), 1f);

        // The road fills the width from the strip down to the grid; enemies walk down it.
        var field = Live(root, "Battlefield").AddComponent<SpriteRenderer>();
        field.sprite = BoardArt.Battlefield();
        field.sortingOrder = BoardSorting.Background;
        const float fieldBottom = 0.2f;
        field.transform.position = new Vector3(0f, (StripBottom + fieldBottom) / 2f, 0f);
        field.transform.localScale = new Vector3(12.6f / (520f / BoardArt.FieldPixelsPerUnit), (StripBottom - fieldBottom + 1f) / (400f / BoardArt.FieldPixelsPerUnit), 1f);

        var yard = Live(root, "Yard").AddComponent<SpriteRenderer>();
        yard.sortingOrder = BoardSorting.Background + 1;
        yard.transform.position = new Vector3(0f, GridCentre.Y, 0f);
        yard.gameObject.AddComponent<YardView>().floor = yard;
    }

    private static void BuildPools(ConfigTables tables)
    {
        var holder = new GameObject("Pools");
        holder.AddComponent<PoolManager>();
        var register = holder.AddComponent<PoolRegister>();
        var entries = new List<PoolRegister.PoolData>();
        for (var level = 1; level <= CarArt.LevelCount; level++)
        {
            entries.Add(Entry(PoolEnums.GetItemPool(level), BoardPrefabs.Car(level), CarsPerLevel));
        }

        entries.Add(Entry(PoolEnums.PoolId.BaseItemBox, BoardPrefabs.Box(tables.BoxData), Boxes));
        entries.Add(Entry(PoolEnums.PoolId.FxItem_Coins, BoardPrefabs.CoinIcon(), CoinIcons));
        entries.Add(Entry(PoolEnums.PoolId.FxRaiseGold, BoardPrefabs.RaiseGold(), Effects));
        entries.Add(Entry(PoolEnums.PoolId.FxStarExp, BoardPrefabs.Stars(), Effects));
        entries.Add(Entry(PoolEnums.PoolId.FxSunshine, BoardPrefabs.Sunshine(), Effects));
        entries.Add(Entry(PoolEnums.PoolId.FxTapFlower, BoardPrefabs.Petals(), Effects));
        entries.Add(Entry(PoolEnums.PoolId.FxTapBox, BoardPrefabs.Planks(), Effects));
        entries.Add(Entry(PoolEnums.PoolId.FxExplode_Firework, BoardPrefabs.Confetti(), Effects));
        entries.Add(Entry(PoolEnums.PoolId.FxTapCoins, BoardPrefabs.TapCoins(), Effects));
        entries.Add(Entry(PoolEnums.PoolId.FxLevelUpItem, BoardPrefabs.Flash(), Effects));
        register.poolData = entries.ToArray();
    }

    private static PoolRegister.PoolData Entry(PoolEnums.PoolId pool, GameObject template, int quantity) =>
        new() { poolID = pool, template = template.transform, quantity = quantity, IsExpand = true };

    private static GameManager BuildBoard(ConfigTables tables)
    {
        var root = new GameObject("Board");
        var grid = Live(root, "Grid");
        grid.transform.position = GridCentre;

        var bin = Live(root, "DeleteHouse");
        bin.transform.position = DeleteHousePosition;
        var glow = Live(bin, "Glow").AddComponent<SpriteRenderer>();
        glow.sprite = BoardArt.Glow();
        glow.color = new Color(1f, 0.2f, 0.15f, 0f);
        glow.sortingOrder = BoardSorting.DeleteHouse - 1;
        glow.transform.localPosition = Vector3.Zero;
        glow.transform.localScale = new Vector3(1.3f, 1.1f, 1f);
        var body = bin.AddComponent<SpriteRenderer>();
        body.sprite = BoardArt.BinBody();
        body.sortingOrder = BoardSorting.DeleteHouse;
        var lid = Live(bin, "Lid").AddComponent<SpriteRenderer>();
        lid.sprite = BoardArt.BinLid();
        lid.sortingOrder = BoardSorting.DeleteHouse + 1;
        lid.transform.localPosition = new Vector3(-0.66f, 0.5f, 0f);
        var view = bin.AddComponent<ScrapBinView>();
        view.lid = lid.transform;
        view.glow = glow;

        var board = root.AddComponent<GameManager>();
        board._TransformNode = BoardPrefabs.Tile(tables.ItemNodeIdleImage).transform;
        board._TransformStartPosition = grid.transform;
        board._MaxColumn = 4;
        board._MaxRow = 5;
        board._WidthOffset = 2.2f;
        board._HeightOffset = 1.8f;
        board._DistanceOffset = 0.15f;
        board._ItemNodeGroupData = tables.ItemNodeGroupData;
        board._LevelData = tables.LevelData;
        BuildHint(root);
        board.transform_delete_house = body;
        board.animation_delete_house = view;
        return board;
    }

    private static void BuildHint(GameObject board)
    {
        var holder = Live(board, "Hint");
        var hint = holder.AddComponent<BoardHint>();
        hint.title = LiveText(holder, "Title", 0.5f, Color.FromHex(0xFFE066));
        hint.title.sortingOrder = BoardSorting.Badge;
        hint.title.outlineColor = new Color(0.1f, 0.06f, 0f, 0.9f);
        hint.detail = LiveText(holder, "Detail", 0.4f, new Color(1f, 1f, 1f, 0.9f));
        hint.detail.sortingOrder = BoardSorting.Badge;
        hint.detail.transform.localPosition = new Vector3(0f, -0.65f, 0f);
    }

    private static void BuildStrip()
    {
        var root = new GameObject("Strip");
        root.transform.position = new Vector3(0f, StripBottom + 0.75f, 0f);
        var panel = root.AddComponent<SpriteRenderer>();
        panel.sprite = BoardArt.StripPanel();
        panel.sortingOrder = BoardSorting.Strip;
        var hud = root.AddComponent<UIGameManager>();

        var coins = Live(root, "Coins");
        coins.transform.localPosition = new Vector3(-2.85f, 0f, 0f);
        Pill(coins);
        var coinIcon = Live(coins, "Icon").AddComponent<SpriteRenderer>();
        coinIcon.sprite = BoardArt.Coin();
        coinIcon.sortingOrder = BoardSorting.Strip + 2;
        coinIcon.transform.localPosition = new Vector3(-0.95f, 0f, 0f);
        coinIcon.transform.localScale = new Vector3(1.15f, 1.15f, 1f);
        hud.transform_coins_icon = coinIcon.transform;
        hud._TextCoins = LiveText(coins, "Value", 0.46f, new Color(1f, 0.93f, 0.55f));
        hud._TextCoins.transform.localPosition = new Vector3(0.25f, 0f, 0f);

        var level = Live(root, "Level");
        level.transform.localPosition = new Vector3(-0.05f, 0f, 0f);
        var star = Live(level, "Star").AddComponent<SpriteRenderer>();
        star.sprite = BoardArt.Star();
        star.sortingOrder = BoardSorting.Strip + 2;
        star.transform.localScale = new Vector3(1.55f, 1.55f, 1f);
        hud._TextLevel = LiveText(level, "Value", 0.4f, new Color(0.35f, 0.2f, 0f));
        hud._TextLevel.outlineWidth = 0f;
        hud._TextLevel.sortingOrder = BoardSorting.Strip + 3;
        hud._TextLevel.transform.localPosition = new Vector3(0f, -0.03f, 0f);
        hud._LevelProcess = Bar(level, BoardArt.BarFill(), new Vector3(0.5f, -0.18f, 0f), new Vector3(0.72f, 1.35f, 1f));
        hud._TextExp = LiveText(level, "Exp", 0.26f, Color.white);
        hud._TextExp.transform.localPosition = new Vector3(1.22f, 0.2f, 0f);
        hud._TextExp.sortingOrder = BoardSorting.Strip + 3;

        var timer = Live(root, "FreeBox");
        timer.transform.localPosition = new Vector3(3.05f, 0f, 0f);
        var crate = Live(timer, "Crate").AddComponent<SpriteRenderer>();
        crate.sprite = BoxArt.Crate();
        crate.sortingOrder = BoardSorting.Strip + 2;
        crate.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        crate.transform.localPosition = new Vector3(-0.35f, 0f, 0f);
        hud.item_icon = crate;
        hud.timer_fill = Bar(timer, BoardArt.BarGold(), new Vector3(0.3f, -0.22f, 0f), new Vector3(0.5f, 1.2f, 1f));
        hud.text_timer = LiveText(timer, "Seconds", 0.32f, Color.white);
        hud.text_timer.transform.localPosition = new Vector3(0.8f, 0.16f, 0f);
    }

    /// <summary>A progress bar on the strip; returns the fill, which is scaled to show the progress.</summary>
    private static Transform Bar(GameObject parent, Sprite fill, Vector3 position, Vector3 scale)
    {
        var back = Live(parent, "Bar").AddComponent<SpriteRenderer>();
        back.sprite = BoardArt.BarBack();
        back.sortingOrder = BoardSorting.Strip + 1;
        back.transform.localPosition = position;
        back.transform.localScale = scale;
        var bar = Live(back.gameObject, "Fill").AddComponent<SpriteRenderer>();
        bar.sprite = fill;
        bar.sortingOrder = BoardSorting.Strip + 2;
        return bar.transform;
    }

    private static void Pill(GameObject parent)
    {
        var pill = Live(parent, "Pill").AddComponent<SpriteRenderer>();
        pill.sprite = BoardArt.Pill();
        pill.sortingOrder = BoardSorting.Strip + 1;
    }

    private static TextMesh LiveText(GameObject parent, string name, float size, Color color) =>
        OutlinedText(Live(parent, name), size, color, 0.7f, BoardSorting.Strip + 3);
}
