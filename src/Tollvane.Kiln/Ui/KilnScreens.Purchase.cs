/*
 * Asks the player to confirm, cancel or postpone one purchase, and passes the answer to the
 * bridge. BuildPurchase creates a single hidden sheet, which ShowPurchaseSheet refills for each
 * product, so the build must have run first. All three press methods go through Answer, which
 * closes the sheet and hands the remembered product id to the matching bridge call. Prices arrive
 * as ready text and are shown unchanged.
 */
using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Kiln.Ui;

public sealed partial class KilnScreens
{
    /// <summary>The sheet's line that no money moves on this build.</summary>
    public const string SandboxNotice = "Sandbox: no real money is charged";

    /// <summary>The sheet's line on the account's first purchase of a product.</summary>
    public const string FirstPurchaseNotice = "First purchase: double diamonds";

    private GameObject? _purchase;
    private Text? _purchaseTitle;
    private Text? _purchaseDiamonds;
    private Text? _purchasePrice;
    private Text? _purchaseFirst;
    /// <summary>
    /// Id of the product awaiting an answer: set by ShowPurchaseSheet, cleared by Answer. Null
    /// means there is nothing to answer, even if the sheet were showing.
    /// </summary>
    private string? _purchaseProduct;

    /// <summary>True while the confirmation sheet waits for the player.</summary>
    public bool IsPurchaseSheetVisible => _purchase is { activeSelf: true };

    /// <summary>The sheet's title, diamonds, price and first-purchase lines.</summary>
    public string PurchaseSheetText =>
        $"{_purchaseTitle?.text} | {_purchaseDiamonds?.text} | {_purchasePrice?.text} | {(_purchaseFirst is { gameObject.activeSelf: true } ? _purchaseFirst.text : "")}";

    /// <summary>The sheet's "Buy" button, for a press at its place on screen.</summary>
    public Button? BuyButton { get; private set; }

    /// <summary>
    /// The one sheet is reused, so every text that depends on the product is set here before the
    /// canvas is activated; otherwise the previous product's text would show.
    /// </summary>
    internal void ShowPurchaseSheet(KilnProduct product, bool firstPurchase)
    {
        _purchaseProduct = product.ProductId;
        _purchaseTitle!.text = product.Title;
        // The invariant culture keeps the grouping the same on every device: 12500 reads "12,500
        // diamonds".
        _purchaseDiamonds!.text = product.Diamonds.ToString("N0", CultureInfo.InvariantCulture) + " diamonds";
        _purchasePrice!.text = product.Price;
        _purchaseFirst!.text = FirstPurchaseNotice;
        _purchaseFirst.gameObject.SetActive(firstPurchase);

        // Without the first-purchase line the diamonds move down to the price instead of leaving a gap.
        _purchaseDiamonds.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, firstPurchase ? 24f : -4f);
        _purchase!.SetActive(true);
    }

    /// <summary>Presses "Buy".</summary>
    public void PressBuy() => Answer(static (bridge, product) => bridge.ConfirmPurchase(product));

    /// <summary>Presses "Cancel".</summary>
    public void PressCancel() => Answer(static (bridge, product) => bridge.CancelPurchase(product));

    /// <summary>Presses "Pay later".</summary>
    public void PressPayLater() => Answer(static (bridge, product) => bridge.PayLater(product));

    /// <summary>
    /// Shared path of the three buttons. The bridge and product id are handed to the callback as
    /// arguments, because the field is already cleared by the time it runs.
    /// </summary>
    private void Answer(Action<NimbraSdkKilnBridge, string> answer)
    {
        // Only the first press counts: it hides the sheet, so a second one, or a call from code
        // while no sheet is open, ends here without reaching the bridge.
        if (!IsPurchaseSheetVisible || _purchaseProduct is not { } product)
        {
            return;
        }

        // The sheet is closed and the id cleared before the bridge is called, so if that call
        // opens the sheet again for another product, nothing here undoes it afterwards.
        _purchase!.SetActive(false);
        _purchaseProduct = null;
        if (_bridge is { } bridge)
        {
            answer(bridge, product);
        }
    }

    private void BuildPurchase()
    {
        // Order 5150 puts the sheet over sign-in (5100) but under the conflict sheet (5200) and
        // the blocked screen (5300).
        _purchase = KilnUiKit.Canvas(transform, "KilnPurchaseSheet", BaseSortingOrder + 150);
        KilnUiKit.Fill(_purchase.transform, "Shade", KilnPalette.Shade);
        var card = KilnUiKit.Card(_purchase.transform, new Vector2(0f, -40f), new Vector2(600f, 740f));
        KilnUiKit.Label(card, "Store", "Nimbra Store", 26, FontStyle.Bold, KilnPalette.Muted, new Vector2(0f, 320f), new Vector2(540f, 40f));
        _purchaseTitle = KilnUiKit.Label(card, "Title", string.Empty, 46, FontStyle.Bold, KilnPalette.Text, new Vector2(0f, 260f), new Vector2(560f, 70f));
        KilnUiKit.Box(card, "Accent", new Vector2(0f, 214f), new Vector2(120f, 6f), KilnPalette.Gold, blocks: false);
        Gem(card, new Vector2(0f, 124f));
        // The height of 24 fits the case where the first-purchase line shows below at -30;
        // ShowPurchaseSheet chooses between 24 and -4 each time.
        _purchaseDiamonds = KilnUiKit.Label(card, "Diamonds", string.Empty, 40, FontStyle.Bold, KilnPalette.Gold, new Vector2(0f, 24f), new Vector2(560f, 60f));
        _purchaseFirst = KilnUiKit.Label(card, "First", FirstPurchaseNotice, 28, FontStyle.Bold, Color.FromHex(0x5BE37D), new Vector2(0f, -30f), new Vector2(560f, 44f));
        _purchasePrice = KilnUiKit.Label(card, "Price", string.Empty, 54, FontStyle.Bold, KilnPalette.Text, new Vector2(0f, -96f), new Vector2(560f, 76f));
        KilnUiKit.Label(card, "Sandbox", SandboxNotice, 24, FontStyle.Normal, KilnPalette.Muted, new Vector2(0f, -150f), new Vector2(560f, 40f));
        BuyButton = KilnUiKit.Button(card, "Buy", "Buy", new Vector2(130f, -232f), new Vector2(250f, 92f), KilnPalette.Gold, KilnPalette.GoldText, PressBuy);
        KilnUiKit.Button(card, "Cancel", "Cancel", new Vector2(-130f, -232f), new Vector2(250f, 92f), KilnPalette.Blue, KilnPalette.Text, PressCancel);
        var later = KilnUiKit.Button(card, "PayLater", "Pay later", new Vector2(0f, -316f), new Vector2(200f, 50f), KilnPalette.Inset, KilnPalette.Muted, PressPayLater);
        later.GetComponentInChildren<Text>()!.fontSize = 24;
        _purchase.SetActive(false);
    }

    // A cut gem: a turned square in two blues with a bright facet at its top.
    private static void Gem(Transform card, Vector2 position)
    {
        // The rim and body share a centre and a 45-degree turn, so the 100 and 78 sides leave an
        // even border of 11 on each side. Turned, the rim spans about 141 from corner to corner,
        // which matters when moving its neighbours.
        var rim = KilnUiKit.Box(card, "Gem", position, new Vector2(100f, 100f), Color.FromHex(0x2E9BEA), blocks: false);
        rim.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        var body = KilnUiKit.Box(card, "GemBody", position, new Vector2(78f, 78f), Color.FromHex(0x66D9FF), blocks: false);
        body.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        var facet = KilnUiKit.Box(card, "GemFacet", position + new Vector2(-12f, 14f), new Vector2(30f, 30f), new Color(1f, 1f, 1f, 0.75f), blocks: false);
        facet.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
    }
}
