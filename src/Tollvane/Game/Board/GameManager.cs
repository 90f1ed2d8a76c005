/*
 * Builds the merge board when its scene starts and holds the state that touch handling and board
 * saving share. Start creates the arrays and tiles, measures the delete house and camera, sizes
 * the active grid, loads the stored board and then connects events and the quit hold; OnDestroy
 * takes those connections down. InstanceBase runs again before a rebuild to fit the grid to the
 * player's level. The grids are indexed [column][row], while flat cell numbers run row by row.
 * CanCommitBoard combines the shared flags to tell whether the board is at rest and may be saved.
 */
using System.Numerics;
using Tollvane.Engine.Core;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Online.Core;

using Tollvane.Game.UI.Tutorial;

namespace Tollvane.Game.Board;

/// <summary>
/// The merge board: the grid and its tiles, the touch that drags, merges, swaps, moves and deletes cars, the boxes
/// that deliver new ones, and the board record it loads from and commits to.
/// </summary>
public sealed partial class GameManager : Singleton<GameManager>, ITollvaneCloudBoard
{
    public const string LogPrefix = "[TLV][Board] ";

    public Transform? _TransformNode;

    public Transform? _TransformStartPosition;

    /// <summary>
    /// Both sizes start as the board store's own. With any other size the commit shortcut is
    /// switched off, because cells could no longer be compared one by one with the record.
    /// </summary>
    public int _MaxRow = Online.CloudSave.TollvaneBoardStore.Rows;

    public int _MaxColumn = Online.CloudSave.TollvaneBoardStore.Columns;

    public float _DistanceOffset = 0.15f;

    public float _WidthOffset = 2.2f;

    public float _HeightOffset = 1.8f;

    public ItemNodeGroupData? _ItemNodeGroupData;

    public LevelData? _LevelData;

    public SpriteRenderer? transform_delete_house;

    public IDeleteHouseView? animation_delete_house;

    public Vector3 _DefaultPosition;

    /// <summary>
    /// Where the current touch went down; it stays fixed, and ContinueDrag measures travel from it.
    /// </summary>
    public Vector3 _SetPosition;

    /// <summary>
    /// The pointer's latest position during a touch; the car is drawn at this minus
    /// _OffsetPosition.
    /// </summary>
    public Vector3 _DragPosition;

    public Vector3 _OffsetPosition;

    public Camera? _MainCamera;

    /// <summary>
    /// The touch has travelled far enough to be a drag, so its release is no longer a tap.
    /// </summary>
    public bool _IsDrag;

    /// <summary>
    /// A touch holds an item, whether it ends as a tap or a drag. Commits and rebuilds wait while
    /// it is set.
    /// </summary>
    public bool _IsBeginDrag;

    /// <summary>
    /// False while a merge, swap or return plays; each path that clears it must set it again, or
    /// the board takes no further touch, commit or reload.
    /// </summary>
    public bool _IsReady;

    public bool _IsRenderDrag;

    public bool _IsTouchReady;

    public bool _IsNodeInBusy;

    public bool _IsEnableOutline;

    /// <summary>
    /// When false, dropping on another car neither merges nor swaps; moving, deleting and returning
    /// still work.
    /// </summary>
    public bool _IsInteractGame;

    public (int x, int y) _PreviousIndex;

    /// <summary>
    /// The cell under the car's centre at the last drop.
    /// </summary>
    public (int x, int y) _LastIndex;

    /// <summary>
    /// Indexed [column][row]; null is an empty cell, which a commit stores as -1.
    /// </summary>
    public NodeComponent?[][] _ItemNode = [];

    public NodeGridComponent?[][] _GridNode = [];

    /// <summary>
    /// The same tile objects as in _GridNode, reached through their interface.
    /// </summary>
    public INodeGrid?[][] _INodeGrids = [];

    /// <summary>
    /// Still set after most touches end; only a merge, a delete or a rebuild clears it, so
    /// _IsBeginDrag tells whether a touch is live.
    /// </summary>
    public NodeComponent? _NodeComponentInDrag;

    public NodeComponent? _NodeComponentMerge;

    public List<int> _FreeIndexXColumn = new(20);

    public List<int> _FreeIndexYColumn = new(20);

    public Transform? _TransformInDrag;

    public int _Row;

    public int _Column;

    /// <summary>
    /// Number of usable cells, from 4 up to the full grid; the stored board is repaired against it.
    /// </summary>
    public int _MaxNodeActive;

    public Action<object?>? HandleStateInteractGame;

    public float height_delete_house;

    public float width_delete_house;

    public Vector3 position_delete_house;

    public bool is_enable_delete_house;

    public Vector2 YPosition_Range_Camera;

    public Vector2 XPosition_Range_Camera;

    public string tag_enemy = "Enemy";

    public bool Is_game_over_loading;

    public bool boardInitialized;

    /// <summary>
    /// Blocks commits until Update has rebuilt the board, so the old board on screen cannot
    /// overwrite the record it is to be rebuilt from.
    /// </summary>
    public bool boardReloadRequested;

    /// <summary>
    /// Goes up with each rebuild; completions wrapped by Guard compare it to see whether their cars
    /// still belong to the board.
    /// </summary>
    public int boardEpoch;

    /// <summary>
    /// While any cell is reserved the board counts as changing and is not committed; a rebuild
    /// clears the set.
    /// </summary>
    public HashSet<int> reservedCells = new();

    private Action<object?>? _handleRefreshUpgradeItems;

    /// <summary>
    /// What each cell showed before a rebuild, at index row * _MaxColumn + column; together with
    /// _shownBoxes it lets unchanged cells skip their entrance.
    /// </summary>
    private int[] _shownLevels = [];

    private int[] _shownBoxes = [];

    private Action<object?>? _handleRefreshEquipmentData;

    /// <summary>
    /// Kept in a field because OnDestroy compares by reference, and converting the method again
    /// would give a different delegate object.
    /// </summary>
    private Func<bool>? _settleForQuit;

    public bool BoardInitialized => boardInitialized;

    /// <summary>True when the board is not half-way through a change: no animation, touch, reload or reservation.</summary>
    public bool CanCommitBoard =>
        !boardInitialized || (_IsReady && !_IsBeginDrag && !boardReloadRequested && reservedCells.Count == 0);

    /// <summary>
    /// The order matters: arrays exist before tiles fill them, tiles exist before InstanceBase
    /// enables them, and InstanceBase sets _MaxNodeActive before the stored board is repaired
    /// against it.
    /// </summary>
    protected override void Start()
    {
        TollvaneCloudGateway.Board = this;
        InitConfig();
        InitNodes();
        InitGrids();
        InitParameters();
        InstanceBase();
        InitFreeList();
        TollvaneCloudGateway.RunProjection("board_start", RepairAndLoadBoard);
        // Set only after loading, since CommitBoard does nothing before it and so cannot write a
        // half-loaded board over the record. It also keeps the first sizing from playing the
        // pop-in of newly opened cells.
        boardInitialized = true;
        TollvaneCloudGateway.MarkDirty("board_ready");
        _settleForQuit = SettleForQuit;
        Application.quitHold = _settleForQuit;

        SoundManager.PlayMusic(AudioEnums.MusicId.Background);
        // The handlers are kept in fields so that OnDestroy removes the same delegates that are
        // registered here.
        HandleStateInteractGame = OnStateInteractGame;
        _handleRefreshUpgradeItems = OnRefreshUpgradeItems;
        _handleRefreshEquipmentData = OnRefreshEquipmentData;
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.SetStateInteractGame, HandleStateInteractGame);
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.RefreshUpgradeItems, _handleRefreshUpgradeItems);
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.RefreshEquipmentData, _handleRefreshEquipmentData);
        // Called directly once so the equipment bonuses are filled in without waiting for the
        // first event.
        OnRefreshEquipmentData(null);
        ApplicationManager.IsGameReady = true;
        OfferOfflineReward();
        if (!this.IsTutorialCompleted(TutorialEnums.TutorialId.HowToPlayGame))
        {
            this.ExecuteTutorial(TutorialEnums.TutorialId.HowToPlayGame);
        }
    }

    protected override void OnDestroy()
    {
        // A null handler means Start did not get as far as creating it, so there is nothing to
        // remove.
        if (HandleStateInteractGame is not null)
        {
            ActionManagerExtension.RemoveActionEvent(this, ActionEnums.ActionID.SetStateInteractGame, HandleStateInteractGame);
        }

        if (_handleRefreshUpgradeItems is not null)
        {
            ActionManagerExtension.RemoveActionEvent(this, ActionEnums.ActionID.RefreshUpgradeItems, _handleRefreshUpgradeItems);
        }

        if (_handleRefreshEquipmentData is not null)
        {
            ActionManagerExtension.RemoveActionEvent(this, ActionEnums.ActionID.RefreshEquipmentData, _handleRefreshEquipmentData);
        }

        // Cleared only if it is still this board's delegate, so a hold set since by another owner
        // survives. The gateway's Board below is treated the same way.
        if (_settleForQuit is not null && ReferenceEquals(Application.quitHold, _settleForQuit))
        {
            Application.quitHold = null;
        }

        if (ReferenceEquals(TollvaneCloudGateway.Board, this))
        {
            TollvaneCloudGateway.Board = null;
        }

        if (boardInitialized)
        {
            PlayerData.SaveTotalTimeMultiRewardCoins();
        }

        base.OnDestroy();
    }

    private static void OfferOfflineReward()
    {
        var offline = OfflineManager.InstanceAwake();
        var earnings = EarningManager.InstanceAwake();
        // The reward is worked out from current earnings, so it is offered only when both managers
        // exist.
        if (offline is not null && earnings is not null)
        {
            offline.EnableOfflineProfit(earnings._RealProfitPerSec, earnings._RealProfitUnit);
        }
    }

    private void InitConfig()
    {
        _DefaultPosition = _TransformStartPosition?.position ?? Vector3.Zero;
        _MainCamera = Camera.main;
        _IsReady = true;
        _IsTouchReady = true;
        _IsInteractGame = true;
    }

    private void InitNodes()
    {
        _ItemNode = new NodeComponent?[_MaxColumn][];
        _GridNode = new NodeGridComponent?[_MaxColumn][];
        _INodeGrids = new INodeGrid?[_MaxColumn][];
        // Sized to the whole grid, not the active part, because a rebuild records all cells.
        _shownLevels = new int[_MaxColumn * _MaxRow];
        _shownBoxes = new int[_MaxColumn * _MaxRow];
        for (var x = 0; x < _MaxColumn; x++)
        {
            _ItemNode[x] = new NodeComponent?[_MaxRow];
            _GridNode[x] = new NodeGridComponent?[_MaxRow];
            _INodeGrids[x] = new INodeGrid?[_MaxRow];
        }
    }

    private void InitGrids()
    {
        // Stops with a clear message at once, because no tile can be made or placed without both
        // references.
        if (_TransformNode is null || _TransformStartPosition is null)
        {
            throw new InvalidOperationException(
                "The board needs its tile template (_TransformNode) and the grid centre (_TransformStartPosition) set on the scene.");
        }

        // Tiles are positioned against the full grid first; sizing re-centres the active part.
        _Column = _MaxColumn;
        _Row = _MaxRow;
        for (var x = 0; x < _MaxColumn; x++)
        {
            for (var y = 0; y < _MaxRow; y++)
            {
                var copy = Instantiate(_TransformNode, _TransformStartPosition);
                var tile = copy.GetComponent<NodeGridComponent>()
                    ?? throw new InvalidOperationException($"The tile template '{_TransformNode.name}' has no NodeGridComponent.");
                tile.Init(null);
                tile.SetIndex(x, y);
                tile.SetPosition(GetPositionWithIndex(x, y));
                tile.SetEnable();
                // -1, -1 marks a tile without an item, the same state TearDownItems leaves behind.
                tile.SetInfo(-1, -1);
                _GridNode[x][y] = tile;
                _INodeGrids[x][y] = tile;
                tile.DisableLevel();
                tile.DisableIconBack();
                tile.DisableIconItem();
                tile.DisableOutline();
                // Tiles start hidden; InstanceBase then shows the ones the player's level uses or
                // will open later.
                tile.Disable();
            }
        }
    }

    private void InitParameters()
    {
        if (transform_delete_house is not null)
        {
            // World size is sprite size times scale: a sprite 2 wide at scale 1.5 gives 3. Without
            // a sprite the size is zero, and IsInside then accepts no point.
            var size = transform_delete_house.sprite?.size ?? Vector2.Zero;
            var scale = transform_delete_house.transform.lossyScale;
            height_delete_house = size.Y * scale.Y;
            width_delete_house = size.X * scale.X;
            position_delete_house = transform_delete_house.transform.position;
        }

        if (_MainCamera is not null)
        {
            // orthographicSize is half the visible height. With size 5 and aspect 0.5 the half
            // width is 2.5, so a camera at x = 0 covers -2.5 to 2.5.
            var halfHeight = _MainCamera.orthographicSize;
            var halfWidth = halfHeight * _MainCamera.aspect;
            var centre = _MainCamera.transform.position;
            XPosition_Range_Camera = new Vector2(centre.X - halfWidth, centre.X + halfWidth);
            YPosition_Range_Camera = new Vector2(centre.Y - halfHeight, centre.Y + halfHeight);
        }

        tag_enemy = "Enemy";
        Is_game_over_loading = false;
    }

    /// <summary>Sizes the active grid for the player level and re-centres the tiles and items on it.</summary>
    public void InstanceBase()
    {
        // Without level data the board gets 4 cells, and the clamp below keeps it between 4 and
        // the full grid whatever the data says.
        var maxItem = _LevelData?.GetMaxItemWithLevel(PlayerData.Level) ?? 4;
        _MaxNodeActive = Math.Min(Math.Max(maxItem, 4), _MaxRow * _MaxColumn);
        // One bit for each cell at row * _MaxColumn + column, which has room for 64 cells; a
        // larger grid would need another store, because shifts of a long wrap at 64.
        var shownBefore = 0L;
        for (var x = 0; x < _MaxColumn; x++)
        {
            for (var y = 0; y < _MaxRow; y++)
            {
                // Must be read before Disable hides the tile. Locked tiles are left out, so a cell
                // that goes from locked to open still pops in.
                if (_GridNode[x][y] is { } shown && shown.gameObject.activeSelf && !shown.IsLocked)
                {
                    shownBefore |= 1L << ((y * _MaxColumn) + x);
                }

                _INodeGrids[x][y]?.Disable();
            }
        }

        var previousRows = _Row;
        _Column = _MaxColumn;
        // Whole rows first, at least two, then one more for a remainder. With 4 columns and 10
        // usable cells, q is 2, two rows hold 8, and the 2 cells left over need a third row, up to
        // _MaxRow.
        var q = _MaxNodeActive / _MaxColumn;
        _Row = q < 2 ? 2 : Math.Min(q, _MaxRow);
        if (_MaxNodeActive - (_Row * _Column) >= 1)
        {
            _Row = Math.Min(_Row + 1, _MaxRow);
        }

        for (var y = 0; y < _Row; y++)
        {
            for (var x = 0; x < _Column; x++)
            {
                // Computed only now that _Row and _Column are final, because the re-centred
                // positions depend on the active size.
                var position = GetPositionWithIndex(x, y);
                var tile = _GridNode[x][y];
                if (IsOutOfMaxBase(x, y))
                {
                    // A cell of a shown row that a later level opens: the player sees where the board grows.
                    var opening = OpeningLevel((y * _Column) + x);
                    // When no later level opens the cell, OpeningLevel gives -1 and the tile stays
                    // hidden.
                    if (tile is not null && opening > 0)
                    {
                        tile.Enable();
                        tile.SetPosition(position);
                        tile.SetLocked(opening);
                    }

                    continue;
                }

                if (tile is not null)
                {
                    // The tile may have been showing a lock from an earlier sizing, now that its
                    // level has been reached.
                    tile.ClearLocked();
                    tile.Enable();
                    tile.SetPosition(position);
                    // Cells a level-up opens pop in, so the player sees the board grow.
                    if (boardInitialized && (shownBefore & (1L << ((y * _MaxColumn) + x))) == 0)
                    {
                        FxAppear(tile.transform, null);
                    }
                }

                // Items only move when the grid re-centres: a box told its own cell again would drop in anew.
                if (_Row != previousRows)
                {
                    _ItemNode[x][y]?.SetPosition(position);
                }
            }
        }
    }

    /// <summary>The first player level whose board holds cell <paramref name="index"/>, or −1 when none does.</summary>
    public int OpeningLevel(int index)
    {
        // Takes the larger of the two limits, so levels found in only one of them are searched as
        // well.
        var max = Math.Max(GameConfig._MaxLevel, _LevelData?.GetMaxLevel() ?? 0);
        for (var level = PlayerData.Level + 1; level <= max; level++)
        {
            // The index counts from 0, so cell 6 needs a level with at least 7 items. The search
            // goes upwards from the next level, so the first match is the lowest.
            if ((_LevelData?.GetMaxItemWithLevel(level) ?? 0) > index)
            {
                return level;
            }
        }

        return -1;
    }

    public void EnableTouch() => _IsTouchReady = true;

    /// <summary>Stops the board reacting to touches; a drag under way goes back to its cell so nothing hangs in the air.</summary>
    public void DisableTouch()
    {
        _IsTouchReady = false;
        if (_IsBeginDrag)
        {
            AbortTouch();
        }
    }

    public void OnInteractGame(bool state) => _IsInteractGame = state;

    private void OnStateInteractGame(object? parameter)
    {
        // Any other kind of parameter is ignored and leaves the state as it was.
        if (parameter is bool state)
        {
            _IsInteractGame = state;
        }
    }

    private void OnRefreshUpgradeItems(object? parameter)
    {
        // The event carries the level that was upgraded; without an int nothing is refreshed, and
        // cars of other levels are left alone.
        if (parameter is not int level)
        {
            return;
        }

        for (var y = 0; y < _Row; y++)
        {
            for (var x = 0; x < _Column; x++)
            {
                var item = GetNodeInGrid(x, y);
                if (item is not null && item.GetLevel() == level)
                {
                    item.RefreshLevel();
                }
            }
        }
    }

    private void OnRefreshEquipmentData(object? parameter)
    {
        var data = GameData.InstanceAwake();
        // Without game data the bonuses keep their previous values.
        if (data is null)
        {
            return;
        }

        // Percentages are stored as fractions, so 25 becomes 0.25.
        Contains.EquipmentPercentIncreaseDamage = data.GetEquipmentPercents(EquipmentEnums.AbilityId.IncreaseDamage) / 100f;
        Contains.EquipmentPercentIncreaseCritAmount = data.GetEquipmentPercents(EquipmentEnums.AbilityId.IncreaseCritAmount) / 100f;
        Contains.EquipmentPercentIncreaseCritRate = data.GetEquipmentPercents(EquipmentEnums.AbilityId.IncreaseCritRate) / 100f;
    }

    /// <summary>Stops every car on the board and in the loaded scenes from earning or firing.</summary>
    public void ShutdownCombatRuntimeForLogout()
    {
        for (var y = 0; y < _Row; y++)
        {
            for (var x = 0; x < _Column; x++)
            {
                _ItemNode[x][y]?.SetDisable();
            }
        }

        // The loop above reaches only items in the active grid. This search also finds cars
        // elsewhere in the loaded scenes, including inactive ones.
        var cars = new List<BasePlaneComponent>();
        FindObjectsOfType(cars, includeInactive: true);
        foreach (var car in cars)
        {
            car.SetDisable();
        }
    }
}
