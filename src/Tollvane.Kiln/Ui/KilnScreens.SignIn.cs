/*
 * Lets the player go on as a guest or sign in with an account code. One canvas holds two panels,
 * _choices and _codeEntry, and the methods that switch them keep just one active; ShowSignIn
 * always starts from the choices. A typed code is checked here first and reaches the bridge only
 * if AccountCodes.Normalize accepts it. Starting a sign-in doesn't close the screen: it stays
 * until HideSignIn is called, so that progress and errors can appear on the shared _signInError
 * line. BuildSignIn must run before the rest, as KilnScreens.Create ensures.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.GameCenter.Store;

namespace Tollvane.Kiln.Ui;

public sealed partial class KilnScreens
{
    private GameObject? _signIn;
    private GameObject? _choices;
    private GameObject? _codeEntry;
    private GameObject? _notNow;
    private Text? _signInError;
    private Text? _currentAccount;
    private Text? _gameCenter;
    private InputField? _codeField;

    /// <summary>True while the sign-in screen shows.</summary>
    public bool IsSignInVisible => _signIn is { activeSelf: true };

    /// <summary>True while the sign-in screen shows the account-code field.</summary>
    public bool IsCodeEntryVisible => IsSignInVisible && _codeEntry is { activeSelf: true };

    /// <summary>The line under the card that names the game center the screen signs in to.</summary>
    public string GameCenterLine => _gameCenter?.text ?? string.Empty;

    /// <summary>The line that names the signed-in account and its code; empty when no one is signed in.</summary>
    public string CurrentAccountLine => _currentAccount?.text ?? string.Empty;

    /// <summary>The error line under the sign-in choices; empty when none.</summary>
    public string SignInError => _signInError?.text ?? string.Empty;

    /// <summary>
    /// Resets what an earlier visit left behind: the open panel, the message and the account line.
    /// The "Not now" button appears only when cancelable is true, so without it the player has no
    /// button that just dismisses the screen.
    /// </summary>
    internal void ShowSignIn(bool cancelable)
    {
        _choices!.SetActive(true);
        _codeEntry!.SetActive(false);
        _notNow!.SetActive(cancelable);
        _signInError!.text = string.Empty;
        // The order of the arms matters: the first needs a non-empty code, the second takes an
        // account whose code is null or empty and leaves the code out, and the last covers no
        // account or no bridge.
        _currentAccount!.text = _bridge?.Account switch
        {
            { AccountCode.Length: > 0 } account => $"Playing as {account.DisplayName} · code {AccountCodes.Format(account.AccountCode)}",
            { } account => $"Playing as {account.DisplayName}",
            null => string.Empty,
        };
        _gameCenter!.text = _bridge is { } bridge ? "Game center: " + bridge.GameCenterName : string.Empty;
        _signIn!.SetActive(true);
    }

    /// <summary>
    /// Sets the colour as well as the text, because PressSignInWithCode leaves the line muted. The
    /// open panel and the typed code are left alone, so the player can correct the code and try
    /// again.
    /// </summary>
    internal void ShowSignInError(string message)
    {
        _signInError!.color = KilnPalette.Error;
        _signInError.text = message;
    }

    /// <summary>
    /// Also the handler of "Not now". It only hides the canvas; panels and texts keep their state
    /// until ShowSignIn resets them.
    /// </summary>
    internal void HideSignIn() => _signIn!.SetActive(false);

    /// <summary>Presses "Continue as guest".</summary>
    public void PressContinueAsGuest()
    {
        _signInError!.text = string.Empty;
        _bridge?.ContinueAsGuest();
    }

    /// <summary>Presses "Use account code": shows the code field.</summary>
    public void PressUseAccountCode()
    {
        _signInError!.text = string.Empty;
        _choices!.SetActive(false);
        _codeEntry!.SetActive(true);
        // Drops a code left from an earlier try. The panel is already active at this point, so the
        // field is on screen when it takes the focus.
        _codeField!.text = string.Empty;
        _codeField.ActivateInputField();
    }

    /// <summary>Types <paramref name="code"/> into the code field and presses "Sign in".</summary>
    public void SubmitAccountCode(string code)
    {
        _codeField!.text = code;
        PressSignInWithCode();
    }

    private void PressSignInWithCode()
    {
        // Normalize only decides whether to go on; the bridge receives the text as typed, not the
        // normalized form.
        var typed = _codeField!.text;
        if (AccountCodes.Normalize(typed) is null)
        {
            ShowSignInError(UnknownCodeMessageFor(typed));
            return;
        }

        // The error line doubles as the progress line, muted so that it doesn't read as a failure.
        // It is set before the bridge call, so an error reported during that call is not
        // overwritten.
        _signInError!.color = KilnPalette.Muted;
        _signInError.text = "Signing in…";
        _bridge?.UseAccountCode(typed);
    }

    /// <summary>
    /// Blank input, such as "" or "  ", gets a hint on what to type; other rejected text gets the
    /// bridge's unknown-code message.
    /// </summary>
    private static string UnknownCodeMessageFor(string typed) =>
        string.IsNullOrWhiteSpace(typed) ? "Type the 12-character code of your account." : NimbraSdkKilnBridge.UnknownCodeMessage;

    /// <summary>
    /// Leaves the field's text in place, since PressUseAccountCode empties it when the panel opens
    /// again.
    /// </summary>
    private void PressBack()
    {
        _signInError!.text = string.Empty;
        _codeEntry!.SetActive(false);
        _choices!.SetActive(true);
    }

    private void BuildSignIn()
    {
        // Order 5100 is the lowest of the four full screens, so the purchase, conflict and blocked
        // screens all draw over this one.
        _signIn = KilnUiKit.Canvas(transform, "KilnSignIn", BaseSortingOrder + 100);
        KilnUiKit.Fill(_signIn.transform, "Shade", KilnPalette.Shade);
        var card = KilnUiKit.Card(_signIn.transform, new Vector2(0f, 10f), new Vector2(620f, 620f));
        KilnUiKit.Label(card, "Title", "Sign in", 54, FontStyle.Bold, KilnPalette.Text, new Vector2(0f, 240f), new Vector2(560f, 80f));
        KilnUiKit.Box(card, "Accent", new Vector2(0f, 192f), new Vector2(120f, 6f), KilnPalette.Gold, blocks: false);
        _currentAccount = KilnUiKit.Label(card, "Current", string.Empty, 24, FontStyle.Normal, KilnPalette.Muted, new Vector2(0f, 152f), new Vector2(580f, 40f));

        // An empty container lets one SetActive call switch the whole panel. It is stretched over
        // the card, while the title, account line, error line and "Not now" sit on the card itself
        // and so stay visible in both panels.
        _choices = new GameObject("Choices");
        _choices.transform.SetParent(card, false);
        _choices.AddComponent<RectTransform>().Stretch();
        KilnUiKit.Label(_choices.transform, "Lead", "Play on as a guest on this device, or bring your progress from another device with its account code.", 28, FontStyle.Normal, KilnPalette.Muted, new Vector2(0f, 78f), new Vector2(540f, 110f));
        KilnUiKit.Button(_choices.transform, "ContinueAsGuest", "Continue as guest", new Vector2(0f, -38f), new Vector2(480f, 96f), KilnPalette.Gold, KilnPalette.GoldText, PressContinueAsGuest);
        KilnUiKit.Button(_choices.transform, "UseAccountCode", "Use account code", new Vector2(0f, -148f), new Vector2(480f, 96f), KilnPalette.Blue, KilnPalette.Text, PressUseAccountCode);

        _codeEntry = new GameObject("CodeEntry");
        _codeEntry.transform.SetParent(card, false);
        _codeEntry.AddComponent<RectTransform>().Stretch();
        KilnUiKit.Label(_codeEntry.transform, "Lead", "Type the account code shown on your other device.", 28, FontStyle.Normal, KilnPalette.Muted, new Vector2(0f, 96f), new Vector2(540f, 80f));
        // Unlike the decorative boxes, this one doesn't pass blocks: false, as it is the input
        // field's target graphic and has to take the press.
        var field = KilnUiKit.Box(_codeEntry.transform, "CodeField", new Vector2(0f, 6f), new Vector2(480f, 90f), KilnPalette.Inset);
        _codeField = field.gameObject.AddComponent<InputField>();
        // Room for 12 code characters plus the two hyphens of the placeholder's pattern: 4 + 1 + 4
        // + 1 + 4 = 14.
        _codeField.characterLimit = 14;
        _codeField.caretColor = KilnPalette.Gold;
        _codeField.customCaretColor = true;
        _codeField.targetGraphic = field;
        _codeField.textComponent = KilnUiKit.Label(field.transform, "Text", string.Empty, 40, FontStyle.Bold, KilnPalette.Text, Vector2.Zero, new Vector2(440f, 80f));
        _codeField.placeholder = KilnUiKit.Label(field.transform, "Placeholder", "XXXX-XXXX-XXXX", 40, FontStyle.Bold, new Color(1f, 1f, 1f, 0.25f), Vector2.Zero, new Vector2(440f, 80f));
        _codeField.onEndEdit.AddListener(_ => { });
        KilnUiKit.Button(_codeEntry.transform, "SignInWithCode", "Sign in", new Vector2(120f, -124f), new Vector2(230f, 90f), KilnPalette.Gold, KilnPalette.GoldText, PressSignInWithCode);
        KilnUiKit.Button(_codeEntry.transform, "Back", "Back", new Vector2(-120f, -124f), new Vector2(230f, 90f), KilnPalette.Blue, KilnPalette.Text, PressBack);
        _codeEntry.SetActive(false);

        _signInError = KilnUiKit.Label(card, "Error", string.Empty, 28, FontStyle.Bold, KilnPalette.Error, new Vector2(0f, -222f), new Vector2(560f, 50f));
        // Parented to the canvas rather than the card, because it sits below the card's lower edge
        // at 10 - 310 = -300.
        _gameCenter = KilnUiKit.Label(_signIn.transform, "GameCenter", string.Empty, 22, FontStyle.Normal, KilnPalette.Muted, new Vector2(0f, -350f), new Vector2(620f, 36f));
        _notNow = KilnUiKit.Button(card, "NotNow", "Not now", new Vector2(0f, -274f), new Vector2(200f, 52f), KilnPalette.Inset, KilnPalette.Muted, HideSignIn).gameObject;
        _signIn.SetActive(false);
    }
}
