/*
 * Sets up the purchase path for one test and takes it down again. The constructor scripts the
 * bridge, resets the gateway, diagnostics and processor, loads catalog and player data, starts the
 * SDK and subscribes the processor last. Tests then call Deliver and read Message, Ledger, Logs or
 * Finishes. Much of this state is static, so two beds must not be alive at the same time and each
 * must be disposed.
 */
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.Commerce;
using Tollvane.Online.Core;
using Tollvane.Sdk;
using Tollvane.Tests.Sdk;

namespace Tollvane.Tests.Online.Commerce;

/// <summary>
/// The purchase path over the scripted bridge: an initialised facade whose bridge is signed in and can pay, the
/// gate open, the shipped catalog, a message banner to read, and the processor subscribed as the host does.
/// </summary>
internal sealed class CommerceTestBed : IDisposable
{
    public const string Verified = "PurchaseVerified";

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the SDK from before the
    /// bed replaced it.
    /// </summary>
    private readonly ITollvaneCloudSdk? _previousSdk = TollvaneCloudGateway.Sdk;
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added; a second lambda
    /// with the same body would not match it.
    /// </summary>
    private readonly SdkEventHandler _handler = static (name, payload) => TollvanePurchaseProcessor.HandleSdkEvent(name, payload);

    public CommerceTestBed(bool signedIn = true, bool canPay = true, bool gateOpen = true)
    {
        // The lambdas read the properties when they run, so a test can change SignedIn, CanPay or
        // CheckpointSucceeds later and alter the next answer. The user id is fixed.
        Sdk = new SdkTestBed
        {
            Script = bridge => bridge
                .Answer("isSignedIn", _ => SignedIn)
                .Answer("canUsePayments", _ => CanPay)
                .Answer("checkpointCloudLocal", _ => CheckpointSucceeds)
                .Answer("getUserId", "user-1"),
        };
        SignedIn = signedIn;
        CanPay = canPay;
        // The resets come before the assignments, so they can't undo them.
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudDiagnostics.ResetForColdStart();
        TollvaneCloudGateway.Sdk = KilnCloudSdk.Instance;
        TollvaneCloudGateway.Board = null;
        TollvanePurchaseProcessor.ClearInFlight();
        TollvanePurchaseProcessor.CommitHook = null;
        RechargeProductCatalog.Instance = ShippedCatalog();
        PlayerData.Load();
        Bridge = Sdk.Initialize();
        if (gateOpen)
        {
            TollvaneCloudGateway.NotifyBootstrapReady();
        }

        // The banner has to exist before the processor is subscribed, so that the first event
        // already has somewhere to show its message.
        SceneCommonFixture();
        NimbraSdkKiln.OnEvent += _handler;
    }

    public SdkTestBed Sdk { get; }

    public ScriptedKilnBridge Bridge { get; }

    public bool SignedIn { get; set; }

    public bool CanPay { get; set; }

    public bool CheckpointSucceeds { get; set; } = true;

    public MessageManager Messages { get; private set; } = null!;

    public CapturingLogSink Logs => Sdk.Logs;

    /// <summary>The banner's last text; empty while none was shown.</summary>
    public string Message => Messages.Message;

    public static RechargeProductCatalog ShippedCatalog() =>
        RechargeProductCatalog.Load(File.ReadAllText(Path.Combine(ShippedAssets.Directory, "Config", "RechargeProductCatalog.json")));

    public static string VerifiedPayload(string key, string productId = "small_diamonds_packs", string rewardJson = "{}", string authority = "DIRECT_GAMECENTER") =>
        Json.Object("transactionKey", key, "productId", productId, "rewardJson", rewardJson, "authorityMode", authority, "source", "purchase");

    /// <summary>
    /// Read from the gateway at each access, so it follows the store currently in use.
    /// </summary>
    public static int Ledger => TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedTransactionsKey).Count;

    /// <summary>Sends events from an SDK thread and steps the frame that delivers them.</summary>
    public void Deliver(params (string Name, string? Payload)[] events)
    {
        Bridge.EmitBurst(events);
        Sdk.Frame();
    }

    /// <summary>
    /// Joins the two arguments of each call in call order, giving for example "txn_a:True".
    /// </summary>
    public string[] Finishes() =>
        [.. Bridge.CallsTo("finishPurchase").Select(static c => c.Args[0] + ":" + c.Args[1])];

    public void Dispose()
    {
        // Unsubscribing first keeps events away from the processor while its state is cleared. The
        // earlier SDK is put back after the reset, and the scripted one goes last.
        NimbraSdkKiln.OnEvent -= _handler;
        TollvanePurchaseProcessor.ClearInFlight();
        TollvanePurchaseProcessor.CommitHook = null;
        RechargeProductCatalog.Instance = ShippedCatalog();
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = _previousSdk;
        Sdk.Dispose();
    }

    private void SceneCommonFixture()
    {
        new GameObject("ActionEventDispatcher").AddComponent<ActionEventDispatcher>();
        Messages = new GameObject("MessageManager").AddComponent<MessageManager>();
    }
}
