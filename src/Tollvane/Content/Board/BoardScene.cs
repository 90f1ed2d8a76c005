using System.Numerics;
using Tollvane.Content.Hud;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.CloudSave;
using static Tollvane.Content.Common.SceneParts;

namespace Tollvane.Content.Board;

/// <summary>
/// Puts the board into the game scene: the camera, the pools and their templates, the grid with its tiles and scrap
/// bin, the strip (built by <see cref="HudScene"/>), and the per-frame cloud flush. The full 4 × 5 board fills the
/// screen between the battlefield and the row under it.
/// </summary>
public static class BoardScene
{
    public const float CellWidth = BoardArt.TileWidth;

    public const float CellHeight = BoardArt.TileHeight;

    public const float CellGap = 0.15f;

    /// <summary>Half the height of the garage floor under a full board, from its top dashes to its bottom lip.</summary>
    public const float YardHalfHeight = ((TollvaneBoardStore.Rows * (CellHeight + CellGap)) + 0.9f) / 2f;

    /// <summary>The full board's floor sits right on the row under it.</summary>
    public static readonly Vector3 GridCentre = new(0f, HudScene.BottomRowTop + YardHalfHeight, 0f);

    /// <summary>Top edge of a full board's floor; the battlefield ends here.</summary>
    public const float BoardTop = HudScene.BottomRowTop + (2f * YardHalfHeight);

    /// <summary>The scrap bin stands at the right end of the row under the board.</summary>
    public static readonly Vector3 DeleteHousePosition = new(5.0f, HudScene.BottomRowY - 0.05f, 0f);

    /// <summary>Half the road's width between the kerbs' inner edges; the strip of ground beyond the right kerb keeps the HUD column.</summary>
    public const float RoadHalfWidth = 4.3f;

    public const int CarsPerLevel = 4;

    public const int Boxes = 8;

    public const int Effects = 12;

    public const int CoinIcons = 24;

    /// <summary>Builds the board into the active scene from the loaded tables; returns its controller.</summary>
    public static GameManager Build(ConfigTables tables, bool driveCloudFlush = true)
    {
        ArgumentNullException.ThrowIfNull(tables);
        BoardSounds.Register();
        InterfaceSounds.Register();
        SetUpCamera();
        BuildBackdrop();
        BuildPools(tables);
        var board = BuildBoard(tables);
        HudScene.BuildStrip();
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

        camera.orthographicSize = HudScene.CameraHalfHeight;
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

        // The road runs from under the strip down to the board; enemies walk down it between the kerbs.
        var field = Live(root, "Battlefield").AddComponent<SpriteRenderer>();
        field.sprite = BoardArt.Battlefield();
        field.sortingOrder = BoardSorting.Background;
        const float top = HudScene.StripBottom + 0.5f;
        const float bottom = BoardTop - 0.3f;
        field.transform.position = new Vector3(0f, (top + bottom) / 2f, 0f);
        field.transform.localScale = new Vector3(
            2f * RoadHalfWidth / (BoardArt.BattlefieldRoadPixels / BoardArt.FieldPixelsPerUnit),
            (top - bottom) / (BoardArt.BattlefieldHeightPixels / BoardArt.FieldPixelsPerUnit),
            1f);
        FieldMargins.Build(sky, field, top, bottom);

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
        board._WidthOffset = CellWidth;
        board._HeightOffset = CellHeight;
        board._DistanceOffset = CellGap;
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

    private static TextMesh LiveText(GameObject parent, string name, float size, Color color) =>
        OutlinedText(Live(parent, name), size, color, 0.7f, BoardSorting.Strip + 3);
}
