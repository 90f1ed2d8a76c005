/*
 * Builds the diamond shop's object tree and wires it to its view and manager. Build makes the
 * dialog frame, then calls Row for the free pack first and the paid packs after it, so the list
 * shows the free pack on top and the rest in the order of the input. Row puts a DiamondItemView on
 * the card, gives it its pack and hands back the caption, which Build keeps only for the free
 * pack. The dialog is left hidden, and the returned DiamondManager sits on its root.
 */
using System.Globalization;
using System.Numerics;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.UI;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Boosts;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Hud;

/// <summary>The diamond shop: the free pack on top with its countdown, then every paid pack in a scrolling list.</summary>
public static class DiamondDialog
{
    /// <summary>
    /// Height given to the scroll list for one row; the card itself is drawn 10 shorter, at 118, so
    /// neighbouring cards do not touch.
    /// </summary>
    public const float RowHeight = 128f;

    public static DiamondManager Build(IReadOnlyList<IAPData> packs)
    {
        ArgumentNullException.ThrowIfNull(packs);
        var (root, hud, plate) = BoostDialogs.Dialog("DiamondDialog", new Vector2(640f, 1000f));
        var view = root.AddComponent<UIDiamondManager>();
        var manager = root.AddComponent<DiamondManager>();
        manager._UiDiamondManager = view;
        view._TransformHud = hud;
        view._LabelDiamondShop = Ribbon(plate, "", 0x1687D9, new Vector2(0f, 490f), 460f);
        BoostDialogs.Close(plate, new Vector2(282f, 480f), manager.InteractClose);

        var scroll = ScrollList(plate, new Vector2(0f, -30f), new Vector2(600f, 880f), RowHeight, 10f);
        var content = scroll.content!;
        view._ShopScrollRect = scroll;

        // The view has one field for the free row and one for its countdown, so this expects at
        // most one free pack: a second would get a row too, but would take over both fields.
        foreach (var pack in packs.Where(static p => p.TypeIap == IapEnums.TypeIap.FreePack))
        {
            view._ItemViewFree = Row(content.transform, pack, out var caption);
            view._TextNextTimeViewFree = caption;
        }

        // A retired pack gets no row at all, rather than a hidden one. The test is by id, while
        // the free pack is told apart by type.
        foreach (var pack in packs.Where(static p => p.TypeIap != IapEnums.TypeIap.FreePack && p.id != IapEnums.IapId.RetiredPack))
        {
            view._ItemViews.Add(Row(content.transform, pack, out _));
        }

        hud.gameObject.SetActive(false);
        return manager;
    }

    private static DiamondItemView Row(Engine.Scenes.Transform parent, IAPData pack, out Text caption)
    {
        var row = Picture(parent, pack.IapId, EconomyArt.Card(), Vector2.Zero, new Vector2(580f, RowHeight - 10f), sliced: true);
        var view = row.gameObject.AddComponent<DiamondItemView>();
        view._IapData = pack;
        var free = pack.TypeIap == IapEnums.TypeIap.FreePack;
        Picture(row.transform, "Glow", EconomyArt.Glow(0x6FE3FF), new Vector2(-220f, 0f), new Vector2(130f, 130f));
        Picture(row.transform, "Gem", EconomyArt.Gem(), new Vector2(-220f, 0f), new Vector2(free ? 60f : 80f, free ? 60f : 80f));
        // The invariant culture keeps the amount's format the same whatever the machine's locale.
        view._TextValue = Label(row.transform, "Value", pack.Value.ToString(CultureInfo.InvariantCulture), 40, Color.FromHex(0x8BE9FF), new Vector2(-60f, 14f), new Vector2(220f, 50f));
        caption = Label(row.transform, "Caption", free ? "" : ApplicationLanguage.GetText("Text_label_diamonds"), 22, Pale, new Vector2(-60f, -28f), new Vector2(220f, 30f), FontStyle.Normal);
        // The view must exist by now, as the button binds its DoBuy; the pack was set on it above,
        // so a press finds its data.
        var buy = Button(row.transform, "Buy", "", free ? 0x35B46Au : 0x3A7BD5u, new Vector2(190f, 0f), new Vector2(180f, 84f), view.DoBuy, 30);
        view._ButtonBuy = buy;
        view._TextPrices = LabelOf(buy);
        var sale = Picture(row.transform, "Sale", EconomyArt.Ribbon(0xD94A4A), new Vector2(190f, 50f), new Vector2(140f, 40f), sliced: true);
        view._TextSalePercents = Label(sale.transform, "Percent", "", 20, Color.white, new Vector2(0f, 4f), new Vector2(110f, 28f));
        view._TransformSale = sale.transform;
        // The cover is a child of the button and has its exact size, 180 by 84, so it follows the
        // button. It starts switched off, whereas the sale ribbon is left on here.
        var locked = Picture(buy.transform, "Locked", EconomyArt.Button(0x1B2340), Vector2.Zero, new Vector2(180f, 84f), sliced: true);
        locked.color = new Color(1f, 1f, 1f, 0.86f);
        Picture(locked.transform, "Padlock", EconomyArt.Padlock(), new Vector2(-50f, 0f), new Vector2(36f, 36f));
        view._TransformLocked = locked.transform;
        locked.gameObject.SetActive(false);
        if (free)
        {
            // The free pack's caption is its countdown, or "Claim" once it is ready.
            caption.color = Gold;
            caption.fontSize = 26;
        }

        return view;
    }
}
