/*
 * Builds the dialog shown for a new car and returns its UnlockManager, with the view beside it on
 * the root. Parts are laid on the plate from top to bottom and stored in the view, which receives
 * the texts, bars and icon still to be filled. Both claim buttons call the view, not the manager.
 * Spin and Shine are attached here to animate the rays and the double-reward button.
 */
using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Engine.Rendering;
using Tollvane.Game.Economy.Levels;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Economy;

/// <summary>The new-car dialog: "New car!", the car on a radial glow, three coloured bars, its name, coins per second and the reward.</summary>
public static class UnlockDialog
{
    /// <summary>
    /// These three colours are also used by the car page of ShopDialog. They are static readonly
    /// because the result of a method call cannot be a const.
    /// </summary>
    public static readonly Color EarningColor = Color.FromHex(0xFFC23D);

    public static readonly Color SpeedColor = Color.FromHex(0x4FD8FF);

    public static readonly Color DamageColor = Color.FromHex(0xFF5A5A);

    public static UnlockManager Build()
    {
        // One step above DialogOrder, to sort this canvas apart from one placed at that value.
        var root = Canvas("UnlockDialog", DialogOrder + 1);
        var view = root.AddComponent<UIUnlockManager>();
        var manager = root.AddComponent<UnlockManager>();
        manager._UiUnlockManager = view;
        manager.art = EconomyArt.Shared;

        var hud = Rect(root.transform, "Hud", Vector2.Zero, Vector2.Zero);
        hud.Stretch();
        view._TransformUnlockHud = hud.transform;
        Veil(hud.transform, 0.8f);
        var plate = Fitted(Picture(hud.transform, "Plate", EconomyArt.Plate(), new Vector2(0f, -10f), new Vector2(600f, 840f), sliced: true));
        view._LabelUnlocked = Ribbon(plate, "", 0xD9418C, new Vector2(0f, 410f), 500f);
        // Spin turns the transform it sits on, so the rays are an object of their own; a glow or
        // car parented to them would turn too.
        Picture(plate, "Rays", EconomyArt.Sunburst(), new Vector2(0f, 220f), new Vector2(400f, 400f)).gameObject.AddComponent<Spin>();
        Picture(plate, "Glow", EconomyArt.Glow(0x7FD4FF), new Vector2(0f, 220f), new Vector2(330f, 330f));
        view.image_icon = Picture(plate, "Car", null, new Vector2(0f, 220f), new Vector2(190f, 250f));
        view._NameItem = Label(plate, "Name", "", 40, Color.white, new Vector2(0f, 60f), new Vector2(520f, 56f));
        view.label_level = Label(plate, "Level", "", 24, Pale, new Vector2(0f, 22f), new Vector2(300f, 34f), FontStyle.Normal);

        view._LabelEarning = Label(plate, "EarningLabel", "", 26, Pale, new Vector2(-170f, -30f), new Vector2(160f, 36f));
        view._ProcessBarEarning = Bar(plate, "Earning", EarningColor, new Vector2(70f, -30f), 300f);
        view._LabelSpeed = Label(plate, "SpeedLabel", "", 26, Pale, new Vector2(-170f, -75f), new Vector2(160f, 36f));
        view._ProcessBarSpeed = Bar(plate, "Speed", SpeedColor, new Vector2(70f, -75f), 300f);
        // This text is read at build time, while the earning and speed labels are left empty and
        // stored in the view.
        Label(plate, "DamageLabel", Tollvane.Game.Core.ApplicationLanguage.GetText("Text_label_damage"), 26, Pale, new Vector2(-170f, -120f), new Vector2(160f, 36f));
        view._ProcessBarDamage = Bar(plate, "Damage", DamageColor, new Vector2(70f, -120f), 300f);
        view.label_earning_coin_value = Label(plate, "PerSecond", "", 30, Gold, new Vector2(0f, -172f), new Vector2(520f, 44f));

        Picture(plate, "RewardRow", EconomyArt.Card(), new Vector2(0f, -240f), new Vector2(380f, 70f), sliced: true);
        Picture(plate, "Coin", BoardArt.Coin(), new Vector2(-130f, -240f), new Vector2(50f, 50f));
        view.label_value_share = Label(plate, "Reward", "", 38, Gold, new Vector2(20f, -240f), new Vector2(280f, 56f));

        Button(plate, "Claim", Tollvane.Game.Core.ApplicationLanguage.GetText("Text_label_claim"), 0x3A7BD5, new Vector2(-135f, -345f), new Vector2(230f, 100f), () => view.Close(), 36);
        var twice = Button(plate, "ClaimDouble", "", 0xF0A020, new Vector2(135f, -345f), new Vector2(250f, 100f), () => view.ClaimDoubleReward(), 36);
        view.label_share = LabelOf(twice);
        // Shine scales the button between 1 and 1.08, and holds still while the button's X scale
        // is below 0.95.
        twice.gameObject.AddComponent<Shine>().target = twice.transform;
        // Hides just the Hud child; the view and manager sit on the root, which is left active.
        hud.gameObject.SetActive(false);
        return manager;
    }
}
