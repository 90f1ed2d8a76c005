using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Engine.UI;
using Tollvane.Kiln.Cloud;

namespace Tollvane.Kiln.Ui;

/// <summary>
/// The SDK's own screens over the game: the sign-in screen, the conflict sheet, the blocked screen and the signed-in
/// notice. They live on one object that survives scene loads and change only on the main thread, in its update,
/// from what the SDK's worker asked for.
/// </summary>
public sealed partial class KilnScreens : Behaviour
{
    /// <summary>The lowest sorting order of the SDK's canvases: above every screen of the game.</summary>
    public const int BaseSortingOrder = 5000;

    /// <summary>
    /// The signed-in notice's order: over the game's HUD (its button column draws at 50) and under its dialogs (200
    /// and up), so a dialog that opens while the notice shows is never covered; the notice sits under the strip, clear
    /// of the column.
    /// </summary>
    public const int NoticeSortingOrder = 150;

    private const float ToastSeconds = 4f;

    // A bootstrap ends under the loading screen: the notice waits for the game scene and for the loading screen to fade.
    private const float AfterSceneLoadSeconds = 1.2f;
    private const float LongestSceneWaitSeconds = 15f;

    private NimbraSdkKilnBridge? _bridge;
    private KilnUiQueue? _queue;
    private GameObject? _toast;
    private Text? _toastText;
    private CanvasGroup? _toastGroup;
    private float _toastLeft;
    private string? _waitingToast;
    private float _waitLeft;
    private bool _sceneLoaded;

    internal static KilnScreens Create(NimbraSdkKilnBridge bridge, KilnUiQueue queue)
    {
        var root = new GameObject("NimbraKilnScreens");
        DontDestroyOnLoad(root);
        var screens = root.AddComponent<KilnScreens>();
        screens._bridge = bridge;
        screens._queue = queue;
        screens.BuildToast();
        screens.BuildSignIn();
        screens.BuildConflict();
        screens.BuildPurchase();
        screens.BuildBlocked();
        return screens;
    }

    /// <summary>The notice's text while it shows; null otherwise.</summary>
    public string? ToastText => _toast is { activeSelf: true } ? _toastText?.text : null;

    internal void Remove() => Destroy(gameObject);

    private void OnSceneLoaded(Scene scene) => _sceneLoaded = true;

    protected override void Awake() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void Update()
    {
        _queue?.Drain(this);
        if (_waitingToast is { } waiting)
        {
            _waitLeft -= Time.unscaledDeltaTime;
            if (_waitLeft <= 0f)
            {
                _waitingToast = null;
                ShowToast(waiting);
            }
            else if (_sceneLoaded)
            {
                _sceneLoaded = false;
                _waitLeft = Math.Min(_waitLeft, AfterSceneLoadSeconds);
            }
        }

        if (_toast is { activeSelf: true } && _toastGroup is { } group)
        {
            _toastLeft -= Time.unscaledDeltaTime;
            group.alpha = Math.Clamp(_toastLeft / 0.4f, 0f, 1f);
            if (_toastLeft <= 0f)
            {
                _toast.SetActive(false);
            }
        }
    }

    /// <summary>Shows the notice once the next scene has loaded (or after a while if none does).</summary>
    internal void ShowToastInNextScene(string text)
    {
        _sceneLoaded = false;
        _waitingToast = text;
        _waitLeft = LongestSceneWaitSeconds;
    }

    internal void ShowToast(string text)
    {
        _toastText!.text = text;
        _toastLeft = ToastSeconds;
        _toastGroup!.alpha = 1f;
        _toast!.SetActive(true);
    }

    private void BuildToast()
    {
        _toast = KilnUiKit.Canvas(transform, "KilnToast", NoticeSortingOrder);
        _toastGroup = _toast.AddComponent<CanvasGroup>();
        _toastGroup.blocksRaycasts = false;
        var pill = KilnUiKit.Box(_toast.transform, "Pill", new Vector2(0f, 470f), new Vector2(460f, 72f), new Color(0.09f, 0.12f, 0.19f, 0.94f), blocks: false);
        KilnUiKit.Box(pill.transform, "Dot", new Vector2(-194f, 0f), new Vector2(20f, 20f), Color.FromHex(0x5BE37D), blocks: false);
        _toastText = KilnUiKit.Label(pill.transform, "Text", string.Empty, 30, FontStyle.Bold, KilnPalette.Text, new Vector2(14f, 0f), new Vector2(380f, 66f));
        _toast.SetActive(false);
    }
}
