/*
 * Shows the extra settings as text and hands the save path on to ComfortManager. The view keeps no
 * settings of its own: Refresh reads them from Contains and writes the labels and values anew, so
 * it has to run again after a setting or the language changes. EnableHud opens the view and resets
 * the save area but leaves the labels to Refresh. Export and import take the path that stands in
 * the input field at the moment of the press.
 */
using System.Globalization;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.UI.Hud;

/// <summary>The "More settings" view: one row per choice, the suffix legend, and the saves' path, buttons and status.</summary>
public sealed class UIComfortManager : Behaviour
{
    public Transform? _TransformHud;

    public Text? _LabelTitle;

    public Text? _LabelNotation;

    public Text? _TextNotation;

    public Text? _TextLegend;

    public Text? _LabelReducedMotion;

    public Text? _TextReducedMotion;

    /// <summary>The reduced-motion toggle, lit when on like the settings dialog's toggles.</summary>
    public Image? _ImageReducedMotion;

    public Sprite? _SpriteToggleOn;

    public Sprite? _SpriteToggleOff;

    public Text? _LabelSoundVolume;

    public Text? _TextSoundVolume;

    public Text? _LabelMusicVolume;

    public Text? _TextMusicVolume;

    public Text? _LabelUiScale;

    public Text? _TextUiScale;

    public Text? _LabelStats;

    public InputField? _InputPath;

    public Text? _LabelExport;

    public Text? _LabelImport;

    public Text? _TextSaveStatus;

    public Transform? _TransformConfirm;

    public Text? _LabelConfirm;

    /// <summary>The suffixes the legend names, from the game's table.</summary>
    public Unit? _Unit;

    /// <summary>
    /// The path field is overwritten at each opening, so a path typed earlier gives way to
    /// defaultPath.
    /// </summary>
    public void EnableHud(string defaultPath)
    {
        _TransformHud?.gameObject.SetActive(true);
        if (_InputPath is not null)
        {
            _InputPath.text = defaultPath;
        }

        // DisableHud leaves the save area as it is, so an old outcome or an unanswered
        // confirmation is cleared here, at the next opening.
        SetSaveStatus(string.Empty, confirm: false);
    }

    public void DisableHud() => _TransformHud?.gameObject.SetActive(false);

    /// <summary>
    /// Text and confirmation change together: a status passed with confirm false also takes back a
    /// question still on screen.
    /// </summary>
    public void SetSaveStatus(string text, bool confirm)
    {
        SetText(_TextSaveStatus, text);
        SetShown(_TransformConfirm, confirm);
    }

    public void Refresh()
    {
        SetText(_LabelTitle, ApplicationLanguage.GetText("Text_label_more_settings"));
        SetText(_LabelNotation, ApplicationLanguage.GetText("Text_comfort_notation"));
        // Letters is the fallback, so a notation not named here still gets a text.
        SetText(_TextNotation, ApplicationLanguage.GetText(Contains.Notation switch
        {
            NumberNotation.Short => "Text_notation_short",
            NumberNotation.Scientific => "Text_notation_scientific",
            NumberNotation.Engineering => "Text_notation_engineering",
            _ => "Text_notation_letters",
        }));
        SetText(_TextLegend, Legend());
        SetText(_LabelReducedMotion, ApplicationLanguage.GetText("Text_comfort_reduced_motion"));
        SetText(_TextReducedMotion, ApplicationLanguage.GetText(Contains.IsReducedMotion ? "Text_label_on" : "Text_label_off"));
        // When the sprite for the current state is not set, the image keeps the one it has.
        if (_ImageReducedMotion is not null && (Contains.IsReducedMotion ? _SpriteToggleOn : _SpriteToggleOff) is { } toggle)
        {
            _ImageReducedMotion.sprite = toggle;
        }

        SetText(_LabelSoundVolume, ApplicationLanguage.GetText("Text_comfort_sound_volume"));
        // The stored value is already a percentage and is printed unscaled: 80 reads "80%".
        SetText(_TextSoundVolume, Contains.SoundVolume.ToString(CultureInfo.InvariantCulture) + "%");
        SetText(_LabelMusicVolume, ApplicationLanguage.GetText("Text_comfort_music_volume"));
        SetText(_TextMusicVolume, Contains.MusicVolume.ToString(CultureInfo.InvariantCulture) + "%");
        SetText(_LabelUiScale, ApplicationLanguage.GetText("Text_comfort_ui_scale"));
        SetText(_TextUiScale, Contains.UiScale.ToString(CultureInfo.InvariantCulture) + "%");
        SetText(_LabelStats, ApplicationLanguage.GetText("Text_label_stats"));
        SetText(_LabelExport, ApplicationLanguage.GetText("Text_comfort_export"));
        SetText(_LabelImport, ApplicationLanguage.GetText("Text_comfort_import"));
        SetText(_LabelConfirm, ApplicationLanguage.GetText("Text_comfort_import_confirm"));
    }

    /// <summary>
    /// Without an input field the path passed on is empty; without an awake ComfortManager the
    /// press does nothing.
    /// </summary>
    public void InteractExport() => ComfortManager.InstanceAwake()?.Export(_InputPath?.text ?? string.Empty);

    public void InteractImport() => ComfortManager.InstanceAwake()?.Import(_InputPath?.text ?? string.Empty);

    // "K 10^3 · M 10^6 · B 10^9 · T 10^12 · aa 10^15 …": what each suffix stands for.
    private string Legend()
    {
        // The suffixes come from the table alone, so without it the legend is left empty.
        if (_Unit is null)
        {
            return string.Empty;
        }

        var legend = new System.Text.StringBuilder(ApplicationLanguage.GetText("Text_comfort_legend"));
        // Six entries, each three powers of ten above the last: i = 0 gives 3 * 1, "1e3", and i =
        // 5 gives 3 * 6, "1e18". The closing "…" tells that the suffixes go on.
        for (var i = 0; i < 6; i++)
        {
            legend.Append(i == 0 ? "  " : "  ·  ").Append(_Unit.GetExtensionWithIndex(i)).Append(" = 1e").Append((3 * (i + 1)).ToString(CultureInfo.InvariantCulture));
        }

        return legend.Append("  …").ToString();
    }
}
