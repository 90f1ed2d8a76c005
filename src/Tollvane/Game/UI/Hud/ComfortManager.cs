using System.Globalization;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;

namespace Tollvane.Game.UI.Hud;

/// <summary>
/// "More settings", reached from the settings: number notation with its suffix legend, reduced motion, sound and
/// music volumes, the stats page, and saves (export, and import after a confirmation). Each choice is kept on
/// this device with the other settings.
/// </summary>
public sealed class ComfortManager : Singleton<ComfortManager>, IDialog
{
    public const int VolumeStep = 10;

    public UIComfortManager? _UiComfortManager;

    /// <summary>A save read for import, waiting for the player's confirmation.</summary>
    public TollvaneSaveFileResult? PendingImport { get; private set; }

    public bool IsEnable { get; private set; }

    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        IsEnable = true;
        PendingImport = null;
        GameManager.InstanceAwake()?.DisableTouch();
        _UiComfortManager?.EnableHud(TollvaneSaveFiles.DefaultExportPath());
        Refresh();
    }

    public void DisableHud()
    {
        IsEnable = false;
        PendingImport = null;
        _UiComfortManager?.DisableHud();
        GameManager.InstanceAwake()?.EnableTouch();
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
    }

    public void InteractClose()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        DisableHud();
    }

    /// <summary>Letters, Short, Scientific, Engineering, and round again.</summary>
    public void NextNotation()
    {
        Tap();
        Contains.Notation = (NumberNotation)(((int)Contains.Notation + 1) % (NumberNotation.Engineering + 1 - NumberNotation.Letters));
        // Every view writes its texts again, as after a change of language.
        ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshLanguage, null);
        ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUICoins, null);
        ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUICoca, null);
        UIGameManager.InstanceAwake()?.UpdatePriceBuy();
        Refresh();
    }

    public void ToggleReducedMotion()
    {
        Tap();
        Contains.IsReducedMotion = !Contains.IsReducedMotion;
        Refresh();
    }

    public void ChangeSoundVolume(int step)
    {
        Contains.SoundVolume += step;
        SoundManager.RefreshSettings();
        Tap();
        Refresh();
    }

    public void ChangeMusicVolume(int step)
    {
        Tap();
        Contains.MusicVolume += step;
        SoundManager.RefreshSettings();
        Refresh();
    }

    /// <summary>One step bigger or smaller; the HUD and every dialog take the new size at once.</summary>
    public void ChangeUiScale(int step)
    {
        Tap();
        Contains.UiScale += step;
        Refresh();
    }

    /// <summary>Leaves for the stats page.</summary>
    public void OpenStats()
    {
        Tap();
        DisableHud();
        StatsManager.InstanceAwake()?.EnableHud();
    }

    public void Export(string path)
    {
        Tap();
        PendingImport = null;
        var result = TollvaneSaveFiles.Export(path);
        _UiComfortManager?.SetSaveStatus(result.Message, confirm: false);
    }

    /// <summary>Reads and checks the file; nothing changes until <see cref="ConfirmImport"/>.</summary>
    public void Import(string path)
    {
        Tap();
        var read = TollvaneSaveFiles.ReadImport(path);
        PendingImport = read.Success ? read : null;
        _UiComfortManager?.SetSaveStatus(
            read.Success
                ? ApplicationLanguage.Format("Text_comfort_import_preview", read.Level, read.Diamonds) + "\n"
                    + (read.Adopted ? ApplicationLanguage.GetText("Text_comfort_import_adopt") + "\n" : string.Empty)
                    + ApplicationLanguage.Format("Text_comfort_import_saved", read.SavedAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture))
                : read.Message,
            confirm: read.Success);
    }

    public void ConfirmImport()
    {
        Tap();
        if (PendingImport is not { } read)
        {
            return;
        }

        PendingImport = null;
        var applied = TollvaneSaveFiles.ApplyImport(read);
        _UiComfortManager?.SetSaveStatus(applied.Success ? ApplicationLanguage.GetText("Text_comfort_imported") : applied.Message, confirm: false);
    }

    private void Refresh() => _UiComfortManager?.Refresh();

    private static void Tap() => SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
}
