using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;
using Tollvane.Game.UI;

namespace Tollvane.Content;

/// <summary>
/// Tells a player looking at an empty board what comes next: when the free crate lands and what to do with it.
/// It fades out as soon as anything stands on the board.
/// </summary>
public sealed class EmptyBoardHint : Behaviour
{
    public const string OpenText = "Tap it to open a car";

    private const float FadeSeconds = 0.25f;

    // Made once so the hint never formats while it counts down.
    private static readonly string[] _countdown = Enumerable.Range(0, (int)UIGameManager.MaxTimeGetReward + 2)
        .Select(static n => string.Create(CultureInfo.InvariantCulture, $"A free crate lands in {n}s")).ToArray();

    public TextMesh? title;

    public TextMesh? detail;

    private float _alpha;

    private int _shownSeconds = -1;

    /// <summary>True while the hint is showing or fading in.</summary>
    public bool IsShown { get; private set; }

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        var board = GameManager.Instance;
        var hud = UIGameManager.Instance;
        IsShown = board is not null && hud is not null && board.BoardInitialized && IsEmpty(board);
        if (IsShown && board is not null && hud is not null)
        {
            PlaceUnder(board);
            var seconds = Math.Clamp((int)MathF.Ceiling(hud._CurrentProcessTimeGetReward), 1, _countdown.Length - 1);
            if (seconds != _shownSeconds && title is not null)
            {
                _shownSeconds = seconds;
                title.text = _countdown[seconds];
            }
        }

        var target = IsShown ? 1f : 0f;
        if (_alpha != target)
        {
            _alpha = Math.Clamp(_alpha + (MathF.Sign(target - _alpha) * Time.unscaledDeltaTime / FadeSeconds), 0f, 1f);
            Apply();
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

    private static bool IsEmpty(GameManager board)
    {
        for (var y = 0; y < board._Row; y++)
        {
            for (var x = 0; x < board._Column; x++)
            {
                if (board.GetNodeInGrid(x, y) is not null)
                {
                    return false;
                }
            }
        }

        return true;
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
