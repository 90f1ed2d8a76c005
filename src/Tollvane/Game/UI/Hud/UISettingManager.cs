/*
 * Fills the settings dialog from the saved switches, the current language and the signed-in
 * account, and turns its button presses into changes of those settings. EnableHud shows the panel,
 * decides which rows are visible, then calls RefreshToggles and RefreshLanguage, which calls
 * RefreshAccount in turn. The switches live in Contains, not here: a handler flips the flag there,
 * lets the sound or frame-rate code pick it up where needed, and redraws the toggles. Closing the
 * dialog and opening the language or further settings dialogs go through their own managers.
 */
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.UI.Hud;

/// <summary>
/// The settings dialog's view. A row whose link or service the build does not have (rating, fan pages,
/// notifications) stays hidden rather than showing a button that does nothing.
/// </summary>
public sealed class UISettingManager : Behaviour
{
    public Transform? _TransformSettingHud;

    /// <summary>Fan-page and store links, set by the scene; empty on a build without them.</summary>
    public string _TwitterFanpage = "";

    public string _FacebookFanpage = "";

    public string _StoreLink = "";

    /// <summary>The build can show notifications.</summary>
    public bool _HasNotifications;

    /// <summary>The sign-out button.</summary>
    public Button? _RestorePurchaseBtn;

    public Image? _SoundToggle;

    public Image? _MusicToggle;

    public Image? _BatteryToggle;

    public Image? _NotificationToggle;

    public Text? _SoundState;

    public Text? _MusicState;

    public Text? _BatteryState;

    public Text? _NotificationState;

    public Sprite? _SpriteActiveButton;

    public Sprite? _SpriteDeActiveButton;

    public Transform? _TransformNotificationRow;

    public Transform? _TransformRateRow;

    public Transform? _TransformFanpages;

    public Transform? _TransformTwitter;

    public Transform? _TransformFacebook;

    public Text? _LabelSettings;

    public Text? _LabelLanguage;

    public Text? _LabelMusic;

    public Text? _LabelSound;

    public Text? _LabelBatterySaver;

    public Text? _LabelNotification;

    public Text? _DescriptionFollow;

    public Text? _LabelRateMe;

    public Text? _TextVersion;

    public Text? _LabelLogout;

    /// <summary>The account's name and code, which another computer signs in with; empty while no one is signed in.</summary>
    public Text? _TextAccount;

    /// <summary>The "More settings" button's label.</summary>
    public Text? _LabelMore;

    public Text? _TextLanguageName;

    public LanguageIcon? _LanguageIcon;

    public Image? _IconLanguage;

    public IHudArt? art;

    /// <summary>
    /// Visibility is worked out on each opening from the link strings and the notification flag, so
    /// values set on this view while it is open take effect the next time this runs.
    /// </summary>
    public void EnableHud()
    {
        SetShown(_TransformSettingHud, true);
        // While a sign-out is still running the button stays disabled, so closing and reopening
        // the dialog does not offer it a second time.
        SetInteractable(_RestorePurchaseBtn, !Online.Core.TollvaneLogoutController.IsSigningOut);
        SetShown(_TransformNotificationRow, _HasNotifications);
        SetShown(_TransformRateRow, _StoreLink.Length > 0);
        SetShown(_TransformTwitter, _TwitterFanpage.Length > 0);
        SetShown(_TransformFacebook, _FacebookFanpage.Length > 0);
        // The group needs only one of the two links. With just the Facebook link set, the group
        // and the Facebook button show and the Twitter button stays hidden.
        SetShown(_TransformFanpages, _TwitterFanpage.Length > 0 || _FacebookFanpage.Length > 0);
        RefreshToggles();
        RefreshLanguage();
    }

    public void DisableHud() => SetShown(_TransformSettingHud, false);

    /// <summary>
    /// Reads the name and code from the SDK at each call and keeps no copy, so it has to run again
    /// after the account changes for the text to follow.
    /// </summary>
    public void RefreshAccount()
    {
        var name = Sdk.NimbraSdkKiln.GetDisplayName();
        var code = Sdk.NimbraSdkKiln.GetAccountCode();
        // The name decides first: without one the text is emptied, even if a code exists. A name
        // without a code is shown alone, and only when both exist does the translated pattern join
        // them, name first and code second.
        SetText(_TextAccount, name.Length == 0 ? string.Empty
            : code.Length == 0 ? name
            : ApplicationLanguage.Format("Text_label_account_code", name, code));
    }

    /// <summary>
    /// Redraws all four switches from Contains, so a handler must flip its flag before calling this
    /// or the old state is drawn again.
    /// </summary>
    public void RefreshToggles()
    {
        Toggle(_SoundToggle, _SoundState, Contains.IsSoundOn);
        Toggle(_MusicToggle, _MusicState, Contains.IsMusicOn);
        Toggle(_BatteryToggle, _BatteryState, Contains.IsBatteryOn);
        Toggle(_NotificationToggle, _NotificationState, Contains.IsNotificationOn);
    }

    /// <summary>
    /// Texts are looked up once per call and then stay as they are, so an open dialog follows a
    /// change of language only when this runs again.
    /// </summary>
    public void RefreshLanguage()
    {
        SetText(_LabelSettings, ApplicationLanguage.GetText("Text_label_settings"));
        SetText(_LabelLanguage, ApplicationLanguage.GetText("Text_label_language"));
        SetText(_LabelMusic, ApplicationLanguage.GetText("Text_label_music"));
        SetText(_LabelSound, ApplicationLanguage.GetText("Text_label_sound"));
        SetText(_LabelBatterySaver, ApplicationLanguage.GetText("Text_label_battery_saver"));
        SetText(_LabelNotification, ApplicationLanguage.GetText("Text_label_notification"));
        SetText(_DescriptionFollow, ApplicationLanguage.GetText("Text_description_follow_and_talk_us"));
        SetText(_LabelRateMe, ApplicationLanguage.GetText("Text_label_rate_me"));
        // The invariant culture keeps the version label the same whatever the computer's regional
        // settings are.
        SetText(_TextVersion, string.Format(System.Globalization.CultureInfo.InvariantCulture, GameConfig.VersionLabelFormat, Core.Version.version));
        SetText(_LabelLogout, "Logout");
        RefreshAccount();
        SetText(_LabelMore, ApplicationLanguage.GetText("Text_label_more_settings"));
        var current = LanguageManager.CurrentLanguage();
        SetText(_TextLanguageName, LanguageManager.DisplayName(current));
        if (_IconLanguage is not null && _LanguageIcon is not null)
        {
            // When there is no art source, or it has no icon for this language, the sprite already
            // on the image stays instead of being blanked.
            _IconLanguage.sprite = art?.Icon(_LanguageIcon.GetIcon(current)) ?? _IconLanguage.sprite;
        }
    }

    /// <summary>The close button.</summary>
    public void CloseHud()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        // Goes through SettingManager rather than calling this view's own DisableHud, so the
        // manager takes part in the closing.
        SettingManager.InstanceAwake()?.DisableHud();
    }

    /// <summary>Notation, motion, volumes, stats and saves, in a dialog of their own.</summary>
    public void OpenMore()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        ComfortManager.InstanceAwake()?.EnableHud();
    }

    public void OpenLanguage()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        LanguageManager.InstanceAwake()?.EnableHud();
    }

    /// <summary>
    /// The tap sound is requested before the flip, while the old setting still stands.
    /// RefreshSettings must follow the flip, since that call is what tells SoundManager the flag
    /// has changed.
    /// </summary>
    public void SetSound()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        Contains.IsSoundOn = !Contains.IsSoundOn;
        SoundManager.RefreshSettings();
        RefreshToggles();
    }

    /// <summary>
    /// Same order as SetSound: tap, flip, tell SoundManager, redraw. Music and sound have separate
    /// flags but share the one RefreshSettings call.
    /// </summary>
    public void SetMusic()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        Contains.IsMusicOn = !Contains.IsMusicOn;
        SoundManager.RefreshSettings();
        RefreshToggles();
    }

    public void InteractSaveBattery()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        Contains.IsBatteryOn = !Contains.IsBatteryOn;
        // The battery saver acts through the frame rate, which has to be applied again after the
        // flip for the new choice to count at once.
        ApplicationManager.ApplyFrameRate();
        RefreshToggles();
    }

    /// <summary>
    /// Changes only the stored flag and the toggle's look; no other system is told about it from
    /// here.
    /// </summary>
    public void InteractNotification()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        Contains.IsNotificationOn = !Contains.IsNotificationOn;
        RefreshToggles();
    }

    public void InteractRateUs()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        // EnableHud hides the row under the same condition; the check here covers a call that
        // comes by another way. The link only decides whether the store opens, as it is not passed
        // on.
        if (_StoreLink.Length > 0)
        {
            ApplicationManager.OpenUrlStore();
        }
    }

    public void OpenTwitterFanpage() => OpenLink(_TwitterFanpage);

    public void OpenFacebookFanpage() => OpenLink(_FacebookFanpage);

    /// <summary>The sign-out button: the sign-out restarts the game; a failure gives the button back and says why.</summary>
    public void RestorePurchase()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        // The button is handed over so that the sign-out code can control it while the request
        // runs.
        SignOutButton.SignOut(_RestorePurchaseBtn);
    }

    /// <summary>
    /// Draws one switch as a sprite and a word. The image may be missing from the scene, in which
    /// case the word is still updated.
    /// </summary>
    private void Toggle(Image? image, Text? state, bool on)
    {
        if (image is not null)
        {
            image.sprite = on ? _SpriteActiveButton : _SpriteDeActiveButton;
        }

        SetText(state, on ? "ON" : "OFF");
    }

    private static void OpenLink(string link)
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        if (link.Length > 0)
        {
            Engine.Logging.Log.Info("Opening " + link);
        }
    }
}
