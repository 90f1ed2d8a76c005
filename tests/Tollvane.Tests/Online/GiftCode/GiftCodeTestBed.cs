/*
 * Wires the static gateway, redeem processor and journal to a scripted bridge and gives tests
 * short calls to start a redeem, answer it and read the result. Redeem returns a list that the
 * processor's callback fills; Answer emits a RedeemResult event and steps one frame, in which the
 * handler subscribed here passes it to the processor. The script reads the bed's settable
 * properties on each call, so a test can sign out, switch accounts or refuse checkpoints halfway.
 * The constructor and Dispose both clear the static state, so two beds must not be alive at once.
 */
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.Core;
using Tollvane.Online.GiftCode;
using Tollvane.Sdk;
using Tollvane.Tests.Sdk;

namespace Tollvane.Tests.Online.GiftCode;

/// <summary>
/// The redeem path over the scripted bridge: an initialised facade signed in as "user-1", the gate open, a data
/// folder of the test's own for receipts, a message banner to read, and the processor subscribed as the host does.
/// </summary>
internal sealed class GiftCodeTestBed : IDisposable
{
    private readonly ITollvaneCloudSdk? _previousSdk = TollvaneCloudGateway.Sdk;
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate instance that the constructor
    /// added.
    /// </summary>
    private readonly SdkEventHandler _handler = static (name, payload) => TollvaneRedeemProcessor.HandleSdkEvent(name, payload);
    private readonly TempDataFolder _folder = new("tlv-giftcode-");

    public GiftCodeTestBed(bool gateOpen = true)
    {
        Sdk = new SdkTestBed
        {
            Script = bridge => bridge
                .Answer("isSignedIn", _ => SignedIn)
                .Answer("checkpointCloudLocal", _ => CheckpointSucceeds)
                .Answer("getUserId", _ => SignedIn ? UserId : string.Empty),
        };
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudDiagnostics.ResetForColdStart();
        TollvaneCloudGateway.Sdk = KilnCloudSdk.Instance;
        TollvaneCloudGateway.Board = null;
        TollvaneRedeemProcessor.ResetForTests();
        TollvaneRedeemProcessor.GrantHook = null;
        TollvaneRedeemJournal.ResetForColdStart();
        TollvaneRedeemJournal.StepHook = null;
        PlayerData.Load();
        Bridge = Sdk.Initialize();
        // Without this notice the gateway stays as the cold-start reset left it, and the processor
        // refuses redeems with SDK_NOT_READY.
        if (gateOpen)
        {
            TollvaneCloudGateway.NotifyBootstrapReady();
        }

        new GameObject("ActionEventDispatcher").AddComponent<ActionEventDispatcher>();
        Messages = new GameObject("MessageManager").AddComponent<MessageManager>();
        NimbraSdkKiln.OnEvent += _handler;
    }

    public SdkTestBed Sdk { get; }

    public ScriptedKilnBridge Bridge { get; }

    public bool SignedIn { get; set; } = true;

    public string UserId { get; set; } = "user-1";

    public bool CheckpointSucceeds { get; set; } = true;

    public MessageManager Messages { get; }

    public CapturingLogSink Logs => Sdk.Logs;

    public string DataFolder => _folder.Path;

    public string Message => Messages.Message;

    public static int Ledger => TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedRedeemsKey).Count;

    /// <summary>
    /// The reward is JSON text inside a JSON string, so it has to be parsed on its own.
    /// Granted("rdm_1", 100) carries the key "rdm_1", the redeem id "redeem_rdm_1" and the reward
    /// {"rewards":{"1":100}}, where item "1" is paid as diamonds.
    /// </summary>
    public static string Granted(string key, int diamonds, string authority = "DIRECT_GAMECENTER") =>
        Json.Object("ok", true, "errorCode", "", "message", "ok", "authorityMode", authority, "transactionKey", key,
            "redeem_id", "redeem_" + key, "rewardJson", "{\"rewards\":{\"1\":" + diamonds + "}}");

    public static string Refused(string errorCode, string? message = null) =>
        Json.Object("ok", false, "errorCode", errorCode, "message", message ?? string.Empty);

    /// <summary>Sends events from an SDK thread and steps the frame that delivers them.</summary>
    public void Deliver(params (string Name, string? Payload)[] events)
    {
        Bridge.EmitBurst(events);
        Sdk.Frame();
    }

    public void Answer(string payload) => Deliver(("RedeemResult", payload));

    /// <summary>Starts a redeem and returns the slot its outcome lands in.</summary>
    public List<TollvaneRedeemOutcome> Redeem(string code)
    {
        // A code refused locally has its outcome in the list on return; otherwise the list is
        // empty until an answer, a timeout or a cancel. Being a list, it also exposes a callback
        // that runs twice.
        var outcomes = new List<TollvaneRedeemOutcome>();
        TollvaneRedeemProcessor.Redeem(code, outcomes.Add);
        return outcomes;
    }

    public int RedeemCalls => Bridge.CallsTo("redeemCode").Length;

    public void Dispose()
    {
        // Unsubscribing comes first, so no event can reach the processor while its state is being
        // cleared.
        NimbraSdkKiln.OnEvent -= _handler;
        TollvaneRedeemProcessor.ResetForTests();
        TollvaneRedeemProcessor.GrantHook = null;
        TollvaneRedeemJournal.StepHook = null;
        TollvaneRedeemJournal.ResetForColdStart();
        TollvaneCloudGateway.ResetForColdStart();
        // Put back after the reset, so the earlier SDK is what the next user of the gateway finds.
        TollvaneCloudGateway.Sdk = _previousSdk;
        Sdk.Dispose();
        _folder.Dispose();
    }
}
