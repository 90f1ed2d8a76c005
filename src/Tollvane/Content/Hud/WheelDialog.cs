/*
 * Assembles the lucky wheel dialog and returns its manager, with the view's fields already filled.
 * Build lays out the plate, the wheel and the two spin buttons, and BuildReward then adds the
 * prize panel under the same hud transform. Clicks for spinning and closing go to the manager,
 * while the tap on the prize panel goes to the view. The hud and the prize panel are both left
 * inactive, so each has to be activated separately before it shows.
 */
using System.Numerics;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.UI;
using Tollvane.Game.Config;
using Tollvane.Game.Economy.Boosts;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Hud;

/// <summary>The lucky wheel dialog: the wheel under its pointer, the free and diamond spins, the countdown and the reward panel.</summary>
public static class WheelDialog
{
    /// <summary>
    /// Side of the square wheel picture. The glow and the pointer's height follow it, but the icon
    /// and label distances inside the loop are fixed numbers and need changing by hand with it.
    /// </summary>
    public const float WheelSize = 470f;

    public static WheelLuckyManager Build(WheelLuckyData table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var (root, hud, plate) = BoostDialogs.Dialog("WheelDialog", new Vector2(640f, 960f));
        var view = root.AddComponent<UIWheelLucky>();
        var manager = root.AddComponent<WheelLuckyManager>();
        manager._UiWheelLucky = view;
        view.art = HudArt.Shared;
        view._TransformWheelLuckyHud = hud;
        view._LabelWheelLucky = Ribbon(plate, "", 0xFFB23F, new Vector2(0f, 470f), 460f);
        BoostDialogs.Close(plate, new Vector2(282f, 460f), manager.InteractClose);

        // An empty table still gets one sector, which keeps the division for the step away from
        // zero.
        var sectors = Math.Max(1, table.GetSize());
        Picture(plate, "Glow", EconomyArt.Glow(0xFFD36B), new Vector2(0f, 110f), new Vector2(WheelSize + 120f, WheelSize + 120f));
        var wheel = Picture(plate, "Wheel", HudArt.Wheel(sectors), new Vector2(0f, 110f), new Vector2(WheelSize, WheelSize));
        view._TransformLuckyWheel = wheel.transform;
        var icons = new Image[sectors];
        var quantities = new Text[sectors];
        var step = 360f / sectors;
        for (var i = 0; i < sectors; i++)
        {
            // The half step puts the icon in the middle of its sector. Using sine for x and cosine
            // for y measures the angle clockwise from the top: with 8 sectors the step is 45
            // degrees, so sector 0 sits at 22.5 degrees and its icon at about (54, 129).
            var angle = (i + 0.5f) * step * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(angle);
            // Icon and label hang from the wheel, so they turn with it; both start without
            // content.
            icons[i] = Picture(wheel.transform, "Icon" + i, null, new Vector2(sin * 140f, cos * 140f), new Vector2(86f, 86f));
            quantities[i] = Label(wheel.transform, "Quantity" + i, "", 30, Color.white, new Vector2(sin * 72f, cos * 72f), new Vector2(110f, 40f));
        }

        view._ImageIcons = icons;
        view._TextRenderer = quantities;
        // Hangs from the plate rather than the wheel, so it stays still during a spin. Its y is
        // 110 + 235 - 4 = 341, just inside the wheel's top edge.
        Picture(plate, "Pointer", HudArt.Pointer(), new Vector2(0f, 110f + (WheelSize / 2f) - 4f), new Vector2(56f, 70f));

        view._TextNumberSpin = Label(plate, "Spins", "", 30, Gold, new Vector2(0f, -168f), new Vector2(300f, 40f));
        view._TextNextTime = Label(plate, "NextSpin", "", 24, Pale, new Vector2(0f, -204f), new Vector2(300f, 34f));
        var free = Button(plate, "SpinFree", "", 0x35B46A, new Vector2(-140f, -300f), new Vector2(250f, 110f), manager.DoSpinLuckyWheel, 34);
        view._LabelFree = LabelOf(free);
        view.spin_button = free;
        var gem = Button(plate, "SpinDiamonds", GameConfig.DiamondsForSpin.ToString(System.Globalization.CultureInfo.InvariantCulture), 0x8A4FE0, new Vector2(140f, -300f), new Vector2(250f, 110f), manager.DoSpinLuckyGem, 40);
        // Moves the price right of centre to leave room for the gem picture on the left.
        LabelOf(gem)!.rectTransform.anchoredPosition = new Vector2(30f, 3f);
        Picture(gem.transform, "Gem", EconomyArt.Gem(), new Vector2(-40f, 2f), new Vector2(50f, 50f));
        view.spin_gem_button = gem;

        BuildReward(hud, view);
        hud.gameObject.SetActive(false);
        return manager;
    }

    private static void BuildReward(Engine.Scenes.Transform hud, UIWheelLucky view)
    {
        var panel = Rect(hud, "Reward", Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        var dim = panel.gameObject.AddComponent<Image>();
        // Dark enough that the spin count and the countdown under "Tap to close" do not show through it.
        dim.color = new Color(0.01f, 0.02f, 0.06f, 0.93f);
        // The button covers the whole stretched panel, so a tap anywhere on it reaches the view.
        var tap = panel.gameObject.AddComponent<Button>();
        tap.targetGraphic = dim;
        tap.onClick.AddListener(view.TapToGetReward);
        view._TransformReward = panel.transform;
        view._PanelImageReward = dim;
        view._FxTransformReward = Picture(panel.transform, "Rays", EconomyArt.Sunburst(), new Vector2(0f, 60f), new Vector2(420f, 420f)).transform;
        var sprite = Picture(panel.transform, "Sprite", null, new Vector2(0f, 60f), new Vector2(200f, 200f));
        view._SpriteReward = sprite;
        view.transform_sprite_reward = sprite.transform;
        view._TextReward = Label(panel.transform, "Caption", "", 38, Gold, new Vector2(0f, -110f), new Vector2(560f, 56f));
        var hint = Label(panel.transform, "TapToClose", "", 30, Pale, new Vector2(0f, -180f), new Vector2(500f, 50f));
        view._LabelTapClose = hint;
        view._TransformTapCloseReward = hint.transform;
        panel.gameObject.SetActive(false);
    }
}
