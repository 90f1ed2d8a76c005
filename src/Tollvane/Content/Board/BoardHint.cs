using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Game.UI.Tutorial;

namespace Tollvane.Content.Board;

/// <summary>
/// A caption under the grid for a player who may not know what comes next: on an empty board, when the free crate
/// lands and what to do with it; while only closed crates stand there, to tap one; before the first merge ever,
/// that two cars of a kind merge. It fades out otherwise.
/// </summary>
public sealed class BoardHint : Behaviour
{
    public const string OpenText = "Tap it to open a car";

    public const string TapTitle = "Tap a crate to open it";

    public const string TapText = "Every crate holds a car";

    public const string MergeTitle = "Drag a car onto its twin";

    public const string MergeText = "Two of a kind merge into a better car";

    private const float FadeSeconds = 0.25f;

    // Made once so the hint never formats while it counts down.
    private static readonly string[] s_countdown = Enumerable.Range(0, (int)UIGameManager.MaxTimeGetReward + 2)
        .Select(static n => string.Create(CultureInfo.InvariantCulture, $"A free crate lands in {n}s")).ToArray();

    public TextMesh? title;

    public TextMesh? detail;

    private float _alpha;

    private int _shownSeconds = -1;

    /// <summary>What the caption says now.</summary>
    public HintKind Shown { get; private set; }

    public enum HintKind
    {
        None,
        Empty,
        Tap,
        Merge,
    }

    protected override void Start() => Apply();

    private static bool TutorialIsDirecting() =>
        TutorialManager.Instance is { } tutorial && (tutorial._IsShowingMessage || tutorial._TransformHand is { gameObject.activeSelf: true });

    protected override void LateUpdate()
    {
        var board = GameManager.Instance;
        var hud = UIGameManager.Instance;
        // While the tutorial speaks or points, the caption waits: it stuck out from under the speech bubble, and
        // "tap a crate" beside a hand on the buy button gave the player two orders at once.
        var kind = board is null || hud is null || !board.BoardInitialized || TutorialIsDirecting()
            ? HintKind.None
            : Choose(board);
        if (kind == HintKind.Empty)
        {
            var seconds = Math.Clamp((int)MathF.Ceiling(hud!._CurrentProcessTimeGetReward), 1, s_countdown.Length - 1);
            if (seconds != _shownSeconds || Shown != kind)
            {
                _shownSeconds = seconds;
                Say(s_countdown[seconds], OpenText);
            }
        }
        else if (kind == HintKind.Merge && Shown != kind)
        {
            Say(MergeTitle, MergeText);
        }
        else if (kind == HintKind.Tap && Shown != kind)
        {
            Say(TapTitle, TapText);
        }

        if (kind != HintKind.None)
        {
            Shown = kind;
            PlaceUnder(board!);
        }
        else if (_alpha <= 0f)
        {
            Shown = HintKind.None;
        }

        var target = kind != HintKind.None ? 1f : 0f;
        if (_alpha != target)
        {
            _alpha = Math.Clamp(_alpha + (MathF.Sign(target - _alpha) * Time.unscaledDeltaTime / FadeSeconds), 0f, 1f);
            Apply();
        }
    }

    private static HintKind Choose(GameManager board)
    {
        Span<int> cars = stackalloc int[GameConfig.TotalItem + 1];
        var anything = false;
        var anyCar = false;
        var landedBox = false;
        var pair = false;
        for (var y = 0; y < board._Row; y++)
        {
            for (var x = 0; x < board._Column; x++)
            {
                var item = board.GetNodeInGrid(x, y);
                if (item is null)
                {
                    continue;
                }

                anything = true;
                if (item is BoxBehaviour box)
                {
                    landedBox |= box.IsReady;
                    continue;
                }

                anyCar = true;
                var level = item.GetLevel();
                if (!item.IsBusy() && (uint)level < (uint)cars.Length && ++cars[level] == 2)
                {
                    pair = true;
                }
            }
        }

        if (!anything)
        {
            return HintKind.Empty;
        }

        if (!anyCar)
        {
            return landedBox ? HintKind.Tap : HintKind.None;
        }

        // Experience comes from merges, so a first-level player without any has never merged; the stars of a merge
        // under way have not landed yet, so the board's own note counts too.
        var neverMerged = PlayerData.Level <= 1 && PlayerData.Exp == 0 && !board.HasMerged;
        return pair && neverMerged && !board._IsDrag ? HintKind.Merge : HintKind.None;
    }

    private void Say(string titleText, string detailText)
    {
        if (title is not null)
        {
            title.text = titleText;
        }

        if (detail is not null)
        {
            detail.text = detailText;
        }
    }

    // Under the active grid, where the thumb and the eye already are, clear of the tiles' marks.
    private void PlaceUnder(GameManager board)
    {
        var saved = board._SetPosition;
        var bottom = board.GetPositionWithIndex(0, board._Row - 1).Y - (board._HeightOffset * 0.5f);
        board._SetPosition = saved;
        transform.position = new Vector3(board._DefaultPosition.X, bottom - 1f, 0f);
    }

    private void Apply()
    {
        if (title is not null)
        {
            title.enabled = _alpha > 0f;
            title.alpha = _alpha;
        }

        if (detail is not null)
        {
            detail.enabled = _alpha > 0f;
            detail.alpha = _alpha;
        }
    }
}
