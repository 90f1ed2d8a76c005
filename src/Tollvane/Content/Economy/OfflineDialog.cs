using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.UI;
using Tollvane.Game.Economy.Earnings;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Economy;

/// <summary>The welcome-back dialog: the reward large, "Collect", and "x3" for five diamonds.</summary>
public static class OfflineDialog
{
    public static OfflineManager Build()
    {
        var root = Canvas("OfflineDialog");
        var view = root.AddComponent<UIOfflineManager>();
        var manager = root.AddComponent<OfflineManager>();
        manager._UiOfflineManager = view;

        var hud = Rect(root.transform, "Hud", Vector2.Zero, Vector2.Zero);
        hud.Stretch();
        view._TransformBonusHud = hud.transform;
        Veil(hud.transform);
        var plate = Picture(hud.transform, "Plate", EconomyArt.Plate(), new Vector2(0f, 0f), new Vector2(620f, 660f), sliced: true).transform;
        view._LabelOfflineEarning = Ribbon(plate, "", 0x2E9E5B, new Vector2(0f, 320f), 520f);
        view._LabelEarned = Label(plate, "Earned", "", 28, Pale, new Vector2(0f, 215f), new Vector2(540f, 60f), FontStyle.Normal);
        Picture(plate, "Glow", EconomyArt.Glow(0xFFC857), new Vector2(0f, 105f), new Vector2(360f, 220f));
        Picture(plate, "Coin", BoardArt.Coin(), new Vector2(-170f, 110f), new Vector2(84f, 84f));
        view._TextRevenue = Label(plate, "Revenue", "", 76, Gold, new Vector2(30f, 110f), new Vector2(400f, 100f));
        view._DescriptionTimeGoAway = Label(plate, "Time", "", 26, Pale, new Vector2(0f, 30f), new Vector2(540f, 40f), FontStyle.Normal);
        view._DescriptionTimeAway = Label(plate, "Away", "", 22, Pale, new Vector2(0f, -12f), new Vector2(580f, 40f), FontStyle.Normal);

        var collect = Button(plate, "Collect", "", 0x35B46A, new Vector2(-140f, -120f), new Vector2(250f, 110f), () => manager.DisableOfflineManager(), 38);
        view._LabelCollect = LabelOf(collect);
        var triple = Button(plate, "Triple", "x3", 0x8A4FE0, new Vector2(140f, -120f), new Vector2(250f, 110f), () => manager.UseDiamondForRevenue(), 40);
        LabelOf(triple)!.rectTransform.anchoredPosition = new Vector2(-34f, 3f);
        Picture(triple.transform, "Gem", EconomyArt.Gem(), new Vector2(40f, 2f), new Vector2(40f, 40f));
        view._LabelDiamondLost = Label(triple.transform, "Price", UIOfflineManager.DiamondPriceText, 30, Color.white, new Vector2(80f, 2f), new Vector2(50f, 44f));
        view._TextRevenueBuyDiamond = Label(plate, "Tripled", "", 30, Gold, new Vector2(140f, -200f), new Vector2(260f, 44f));
        view._DescriptionGetRevenueFromDiamonds = Label(plate, "Hint", "", 24, Pale, new Vector2(0f, -262f), new Vector2(540f, 40f), FontStyle.Normal);
        hud.gameObject.SetActive(false);
        return manager;
    }

}
