/*
 * Shows a single gift-code dialog and drives one redeem at a time through it. OpenView builds the
 * view through TollvaneOnlineUiHost, or reuses the live one, then EnableHud shows it; CloseView
 * undoes this and drops the static references. OnClickClaim sets isRedeeming and locks the
 * controls before calling TollvaneRedeemProcessor, and HandleRedeemFinished unlocks them. Between
 * OnEnable and OnDisable the dialog also follows the processor's InteractionStateChanged event.
 */
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Core;
using Tollvane.Game.UI.Hud;
using EngineLog = Tollvane.Engine.Logging.Log;

namespace Tollvane.Online.GiftCode;

/// <summary>
/// The gift-code dialog: made on demand from its template on the online overlay, over everything, with the board
/// untouchable while it is open. Claim hands the code to the redeem processor; the controls wait while a redeem
/// runs, the dialog cannot close until its outcome has arrived, and every outcome is shown in the message toast.
/// </summary>
public sealed class GiftCodeView : Behaviour, IDialog
{
    public const string GiftCodeTemplatePath = "UI/Common/GiftCode";
    public const string ClaimButtonName = "ClaimBtn";
    public const string InputName = "GiftCodeText";
    public const string CloseButtonName = "CloseBtn";

    #pragma warning disable IDE1006 // named as the design names this state
    private static GameObject? myView;
    private static GiftCodeView? instance;

    private InputField? giftCodeInput;
    private Button? claimButton;
    private Button? _closeButton;
    /// <summary>
    /// Set from a claim until its outcome arrives; it covers this dialog's own redeem, while the
    /// processor's IsRedeeming also covers one started elsewhere.
    /// </summary>
    private bool isRedeeming;
    #pragma warning restore IDE1006
    private bool _subscribed;

    // Made per live dialog: a copy of the template must not call back into the template.
    private Action<bool>? _interactionHandler;
    private Action<TollvaneRedeemOutcome>? _finishedHandler;

    static GiftCodeView() => Tollvane.Engine.Core.EngineState.AddResetHandler(static () =>
    {
        myView = null;
        instance = null;
    });

    /// <summary>The open dialog, or null.</summary>
    public static GiftCodeView? Instance => instance is { IsDestroyed: false } live ? live : null;

    public InputField? GiftCodeInput => giftCodeInput;

    public Button? ClaimButton => claimButton;

    public bool IsWaitingForOutcome => isRedeeming;

    public static void OpenView()
    {
        // The fields can still hold a destroyed object, so destruction is checked as well as null;
        // a live dialog skips the build and is only shown again.
        if (myView is null || myView.IsDestroyed || Instance is null)
        {
            var view = TollvaneOnlineUiHost.EnsureInstance().InstantiateView(GiftCodeTemplatePath);
            if (view is null)
            {
                return;
            }

            // CloseView finds the dialog through its component, so a copy without one is destroyed
            // here and the static fields are left as they were.
            if (view.GetComponent<GiftCodeView>() is not { } component)
            {
                EngineLog.Error("[TLV][GiftCode] the template '" + GiftCodeTemplatePath + "' has no GiftCodeView");
                DestroyImmediate(view);
                return;
            }

            myView = view;
            instance = component;
        }

        instance!.EnableHud();
    }

    /// <summary>
    /// Closes at once, without asking whether a redeem is running; that check is in OnClickClose.
    /// With no live dialog it does nothing.
    /// </summary>
    public static void CloseView()
    {
        if (Instance is not { } view)
        {
            return;
        }

        view.DisableHud();
        Destroy(view.gameObject);
        // Cleared here rather than left to OnDestroy, so an OpenView that follows directly builds
        // a new dialog.
        myView = null;
        instance = null;
    }

    /// <summary>
    /// Activates the object first, since FocusInput skips a field that is not active and enabled.
    /// Repeating it on an open dialog moves any canvases in it to new, higher sorting orders.
    /// </summary>
    public void EnableHud()
    {
        gameObject.SetActive(true);
        TollvaneOnlineUiHost.Instance?.BringToFront(gameObject);
        ApplicationManager.Instance?.SetDialog(this);
        GameManager.Instance?.DisableTouch();
        FocusInput();
    }

    public void DisableHud()
    {
        ApplicationManager.Instance?.UnSetDialog(this);
        GameManager.Instance?.EnableTouch();
        gameObject.SetActive(false);
    }

    public void OnClickClaim()
    {
        // Submitting from the input field also lands here, so this guard, and not only the
        // disabled button, keeps a second redeem from starting.
        if (isRedeeming || TollvaneRedeemProcessor.IsRedeeming)
        {
            return;
        }

        // Trimming comes first, so a code of only spaces is reported as empty and outer spaces do
        // not count towards the length; a missing input field also reads as empty.
        string code = giftCodeInput?.text.Trim() ?? string.Empty;
        if (code.Length == 0)
        {
            ShowMessage(TollvaneRedeemProcessor.MessageEmpty);
            FocusInput();
            return;
        }

        if (code.Length > TollvaneRedeemProcessor.MaxCodeLength)
        {
            ShowMessage(TollvaneRedeemProcessor.MessageTooLong);
            FocusInput();
            return;
        }

        // Set before the call, because an outcome delivered during Redeem clears the flag; setting
        // it afterwards would leave the dialog locked.
        isRedeeming = true;
        SetControls(false);
        TollvaneRedeemProcessor.Redeem(code, _finishedHandler ??= HandleRedeemFinished);
    }

    public void OnClickClose()
    {
        if (isRedeeming || TollvaneRedeemProcessor.IsRedeeming)
        {
            return;
        }

        CloseView();
    }

    protected override void Awake()
    {
        _interactionHandler = HandleInteractionStateChanged;
        _finishedHandler = HandleRedeemFinished;
        claimButton = FindByName(gameObject, ClaimButtonName)?.GetComponent<Button>();
        _closeButton = FindByName(gameObject, CloseButtonName)?.GetComponent<Button>();
        SetUpInput();
    }

    protected override void Start() => FocusInput();

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        // An old dialog may be destroyed after a new one has been opened, and must not clear the
        // new one's references.
        if (ReferenceEquals(instance, this))
        {
            myView = null;
            instance = null;
        }
    }

    private void SetUpInput()
    {
        var holder = FindByName(gameObject, InputName);
        var label = holder?.GetComponent<Text>();
        // Without the named object or its label giftCodeInput stays null: the dialog still opens,
        // but a claim ends at the empty-code message.
        if (holder is null || label is null)
        {
            EngineLog.Error("[TLV][GiftCode] the template has no '" + InputName + "' with a text label; the dialog takes no code");
            return;
        }

        var input = holder.GetComponent<InputField>() ?? holder.AddComponent<InputField>();
        input.textComponent = label;
        input.targetGraphic = label;
        input.lineType = InputField.LineType.SingleLine;
        input.contentType = InputField.ContentType.Standard;
        input.characterLimit = TollvaneRedeemProcessor.MaxCodeLength;
        input.shouldHideMobileInput = false;
        input.customCaretColor = true;
        input.caretColor = new Color(1f, 1f, 1f, 1f);
        input.selectionColor = new Color(1f, 1f, 1f, 0.3f);
        input.onSubmit.AddListener(_ => OnClickClaim());
        giftCodeInput = input;
    }

    /// <summary>
    /// Treats a null outcome as a failure. Success empties the field, while failure keeps the typed
    /// code and focuses it for correction.
    /// </summary>
    private void HandleRedeemFinished(TollvaneRedeemOutcome? outcome)
    {
        isRedeeming = false;
        SetControls(true);
        if (outcome is { Success: true })
        {
            ShowMessage(string.IsNullOrWhiteSpace(outcome.Message) ? "Rewards have been delivered: " + outcome.RewardSummary : outcome.Message);
            if (giftCodeInput is not null)
            {
                giftCodeInput.text = string.Empty;
                giftCodeInput.DeactivateInputField();
            }

            return;
        }

        ShowMessage(outcome is null || string.IsNullOrWhiteSpace(outcome.Message) ? TollvaneRedeemOutcome.GeneralMessage : outcome.Message);
        FocusInput();
    }

    /// <summary>
    /// If true arrives while this dialog's own redeem is pending, the result is still false and the
    /// controls stay locked until HandleRedeemFinished.
    /// </summary>
    private void HandleInteractionStateChanged(bool interactable) => SetControls(interactable && !isRedeeming);

    private void SetControls(bool interactable)
    {
        if (claimButton is not null)
        {
            claimButton.interactable = interactable;
        }

        if (_closeButton is not null)
        {
            _closeButton.interactable = interactable;
        }

        if (giftCodeInput is not null)
        {
            giftCodeInput.interactable = interactable;
        }
    }

    private void FocusInput()
    {
        if (giftCodeInput is { isActiveAndEnabled: true } input)
        {
            input.ActivateInputField();
        }
    }

    private void Subscribe()
    {
        if (!_subscribed)
        {
            TollvaneRedeemProcessor.InteractionStateChanged += _interactionHandler ??= HandleInteractionStateChanged;
            _subscribed = true;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            // Delegates compare by target and method, so this removes the handler even if Awake
            // has since put a new delegate in the field.
            TollvaneRedeemProcessor.InteractionStateChanged -= _interactionHandler!;
            _subscribed = false;
        }
    }

    private static void ShowMessage(string message)
    {
        if (MessageManager.InstanceAwake() is { } messages)
        {
            messages.ShowMessage(message);
        }
        else
        {
            EngineLog.Info("[TLV][GiftCode] " + message);
        }
    }

    // Depth first: the object itself, then each child in order.
    private static GameObject? FindByName(GameObject root, string name)
    {
        if (root.name == name)
        {
            return root;
        }

        // The first match wins, so a later object with the same name is not reached.
        for (int i = 0; i < root.transform.childCount; i++)
        {
            if (FindByName(root.transform.GetChild(i).gameObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
