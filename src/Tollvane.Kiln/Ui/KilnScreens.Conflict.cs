using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Kiln.Cloud;

namespace Tollvane.Kiln.Ui;

public sealed partial class KilnScreens
{
    /// <summary>Why the sheet came back when the board stayed part-way through a change.</summary>
    public const string BoardBusyNote = "The game was in the middle of a move, so nothing was changed. Please choose again.";

    /// <summary>Why the sheet came back when the game center could not be reached.</summary>
    public const string OfflineNote = "The game center could not be reached, so nothing was changed. Please try again.";

    /// <summary>Why the sheet came back when the game could not make its save.</summary>
    public const string FailedNote = "The save could not be made just now, so nothing was changed. Please try again.";

    private const string LeadText = "This device and the cloud both changed since they last met. Keep one; the other stays in the recovery archive.";
    private const string UseThisDeviceCaption = "Use this device";
    private const string UseCloudSaveCaption = "Use cloud save";

    private GameObject? _conflict;
    private Text? _conflictLead;
    private (Button Button, Text Caption) _useThisDevice;
    private (Button Button, Text Caption) _useCloudSave;
    private (Text Level, Text Diamonds, Text Saved) _localSide;
    private (Text Level, Text Diamonds, Text Saved) _cloudSide;
    private string _conflictNote = string.Empty;

    /// <summary>True while the conflict sheet is on screen: waiting for the player, or carrying out the choice.</summary>
    public bool IsConflictVisible => _conflict is { activeSelf: true };

    /// <summary>True between a press and its outcome: both buttons are off and the pressed one says what it does.</summary>
    public bool IsConflictWorking { get; private set; }

    /// <summary>The sentence saying why the sheet came back without carrying out the choice; empty otherwise.</summary>
    public string ConflictNote => _conflictNote;

    /// <summary>The captions of the two buttons, as the player reads them now.</summary>
    public (string UseThisDevice, string UseCloudSave) ConflictButtons => (_useThisDevice.Caption.text, _useCloudSave.Caption.text);

    /// <summary>The sheet's lines for this device and for the cloud: level, diamonds, save time.</summary>
    public (string Local, string Cloud) ConflictText =>
        ($"{_localSide.Level?.text} | {_localSide.Diamonds?.text} | {_localSide.Saved?.text}",
         $"{_cloudSide.Level?.text} | {_cloudSide.Diamonds?.text} | {_cloudSide.Saved?.text}");

    /// <summary>Shows the sheet ready for a choice; <paramref name="note"/> says why it came back, when it did.</summary>
    internal void ShowConflict(KilnSnapshotSummary local, KilnSnapshotSummary cloud, TimeZoneInfo zone, string? note = null)
    {
        Fill(_localSide, local, zone);
        Fill(_cloudSide, cloud, zone);
        SetNote(note);
        SetWorking(null, null);
        _conflict!.SetActive(true);
    }

    internal void HideConflict()
    {
        SetNote(null);
        SetWorking(null, null);
        _conflict!.SetActive(false);
    }

    // The reason the sheet came back takes the lead's place, in the error colour, until the sheet goes.
    private void SetNote(string? note)
    {
        _conflictNote = note ?? string.Empty;
        _conflictLead!.text = note ?? LeadText;
        _conflictLead.color = note is null ? KilnPalette.Muted : KilnPalette.Error;
    }

    /// <summary>Presses "Use this device"; the sheet stays, working, until the choice is carried out.</summary>
    public void PressUseThisDevice()
    {
        if (Press(_useThisDevice, "Saving…"))
        {
            _bridge?.ChooseThisDevice();
        }
    }

    /// <summary>Presses "Use cloud save"; the sheet stays, working, until the choice is carried out.</summary>
    public void PressUseCloudSave()
    {
        if (Press(_useCloudSave, "Loading…"))
        {
            _bridge?.ChooseCloudSave();
        }
    }

    // A press counts once: until the SDK answers, the buttons are off, as a disabled button takes no click.
    private bool Press((Button Button, Text Caption) pressed, string working)
    {
        if (!IsConflictVisible || IsConflictWorking)
        {
            return false;
        }

        SetWorking(pressed.Button, working);
        return true;
    }

    private void SetWorking(Button? pressed, string? working)
    {
        IsConflictWorking = pressed is not null;
        _useThisDevice.Button.interactable = pressed is null;
        _useCloudSave.Button.interactable = pressed is null;
        _useThisDevice.Caption.text = ReferenceEquals(pressed, _useThisDevice.Button) ? working! : UseThisDeviceCaption;
        _useCloudSave.Caption.text = ReferenceEquals(pressed, _useCloudSave.Button) ? working! : UseCloudSaveCaption;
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
        _conflictLead = KilnUiKit.Label(card, "Lead", LeadText, 26, FontStyle.Normal, KilnPalette.Muted, new Vector2(0f, 196f), new Vector2(590f, 100f));
        _localSide = Side(card, "ThisDevice", "This device", -150f);
        _cloudSide = Side(card, "Cloud", "Cloud save", 150f);
        _useThisDevice = WithCaption(KilnUiKit.Button(card, "UseThisDevice", UseThisDeviceCaption, new Vector2(-150f, -290f), new Vector2(280f, 92f), KilnPalette.Blue, KilnPalette.Text, PressUseThisDevice));
        _useCloudSave = WithCaption(KilnUiKit.Button(card, "UseCloudSave", UseCloudSaveCaption, new Vector2(150f, -290f), new Vector2(280f, 92f), KilnPalette.Gold, KilnPalette.GoldText, PressUseCloudSave));
        _conflict.SetActive(false);
    }

    private static (Button, Text) WithCaption(Button button) => (button, button.GetComponentInChildren<Text>()!);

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
