using Tollvane.Engine.Inputs;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Core;

namespace Tollvane.Game.UI.Hud;

/// <summary>
/// The keyboard's way to the HUD: Esc closes the open dialog or opens the settings, Space buys from the quick buy,
/// S opens the shop's cars, U its upgrades, W the wheel, M collects a completed mission, "?" shows the list of keys. A key does only what the pointer could do at that moment: nothing opens a second dialog,
/// nothing acts while a sequence holds the HUD (Esc may still close what is open), and nothing while a text
/// field takes the typing.
/// </summary>
public sealed class HotkeyManager : Singleton<HotkeyManager>
{
    /// <summary>The "?" overlay; shown and hidden by "?" and Esc.</summary>
    public GameObject? _Overlay;

    /// <summary>The overlay's title and its lines, one key and what it does each.</summary>
    public Text? _TextTitle;

    public Text? _TextKeys;

    public Text? _TextActions;

    /// <summary>The overlay's button to the stats page.</summary>
    public Text? _LabelStats;

    /// <summary>The keys the overlay lists with the names of their texts, in its order.</summary>
    public static readonly (string Key, string TextName)[] Keys =
    [
        ("Esc", "Text_hotkey_escape"),
        ("Space", "Text_hotkey_quick_buy"),
        ("S", "Text_hotkey_shop"),
        ("U", "Text_hotkey_upgrades"),
        ("W", "Text_hotkey_wheel"),
        ("M", "Text_hotkey_mission"),
        ("F3", "Text_hotkey_fps"),
        ("F11", "Text_hotkey_fullscreen"),
        ("?", "Text_hotkey_help"),
    ];

    public bool IsOverlayShown => _Overlay is { activeSelf: true };

    protected override void Update()
    {
        if (IsTyping())
        {
            return;
        }

        if (Input.inputString.Contains('?', StringComparison.Ordinal))
        {
            SetOverlay(!IsOverlayShown);
            return;
        }

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Escape();
            return;
        }

        var hud = UIGameManager.InstanceAwake();
        if (hud is null || !CanOpen(hud))
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.Space))
        {
            // Like its button, the quick buy answers even while a sequence holds the other buttons.
            hud.InteractBuyItems();
            return;
        }

        if (!hud._IsInteractReady)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.S))
        {
            hud.OpenKittyShop();
        }
        else if (Input.GetKeyDown(KeyCode.U))
        {
            hud.OpenUpgradeShop();
        }
        else if (Input.GetKeyDown(KeyCode.W))
        {
            hud.OpenWheelLucky();
        }
        else if (Input.GetKeyDown(KeyCode.M))
        {
            hud.OpenMission();
        }
    }

    public void SetOverlay(bool shown)
    {
        if (shown)
        {
            RefreshLanguage();
        }

        _Overlay?.SetActive(shown);
    }

    public void RefreshLanguage()
    {
        ViewParts.SetText(_TextTitle, ApplicationLanguage.GetText("Text_label_hotkeys"));
        ViewParts.SetText(_LabelStats, ApplicationLanguage.GetText("Text_label_stats"));
        var keys = new System.Text.StringBuilder();
        var actions = new System.Text.StringBuilder();
        foreach (var (key, textName) in Keys)
        {
            keys.Append(key).Append('\n');
            actions.Append(ApplicationLanguage.GetText(textName)).Append('\n');
        }

        ViewParts.SetText(_TextKeys, keys.ToString().TrimEnd());
        ViewParts.SetText(_TextActions, actions.ToString().TrimEnd());
    }

    /// <summary>Leaves the list for the stats page, when no dialog holds the screen.</summary>
    public void OpenStats()
    {
        SetOverlay(false);
        if (ApplicationManager.InstanceAwake() is not { IsDialogEnable: true })
        {
            Economy.Earnings.StatsManager.InstanceAwake()?.EnableHud();
        }
    }

    private void Escape()
    {
        if (IsOverlayShown)
        {
            SetOverlay(false);
            return;
        }

        if (ApplicationManager.InstanceAwake()?._IDialog is { } open)
        {
            // Esc does what the dialog's close button does; the language dialog's leads back to the settings.
            if (open is LanguageManager language)
            {
                language.InteractClose();
            }
            else
            {
                open.DisableHud();
            }

            return;
        }

        if (UIGameManager.InstanceAwake() is { _IsInteractReady: true } hud)
        {
            hud.OpenSettings();
        }
    }

    // The pointer could reach the HUD: no dialog covers it and the overlay is away.
    private bool CanOpen(UIGameManager hud) =>
        hud.isActiveAndEnabled && !IsOverlayShown && ApplicationManager.InstanceAwake() is not { IsDialogEnable: true };

    private static bool IsTyping() =>
        EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };
}
