/*
 * Builds the stats page, with its view and manager on the root and all visible parts under a Hud
 * that starts inactive. Title, columns and close label are created empty and stored in the view,
 * and the close button calls the manager's DisableHud.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.UI;
using Tollvane.Game.Economy.Earnings;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Economy;

/// <summary>The stats page: names on the left, figures right-aligned beside them, "Close" under both.</summary>
public static class StatsDialog
{
    public static StatsManager Build()
    {
        var root = Canvas("StatsDialog");
        var view = root.AddComponent<UIStatsManager>();
        var manager = root.AddComponent<StatsManager>();
        manager._UiStatsManager = view;

        var hud = Rect(root.transform, "Hud", Vector2.Zero, Vector2.Zero);
        hud.Stretch();
        view._TransformHud = hud.transform;
        Veil(hud.transform);
        var plate = Fitted(Picture(hud.transform, "Plate", EconomyArt.Plate(), Vector2.Zero, new Vector2(640f, 900f), sliced: true));
        view._LabelTitle = Ribbon(plate, "", 0x3F7BE0, new Vector2(0f, 440f), 420f);
        view._TextNames = Column(plate, "Names", Pale, new Vector2(-50f, 0f), TextAnchor.UpperLeft);
        view._TextValues = Column(plate, "Values", Gold, new Vector2(50f, 0f), TextAnchor.UpperRight);
        var close = Button(plate, "Close", "", 0x35B46A, new Vector2(0f, -380f), new Vector2(250f, 96f), () => manager.DisableHud(), 34);
        view._LabelClose = LabelOf(close);
        hud.gameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// The two columns overlap: 500 wide at x -50 and 50, they span -300 to 200 and -200 to 300,
    /// and opposite alignments keep their texts apart. Overflow stops long lines from wrapping,
    /// which would push names out of step with their figures.
    /// </summary>
    private static Text Column(Engine.Scenes.Transform parent, string name, Color color, Vector2 position, TextAnchor alignment)
    {
        var text = Label(parent, name, string.Empty, 25, color, position, new Vector2(500f, 700f), FontStyle.Bold);
        text.alignment = alignment;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }
}
