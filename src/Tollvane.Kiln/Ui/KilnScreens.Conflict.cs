using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Kiln.Cloud;

namespace Tollvane.Kiln.Ui;

public sealed partial class KilnScreens
{
    private GameObject? _conflict;
    private (Text Level, Text Diamonds, Text Saved) _localSide;
    private (Text Level, Text Diamonds, Text Saved) _cloudSide;

    /// <summary>True while the conflict sheet waits for the player.</summary>
    public bool IsConflictVisible => _conflict is { activeSelf: true };

    /// <summary>The sheet's lines for this device and for the cloud: level, diamonds, save time.</summary>
    public (string Local, string Cloud) ConflictText =>
        ($"{_localSide.Level?.text} | {_localSide.Diamonds?.text} | {_localSide.Saved?.text}",
         $"{_cloudSide.Level?.text} | {_cloudSide.Diamonds?.text} | {_cloudSide.Saved?.text}");

    internal void ShowConflict(KilnSnapshotSummary local, KilnSnapshotSummary cloud, TimeZoneInfo zone)
    {
        Fill(_localSide, local, zone);
        Fill(_cloudSide, cloud, zone);
        _conflict!.SetActive(true);
    }

    internal void HideConflict() => _conflict!.SetActive(false);

    /// <summary>Presses "Use this device".</summary>
    public void PressUseThisDevice()
    {
        HideConflict();
        _bridge?.ChooseThisDevice();
    }

    /// <summary>Presses "Use cloud save".</summary>
    public void PressUseCloudSave()
    {
        HideConflict();
        _bridge?.ChooseCloudSave();
    }

    private static void Fill((Text Level, Text Diamonds, Text Saved) side, KilnSnapshotSummary summary, TimeZoneInfo zone)
    {
        side.Level.text = "Level " + Math.Max(1, summary.Level).ToString(CultureInfo.InvariantCulture);
        side.Diamonds.text = summary.Diamonds.ToString("N0", CultureInfo.InvariantCulture) + " diamonds";
        side.Saved.text = summary.SavedText(zone);
    }

    private void BuildConflict()
    {
        _conflict = KilnUiKit.Canvas(transform, "KilnConflictSheet", BaseSortingOrder + 200);
        KilnUiKit.Fill(_conflict.transform, "Shade", KilnPalette.Shade);
        var card = KilnUiKit.Card(_conflict.transform, new Vector2(0f, 0f), new Vector2(660f, 760f));
        KilnUiKit.Label(card, "Title", "Two saves found", 50, FontStyle.Bold, KilnPalette.Text, new Vector2(0f, 310f), new Vector2(600f, 76f));
        KilnUiKit.Box(card, "Accent", new Vector2(0f, 262f), new Vector2(120f, 6f), KilnPalette.Gold, blocks: false);
        KilnUiKit.Label(card, "Lead", "This device and the cloud both changed since they last met. Keep one; the other stays in the recovery archive.", 26, FontStyle.Normal, KilnPalette.Muted, new Vector2(0f, 196f), new Vector2(590f, 100f));
        _localSide = Side(card, "ThisDevice", "This device", -150f);
        _cloudSide = Side(card, "Cloud", "Cloud save", 150f);
        KilnUiKit.Button(card, "UseThisDevice", "Use this device", new Vector2(-150f, -290f), new Vector2(280f, 92f), KilnPalette.Blue, KilnPalette.Text, PressUseThisDevice);
        KilnUiKit.Button(card, "UseCloudSave", "Use cloud save", new Vector2(150f, -290f), new Vector2(280f, 92f), KilnPalette.Gold, KilnPalette.GoldText, PressUseCloudSave);
        _conflict.SetActive(false);
    }

    private static (Text, Text, Text) Side(Transform card, string name, string title, float x)
    {
        var panel = KilnUiKit.Box(card, name, new Vector2(x, -30f), new Vector2(280f, 340f), KilnPalette.Inset, blocks: false).transform;
        KilnUiKit.Label(panel, "Title", title, 32, FontStyle.Bold, KilnPalette.Gold, new Vector2(0f, 120f), new Vector2(260f, 50f));
        var level = KilnUiKit.Label(panel, "Level", string.Empty, 40, FontStyle.Bold, KilnPalette.Text, new Vector2(0f, 40f), new Vector2(260f, 60f));
        var diamonds = KilnUiKit.Label(panel, "Diamonds", string.Empty, 30, FontStyle.Normal, KilnPalette.Text, new Vector2(0f, -30f), new Vector2(260f, 50f));
        var saved = KilnUiKit.Label(panel, "Saved", string.Empty, 24, FontStyle.Normal, KilnPalette.Muted, new Vector2(0f, -100f), new Vector2(260f, 70f));
        return (level, diamonds, saved);
    }
}
