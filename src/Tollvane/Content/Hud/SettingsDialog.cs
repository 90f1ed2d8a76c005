/*
 * Builds two dialogs in code, the settings and the language list, wires their buttons to the
 * managers and leaves both hidden. Each is laid out downwards from the top of a centred plate with
 * a running y, and the plate's height is summed beforehand from the same row sizes. A block added
 * or resized therefore has to change both the height and the y steps.
 */
using System.Numerics;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.UI.Hud;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Hud;

/// <summary>The settings dialog (sound, music, battery saver, notifications, language, rating, fan pages, version) and the language list.</summary>
public static class SettingsDialog
{
    /// <summary>
    /// The step from one row to the next; the row's card is 12 shorter, which leaves that much gap.
    /// </summary>
    public const float RowHeight = 96f;

    /// <summary>The build's links and services; the desktop build has none, so their rows are not built.</summary>
    public static readonly (string Store, string Twitter, string Facebook, bool Notifications) Links = ("", "", "", false);

    public static SettingManager Build(LanguageIcon languages)
    {
        var links = Links;
        var fan = links.Twitter.Length > 0 || links.Facebook.Length > 0;
        // The four fixed rows are sound, music, battery and language.
        var rows = 4 + (links.Notifications ? 1 : 0);
        // With the links empty and notifications off this is 150 + 4 × 96 + 320 = 854, so top is
        // 427 and the first row sits at 297. The optional 100 and 150 match what the store and fan
        // page blocks take off y below.
        var height = 150f + (rows * RowHeight) + (links.Store.Length > 0 ? 100f : 0f) + (fan ? 150f : 0f) + 320f;
        var (root, hud, plate) = BoostDialogs.Dialog("SettingsDialog", new Vector2(600f, height));
        var view = root.AddComponent<UISettingManager>();
        var manager = root.AddComponent<SettingManager>();
        manager._UiSettingManager = view;
        view.art = HudArt.Shared;
        view._LanguageIcon = languages;
        view._TransformSettingHud = hud;
        view._StoreLink = links.Store;
        view._TwitterFanpage = links.Twitter;
        view._FacebookFanpage = links.Facebook;
        view._HasNotifications = links.Notifications;
        view._SpriteActiveButton = EconomyArt.Button(0x35B46A);
        view._SpriteDeActiveButton = EconomyArt.Button(0x5A6480);
        var top = height / 2f;
        view._LabelSettings = Ribbon(plate, "", 0x4A68B8, new Vector2(0f, top - 10f), 420f);
        BoostDialogs.Close(plate, new Vector2(262f, top - 20f), view.CloseHud);

        // Each ToggleRow call lowers y through the ref, so the order of these calls is the order
        // on screen: 297, 201 and 105 in the 854 layout, leaving 9 for the language row.
        var y = top - 130f;
        (view._LabelSound, view._SoundToggle, view._SoundState, _) = ToggleRow(plate, "Sound", ref y, view.SetSound);
        (view._LabelMusic, view._MusicToggle, view._MusicState, _) = ToggleRow(plate, "Music", ref y, view.SetMusic);
        (view._LabelBatterySaver, view._BatteryToggle, view._BatteryState, _) = ToggleRow(plate, "Battery", ref y, view.InteractSaveBattery);
        // When this is skipped y does not move, so the language row closes the gap, and the view's
        // notification fields are not assigned here.
        if (links.Notifications)
        {
            (view._LabelNotification, view._NotificationToggle, view._NotificationState, view._TransformNotificationRow) = ToggleRow(plate, "Notification", ref y, view.InteractNotification);
        }

        // Row does not move y, unlike ToggleRow, so the step is taken by hand below, with 20 more
        // to set the buttons apart from the rows.
        var language = Row(plate, "Language", y);
        view._LabelLanguage = Label(language, "Label", "", 30, Color.white, new Vector2(-130f, 0f), new Vector2(260f, 44f));
        var choose = Button(language, "Choose", "", 0x3A7BD5, new Vector2(140f, 0f), new Vector2(220f, 76f), view.OpenLanguage, 26);
        view._TextLanguageName = LabelOf(choose);
        // Moved right of the button's middle to make room for the flag at -72.
        view._TextLanguageName!.rectTransform.anchoredPosition = new Vector2(22f, 3f);
        view._IconLanguage = Picture(choose.transform, "Flag", HudArt.Flag(), new Vector2(-72f, 2f), new Vector2(44f, 44f));
        y -= RowHeight + 20f;

        if (links.Store.Length > 0)
        {
            var rate = Button(plate, "RateUs", "", 0xFFB23F, new Vector2(0f, y), new Vector2(300f, 80f), view.InteractRateUs, 30);
            view._LabelRateMe = LabelOf(rate);
            view._TransformRateRow = rate.transform;
            y -= 100f;
        }

        if (fan)
        {
            var pages = Rect(plate, "Fanpages", new Vector2(0f, y - 30f), new Vector2(540f, 140f));
            view._DescriptionFollow = Label(pages.transform, "Follow", "", 24, Pale, new Vector2(0f, 40f), new Vector2(520f, 34f), FontStyle.Normal);
            view._TransformTwitter = Button(pages.transform, "Twitter", "Twitter", 0x1DA1F2, new Vector2(-110f, -20f), new Vector2(200f, 70f), view.OpenTwitterFanpage, 26).transform;
            view._TransformFacebook = Button(pages.transform, "Facebook", "Facebook", 0x3B5998, new Vector2(110f, -20f), new Vector2(200f, 70f), view.OpenFacebookFanpage, 26).transform;
            view._TransformFanpages = pages.transform;
            y -= 150f;
        }

        view._LabelMore = LabelOf(Button(plate, "More", "", 0x3A7BD5, new Vector2(0f, y - 10f), new Vector2(300f, 76f), view.OpenMore, 28));
        y -= 90f;
        var logout = Button(plate, "SignOut", "", 0xD94A4A, new Vector2(0f, y - 10f), new Vector2(260f, 76f), view.RestorePurchase, 28);
        view._RestorePurchaseBtn = logout;
        view._LabelLogout = LabelOf(logout);
        // The code another computer signs in with, under the sign-out that leads to that sign-in screen.
        view._TextAccount = Label(plate, "Account", "", 24, Color.white, new Vector2(0f, y - 92f), new Vector2(540f, 34f), FontStyle.Normal);
        // The offsets of the last two lines count from the sign-out step: with y at -197 they fall
        // at -289 and -329, above the plate's bottom edge at -427.
        view._TextVersion = Label(plate, "Version", "", 24, Pale, new Vector2(0f, y - 132f), new Vector2(400f, 34f), FontStyle.Normal);
        hud.gameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Makes one row for each LanguageId value, so a new value gets its row and a taller plate
    /// without a change here.
    /// </summary>
    public static LanguageManager BuildLanguage()
    {
        var languages = Enum.GetValues<LanguageEnums.LanguageId>();
        // The first row lies 130 below the top and the others 110 apart, so the last centre is 170
        // above the bottom however many there are. Three languages give 520, with rows at 130, 20
        // and -90.
        var height = 190f + (languages.Length * 110f);
        var (root, hud, plate) = BoostDialogs.Dialog("LanguageDialog", new Vector2(560f, height));
        var manager = root.AddComponent<LanguageManager>();
        manager._TransformLanguageHud = hud;
        manager._LabelLanguage = Ribbon(plate, "", 0x3A7BD5, new Vector2(0f, (height / 2f) - 10f), 400f);
        BoostDialogs.Close(plate, new Vector2(242f, (height / 2f) - 20f), manager.InteractClose);
        var y = (height / 2f) - 130f;
        foreach (var id in languages)
        {
            // Local to one pass of the loop, so each row's handler keeps its own language.
            var chosen = id;
            var row = Button(plate, "Language" + (int)id, LanguageManager.DisplayName(id), 0x34508F, new Vector2(0f, y), new Vector2(460f, 90f), () => manager.ChooseLanguage(chosen), 32);
            Picture(row.transform, "Flag", HudArt.Flag(), new Vector2(-180f, 0f), new Vector2(56f, 56f));
            var tick = Picture(row.transform, "Tick", HudArt.Tick(), new Vector2(180f, 0f), new Vector2(50f, 50f));
            // Rows and ticks are added in pairs, so one index means the same language in both
            // lists. That index is the place in the enum's value order, which equals the id only
            // if the values run from 0 without gaps.
            manager._Rows.Add(row.transform);
            manager._Ticks.Add(tick.transform);
            y -= 110f;
        }

        hud.gameObject.SetActive(false);
        return manager;
    }

    private static Transform Row(Transform plate, string name, float y)
    {
        var row = Picture(plate, name, EconomyArt.Card(), new Vector2(0f, y), new Vector2(540f, RowHeight - 12f), sliced: true);
        return row.transform;
    }

    /// <summary>
    /// Builds a row and returns the parts the view keeps. The handler gets no state, so it must
    /// work out the new setting itself. The label spans -260 to 40 and the button 110 to 250, so
    /// they stay apart within the row's 540.
    /// </summary>
    private static (Text Label, Image Toggle, Text State, Transform Row) ToggleRow(Transform plate, string name, ref float y, Action onClick)
    {
        var row = Row(plate, name, y);
        var label = Label(row, "Label", "", 30, Color.white, new Vector2(-110f, 0f), new Vector2(300f, 44f));
        var toggle = Button(row, "Toggle", "", 0x35B46A, new Vector2(180f, 0f), new Vector2(140f, 64f), onClick, 28);
        y -= RowHeight;
        return (label, toggle.GetComponent<Image>()!, LabelOf(toggle)!, row);
    }
}
