/*
 * Builds the settings dialog from BoostDialogs.Dialog and returns its ComfortManager, with the Hud
 * inactive. A running y places the blocks from top to bottom, with Row supplying the plate and
 * name of a setting and Stepper adding minus, value and plus to a Row. Setting changes go to the
 * manager, export and import go to the view, and confirming an import goes to the manager again.
 * Labels and values start empty and are stored in the view.
 */
using System.Numerics;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Hud;

/// <summary>"More settings": a row per choice, the suffix legend under the notation, then the saves' path and buttons.</summary>
public static class ComfortDialog
{
    /// <summary>
    /// The distance from one row to the next. Row draws its plate 14 shorter, 74 high, which leaves
    /// a gap of 14.
    /// </summary>
    private const float RowHeight = 88f;

    public static ComfortManager Build(Unit suffixes)
    {
        var (root, hud, plate) = BoostDialogs.Dialog("ComfortDialog", new Vector2(620f, 1090f));
        var view = root.AddComponent<UIComfortManager>();
        var manager = root.AddComponent<ComfortManager>();
        manager._UiComfortManager = view;
        view._Unit = suffixes;
        view._TransformHud = hud;
        view._LabelTitle = Ribbon(plate, "", 0x4A68B8, new Vector2(0f, 535f), 440f);
        BoostDialogs.Close(plate, new Vector2(272f, 525f), manager.InteractClose);

        // Centre of the next block, lowered after it is placed: 425, 303, 215, 127, 39, -59, -163,
        // -249, -345. A new row pushes down all that follows, and Confirm, at -441, already
        // reaches -477 on a plate that ends at -545.
        var y = 425f;
        var notation = Row(plate, "Notation", y, out view._LabelNotation);
        view._TextNotation = LabelOf(Button(notation, "Next", "", 0x3A7BD5, new Vector2(165f, 0f), new Vector2(210f, 66f), manager.NextNotation, 26));
        view._TextLegend = Label(plate, "Legend", "", 19, Pale, new Vector2(0f, y - 62f), new Vector2(580f, 30f), FontStyle.Normal);
        // The extra 34 makes room for the legend, which spans y - 77 to y - 47 under a row ending
        // at y - 37.
        y -= RowHeight + 34f;

        var motion = Row(plate, "ReducedMotion", y, out view._LabelReducedMotion);
        var toggle = Button(motion, "Toggle", "", 0x35B46A, new Vector2(180f, 0f), new Vector2(140f, 62f), manager.ToggleReducedMotion, 26);
        view._TextReducedMotion = LabelOf(toggle);
        view._ImageReducedMotion = toggle.GetComponent<Image>();
        // Same colour as the toggle is built with, so it starts out looking switched on.
        view._SpriteToggleOn = EconomyArt.Button(0x35B46A);
        view._SpriteToggleOff = EconomyArt.Button(0x5A6480);
        y -= RowHeight;

        view._TextSoundVolume = Stepper(plate, "SoundVolume", y, out view._LabelSoundVolume, ComfortManager.VolumeStep, step => manager.ChangeSoundVolume(step));
        y -= RowHeight;
        view._TextMusicVolume = Stepper(plate, "MusicVolume", y, out view._LabelMusicVolume, ComfortManager.VolumeStep, step => manager.ChangeMusicVolume(step));
        y -= RowHeight;
        view._TextUiScale = Stepper(plate, "UiScale", y, out view._LabelUiScale, Contains.UiScaleStep, step => manager.ChangeUiScale(step));
        y -= RowHeight + 10f;

        view._LabelStats = LabelOf(Button(plate, "Stats", "", 0x3F7BE0, new Vector2(0f, y), new Vector2(260f, 76f), manager.OpenStats, 28));
        y -= 104f;

        var field = Picture(plate, "Path", EconomyArt.Card(), new Vector2(0f, y), new Vector2(560f, 66f), sliced: true);
        // The field is pressed to type in it: its plate must take the press.
        field.raycastTarget = true;
        var input = field.gameObject.AddComponent<InputField>();
        var shown = Label(field.transform, "Text", "", 18, Color.white, Vector2.Zero, new Vector2(540f, 56f), FontStyle.Normal);
        shown.outlineWidth = 0f;
        input.textComponent = shown;
        input.characterLimit = 400;
        view._InputPath = input;
        y -= 86f;

        view._LabelExport = LabelOf(Button(plate, "Export", "", 0x35B46A, new Vector2(-140f, y), new Vector2(250f, 76f), view.InteractExport, 28));
        view._LabelImport = LabelOf(Button(plate, "Import", "", 0x8A4FE0, new Vector2(140f, y), new Vector2(250f, 76f), view.InteractImport, 28));
        y -= 96f;

        var status = Label(plate, "SaveStatus", "", 21, Gold, new Vector2(0f, y), new Vector2(570f, 96f), FontStyle.Normal);
        // Lets a long message shrink from size 21 down to 14 to fit its box.
        status.resizeTextForBestFit = true;
        status.resizeTextMinSize = 14;
        status.resizeTextMaxSize = 21;
        view._TextSaveStatus = status;
        var confirm = Button(plate, "Confirm", "", 0xD94A4A, new Vector2(0f, y - 96f), new Vector2(320f, 72f), manager.ConfirmImport, 26);
        view._LabelConfirm = LabelOf(confirm);
        // Stored apart from the Hud so that the button can be shown or hidden alone.
        view._TransformConfirm = confirm.transform;
        hud.gameObject.SetActive(false);
        return manager;
    }

    private static Transform Row(Transform plate, string name, float y, out Text? label)
    {
        var row = Picture(plate, name, EconomyArt.Card(), new Vector2(0f, y), new Vector2(560f, RowHeight - 14f), sliced: true).transform;
        var text = Label(row, "Label", "", 27, Color.white, new Vector2(-120f, 0f), new Vector2(300f, 44f));
        text.alignment = TextAnchor.MiddleLeft;
        label = text;
        return row;
    }

    /// <summary>
    /// Returns the value text and passes the name label out. The buttons call change with -step or
    /// step; no limit is applied here, so keeping the setting in range is left to the receiver.
    /// </summary>
    private static Text Stepper(Transform plate, string name, float y, out Text? label, int step, Action<int> change)
    {
        var row = Row(plate, name, y, out label);
        Button(row, "Minus", "-", 0x4A68B8, new Vector2(80f, 0f), new Vector2(60f, 60f), () => change(-step), 36);
        var value = Label(row, "Value", "", 26, Gold, new Vector2(165f, 0f), new Vector2(100f, 44f));
        Button(row, "Plus", "+", 0x4A68B8, new Vector2(250f, 0f), new Vector2(60f, 60f), () => change(step), 36);
        return value;
    }
}
