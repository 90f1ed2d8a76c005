using Tollvane.Game.Board;
using Tollvane.Game.Core;

namespace Tollvane.Game.UI.Hud;

/// <summary>The settings dialog: sound, music, battery saver, language and the version line.</summary>
public sealed class SettingManager : Singleton<SettingManager>, IDialog
{
    public UISettingManager? _UiSettingManager;

    /// <summary>The dialog is open.</summary>
    public bool IsEnable { get; private set; }

    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        _UiSettingManager?.EnableHud();
        GameManager.InstanceAwake()?.DisableTouch();
        IsEnable = true;
    }

    public void DisableHud()
    {
        _UiSettingManager?.DisableHud();
        GameManager.InstanceAwake()?.EnableTouch();
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
        IsEnable = false;
    }
}
