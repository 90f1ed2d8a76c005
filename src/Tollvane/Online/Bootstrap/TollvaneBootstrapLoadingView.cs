using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Engine.UI;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Online.Bootstrap;

/// <summary>
/// The bootstrap's part of the loading overlay: a progress bar fed by the SDK's "BootstrapProgress" with a status
/// line while the entry scene waits, and, after a stop, the notice with its "Retry" button.
/// </summary>
public sealed class TollvaneBootstrapLoadingView : Behaviour
{
    public const string StoppedMessage = "Online services could not start.";

    /// <summary>Share of the distance to the reported progress the bar covers per second: quick, never a jump.</summary>
    private const float FillSpeed = 6f;

    public GameObject? _ProgressRoot;
    public RectTransform? _ProgressFill;
    public Text? _StatusText;
    public GameObject? _StoppedRoot;
    public Button? _RetryButton;

    /// <summary>The bar's full width in pixels.</summary>
    public float _ProgressWidth = 440f;

    private float _shown;
    private string? _statusKey;

    /// <summary>The bar's fill as drawn, 0 to 1.</summary>
    public float ShownProgress => _shown;

    protected override void Start() => _RetryButton?.onClick.AddListener(Retry);

    protected override void Update()
    {
        var host = TollvaneNimbraSdkBootstrap.Instance;
        bool waiting = host is not null
            && SceneManager.GetActiveScene().name == SceneEnums.GetSceneString(SceneEnums.SceneID.SceneInit);
        bool stopped = waiting && host!.StopReason is not null;
        SetActive(_StoppedRoot, stopped);
        SetActive(_ProgressRoot, waiting && !stopped);
        if (!waiting || stopped)
        {
            return;
        }

        float target = host!.IsBootstrapCompleted ? 1f : host.Progress;
        _shown = target <= _shown ? target : _shown + ((target - _shown) * Math.Min(1f, FillSpeed * Time.unscaledDeltaTime));
        if (_ProgressFill is not null)
        {
            // Never narrower than its rounded ends.
            float height = _ProgressFill.sizeDelta.Y;
            _ProgressFill.sizeDelta = new Vector2(Math.Max(height, _ProgressWidth * _shown), height);
        }

        string key = host.IsBlocked ? "blocked" : host.IsBootstrapCompleted ? "kiln_ready" : host.ProgressStatusKey;
        if (_StatusText is not null && !string.Equals(key, _statusKey, StringComparison.Ordinal))
        {
            _statusKey = key;
            _StatusText.text = StatusText(key);
        }
    }

    /// <summary>What the player reads for a status key of the SDK.</summary>
    public static string StatusText(string statusKey) => statusKey switch
    {
        "kiln_connecting" => "Connecting to the game center…",
        "kiln_sign_in" => "Signing in…",
        "kiln_syncing" => "Syncing your save…",
        "kiln_ready" => "Ready",
        "blocked" => "Waiting for the game center…",
        _ => "Starting…",
    };

    private void Retry()
    {
        _shown = 0f;
        TollvaneNimbraSdkBootstrap.Instance?.BeginBootstrap();
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target is not null && target.activeSelf != active)
        {
            target.SetActive(active);
        }
    }
}
