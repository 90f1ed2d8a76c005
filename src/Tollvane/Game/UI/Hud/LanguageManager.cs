using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.UI.Hud;

/// <summary>The language dialog: every language the game has, the current one ticked. Closing it goes back to the settings.</summary>
public sealed class LanguageManager : Singleton<LanguageManager>, IDialog
{
    public Transform? _TransformLanguageHud;

    public Text? _LabelLanguage;

    /// <summary>One row per language, in the order of the languages.</summary>
    public List<Transform> _Rows = new(1);

    /// <summary>The tick on each row.</summary>
    public List<Transform> _Ticks = new(1);

    /// <summary>The dialog is open.</summary>
    public bool IsEnable { get; private set; }

    /// <summary>The language code stored for <paramref name="id"/>.</summary>
    public static string Code(LanguageEnums.LanguageId id) => id switch
    {
        _ => PlayerData.DefaultLanguageCode,
    };

    public static string DisplayName(LanguageEnums.LanguageId id) => id switch
    {
        _ => "English",
    };

    /// <summary>The language of the stored code; an unknown code reads as the first language.</summary>
    public static LanguageEnums.LanguageId CurrentLanguage()
    {
        foreach (var id in Enum.GetValues<LanguageEnums.LanguageId>())
        {
            if (Code(id) == PlayerData.DefaultLanguage)
            {
                return id;
            }
        }

        return LanguageEnums.LanguageId.English;
    }

    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        SetShown(_TransformLanguageHud, true);
        GameManager.InstanceAwake()?.DisableTouch();
        SetText(_LabelLanguage, ApplicationLanguage.GetText("Text_label_language"));
        RefreshTicks();
        IsEnable = true;
    }

    public void DisableHud()
    {
        SetShown(_TransformLanguageHud, false);
        GameManager.InstanceAwake()?.EnableTouch();
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
        IsEnable = false;
    }

    /// <summary>The close button: back to the settings.</summary>
    public void InteractClose()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        DisableHud();
        SettingManager.InstanceAwake()?.EnableHud();
    }

    /// <summary>A language row: stored, the texts reloaded, every view told.</summary>
    public void ChooseLanguage(LanguageEnums.LanguageId id)
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        var code = Code(id);
        if (code != PlayerData.DefaultLanguage)
        {
            PlayerData.DefaultLanguage = code;
            PlayerData.SaveDefaultLanguage();
            ApplicationLanguage.Load(code);
        }

        RefreshTicks();
        this.PostActionEvent(ActionEnums.ActionID.RefreshLanguage);
    }

    private void RefreshTicks()
    {
        var current = (int)CurrentLanguage();
        for (var i = 0; i < _Ticks.Count; i++)
        {
            SetShown(_Ticks[i], i == current);
        }
    }
}
