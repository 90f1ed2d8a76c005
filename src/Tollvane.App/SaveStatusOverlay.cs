using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Engine.UI;
using Tollvane.Scenes;
using Object = Tollvane.Engine.Scenes.Object;

namespace Tollvane.App;

/// <summary>
/// The store as the player sees it: a banner over every scene while progress cannot be saved (why, and where),
/// gone once a save gets through; and, once saves go quiet, the merge of the write-ahead log into the save file.
/// </summary>
public sealed class SaveStatusOverlay : Behaviour
{
    private const float BannerHeight = 150f;

    private SqlitePreferenceStore? _store;
    private GameObject? _banner;
    private Text? _detail;
    private PreferenceSaveException? _shown;

    /// <summary>Creates the overlay for <paramref name="store"/>, hidden while saves work.</summary>
    public static SaveStatusOverlay Create(SqlitePreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var root = new GameObject("Save Status Overlay");
        Object.DontDestroyOnLoad(root);
        root.AddComponent<RectTransform>();
        // Above the game's dialogs, below the frame-rate counter.
        root.AddComponent<Canvas>().sortingOrder = 29000;
        root.AddComponent<CanvasScaler>();

        var banner = new GameObject("Banner");
        banner.transform.SetParent(root.transform, false);
        var rect = banner.AddComponent<RectTransform>();
        // Just under the strip, over the road: it hides neither the counters nor the board and the bin.
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(-48f, BannerHeight);
        rect.anchoredPosition = new Vector2(0f, -104f);
        var backing = banner.AddComponent<Image>();
        backing.color = new Color(0.55f, 0.08f, 0.12f, 0.94f);
        backing.raycastTarget = false;

        SceneUi.Label(banner.transform, "Title", "Progress cannot be saved", 30, FontStyle.Bold, Color.white,
            new Vector2(0f, 41f), new Vector2(630f, 44f));
        var detail = SceneUi.Label(banner.transform, "Detail", "", 22, FontStyle.Normal, new Color(1f, 0.86f, 0.8f),
            new Vector2(0f, -26f), new Vector2(630f, 84f));
        detail.alignment = TextAnchor.UpperCenter;
        banner.SetActive(false);

        var overlay = root.AddComponent<SaveStatusOverlay>();
        overlay._store = store;
        overlay._banner = banner;
        overlay._detail = detail;
        return overlay;
    }

    /// <summary>The text the banner shows for <paramref name="failure"/>.</summary>
    public static string Describe(PreferenceSaveException failure) =>
        failure.Reason + " The game keeps trying. Save file: " + failure.FilePath;

    protected override void LateUpdate()
    {
        if (_store is null)
        {
            return;
        }

        _store.CheckpointIfIdle();
        var failure = _store.SaveFailure;
        if (ReferenceEquals(failure, _shown))
        {
            return;
        }

        // Each failed retry brings a new exception; the text changes only when the reason does.
        if (failure is null || _shown is null || failure.Reason != _shown.Reason)
        {
            _banner!.SetActive(failure is not null);
            _detail!.text = failure is null ? "" : Describe(failure);
        }

        _shown = failure;
    }
}
