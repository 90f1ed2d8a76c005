/*
 * Builds the gift-code dialog in code and registers the builder under the path GiftCodeView names.
 * Build creates the root with its canvas, raycaster and view, then adds the veil, the plate and
 * the plate's contents in that order. The two buttons call the view's handlers; what a code does
 * is left to the view. Claim, close and the input take their object names from GiftCodeView's
 * constants, so keep those in use when changing the layout.
 */
using System.Numerics;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Online.GiftCode;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Common;

/// <summary>
/// The gift-code dialog's template: over the dimmed game a plate in the HUD's colours with its title, a line saying
/// what a code gives, the code field, a wide green Claim and a round close button.
/// </summary>
public static class GiftCodeTemplate
{
    private static readonly Vector2 s_plateSize = new(620f, 620f);
    private static readonly Vector2 s_fieldSize = new(520f, 100f);

    /// <summary>
    /// Passes Build itself, not its result, so registering creates no objects.
    /// </summary>
    public static void Register() => Resources.Register(GiftCodeView.GiftCodeTemplatePath, Build);

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate("GiftCode");
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().overrideSorting = true;
        root.AddComponent<GraphicRaycaster>();
        var view = root.AddComponent<GiftCodeView>();

        Veil(root.transform);
        var plate = Picture(root.transform, "Plate", EconomyArt.Plate(), new Vector2(0f, 40f), s_plateSize, sliced: true);
        // The plate takes pointer hits itself, so a tap on it does not fall through to what lies
        // behind.
        plate.raycastTarget = true;
        Fitted(plate);
        Ribbon(plate.transform, "Gift Code", 0x3A7BD5, new Vector2(0f, 290f), 470f);
        Picture(plate.transform, "Gem", EconomyArt.Glow(0x5FD7FF), new Vector2(0f, 168f), new Vector2(190f, 190f));
        Picture(plate.transform, "GemIcon", EconomyArt.Gem(), new Vector2(0f, 168f), new Vector2(104f, 104f));
        Label(plate.transform, "Subtitle", "Enter a gift code to receive diamonds.", 28, Pale, new Vector2(0f, 62f), new Vector2(540f, 44f), FontStyle.Normal);

        Field(plate.transform);

        var claim = Button(plate.transform, GiftCodeView.ClaimButtonName, "Claim", 0x35B46A, new Vector2(0f, -190f), new Vector2(460f, 112f), static () => { }, 40);
        // The button helper requires a click action, so it gets an empty one that is dropped here.
        // The real listener receives the view as its argument and captures nothing, which is why
        // the lambda can be static.
        claim.onClick.RemoveAllListeners();
        claim.onClick.AddPersistentListener(view, static v => v.OnClickClaim());

        var close = Button(plate.transform, GiftCodeView.CloseButtonName, "X", 0xD94A4A, new Vector2(272f, 290f), new Vector2(78f, 78f), static () => { }, 34);
        close.onClick.RemoveAllListeners();
        close.onClick.AddPersistentListener(view, static v => v.OnClickClose());
        return root;
    }

    // The field: a dark well with the typed code in gold, and "Enter code" while it is empty.
    private static void Field(Transform plate)
    {
        var well = Picture(plate, "CodeField", EconomyArt.Card(), new Vector2(0f, -40f), s_fieldSize, sliced: true);
        well.color = new Color(0.55f, 0.62f, 0.85f, 1f);
        // Placeholder and typed text share one rectangle, the 520 by 100 field less 40 by 10, so
        // the hint sits just where the code will appear.
        var placeholder = Label(well.transform, "Placeholder", "Enter code", 34, new Color(0.78f, 0.83f, 0.95f, 0.55f), Vector2.Zero, s_fieldSize - new Vector2(40f, 10f), FontStyle.Normal);
        placeholder.outlineWidth = 0f;
        var text = Label(well.transform, GiftCodeView.InputName, string.Empty, 38, Gold, Vector2.Zero, s_fieldSize - new Vector2(40f, 10f));
        // The input component lives on the text object, so that label must accept pointer hits for
        // a tap to reach the field.
        text.raycastTarget = true;
        var input = text.gameObject.AddComponent<InputField>();
        input.placeholder = placeholder;
    }
}
