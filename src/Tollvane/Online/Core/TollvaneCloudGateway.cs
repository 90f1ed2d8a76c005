using System.Globalization;
using Tollvane.Engine.Core;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Game.State;
using EngineLog = Tollvane.Engine.Logging.Log;

namespace Tollvane.Online.Core;

/// <summary>
/// Bookkeeper between the game's local writes and the SDK's cloud save: per-bucket modification stamps, cloud
/// requests merged into one SDK call a frame behind the write gate, projection scopes that suppress both, local
/// checkpoints, and the account-scoped records the snapshot carries (owner, schema marker, ledgers).
/// Main thread only.
/// </summary>
public static class TollvaneCloudGateway
{
    public const string BucketKeyPrefix = "TollvaneCloud.bucket.";
    public const string OwnerUserIdKey = "TollvaneCloud.ownerUserId";
    public const string SchemaVersionKey = "TollvaneCloud.schemaVersion";
    public const string ProcessedTransactionsKey = "TollvaneCloud.processedTransactions";
    public const string ProcessedRedeemsKey = "TollvaneCloud.processedRedeems";

    /// <summary>The local schema marker of the current layout.</summary>
    public const int CurrentSchemaVersion = 4;

    public const int BucketCount = 7;

    private const string DefaultReason = "business_change";
    private const string CompletedBusinessReason = "completed_business";
    private const double FlushRetryDelaySeconds = 5.0;
    private const char LedgerSeparator = ';';

    private static readonly string[] s_bucketNames = ["wallet", "board", "shop", "missions", "timers", "levelState", "settings"];
    private static readonly string[] s_bucketKeys = Array.ConvertAll(s_bucketNames, name => BucketKeyPrefix + name);

    #pragma warning disable IDE1006 // named as the design names this state
    private static bool pendingDirty;
    private static bool pendingImmediate;
    private static bool flushing;
    private static string pendingReason = DefaultReason;
    private static double nextCheckpointRetry;
    private static int projectionDepth;
    private static bool bootstrapReady;
    private static string lastSyncState = "none";
    private static double lastSyncStateRealtime;
    #pragma warning restore IDE1006

    /// <summary>The SDK the gateway hands its requests to: the SDK facade unless a test replaces it; absent gives the no-bridge answers.</summary>
    public static ITollvaneCloudSdk? Sdk { get; set; } = Tollvane.Sdk.KilnCloudSdk.Instance;

    /// <summary>The board controller while one exists; absent means the state can always be captured.</summary>
    public static ITollvaneCloudBoard? Board { get; set; }

    // The board is a scene object: an engine reset forgets it without destroying it, so the gateway must forget it too.
    static TollvaneCloudGateway() => EngineState.AddResetHandler(static () => Board = null);

    public static bool IsProjecting => projectionDepth > 0;

    public static int ProjectionDepth => projectionDepth;

    public static bool IsCloudWriteGateOpen => bootstrapReady;

    public static bool IsBootstrapReady => bootstrapReady;

    /// <summary>Always false: no failure closes the gate; a failed flush only postpones the next attempt.</summary>
    public static bool IsCloudFailureLatched => false;

    public static string LastGateReason => bootstrapReady ? "sdk_managed_backup" : "bootstrap";

    /// <summary>True unless a board controller exists and its board is half-way through a change.</summary>
    public static bool CanCapture => Board is not { } board || board.CanCommitBoard;

    public static string CurrentUserId => Sdk?.GetUserId() ?? string.Empty;

    public static bool IsSignedIn => Sdk?.IsSignedIn() ?? false;

    /// <summary>The SDK is not asked while the gate is closed.</summary>
    public static bool CanUsePayments => bootstrapReady && Sdk is { } sdk && sdk.IsSignedIn() && sdk.CanUsePayments();

    public static string LastSyncState => lastSyncState;

    public static double LastSyncStateRealtime => lastSyncStateRealtime;

    /// <summary>A cloud update has been requested and not yet handed to the SDK.</summary>
    internal static bool IsDirtyPending => pendingDirty;

    internal static bool IsImmediatePending => pendingImmediate;

    internal static string PendingReason => pendingReason;

    public static string BucketName(TollvaneCloudBucket bucket)
    {
        var index = (int)bucket;
        return (uint)index < BucketCount ? s_bucketNames[index] : index.ToString(CultureInfo.InvariantCulture);
    }

    public static string BucketTimestampKey(TollvaneCloudBucket bucket)
    {
        var index = (int)bucket;
        return (uint)index < BucketCount ? s_bucketKeys[index] : BucketKeyPrefix + BucketName(bucket);
    }

    /// <summary>Stamps one bucket with a time strictly after its previous stamp and requests a deferred cloud update.</summary>
    public static void Touch(TollvaneCloudBucket bucket, string? reason)
    {
        if (IsProjecting)
        {
            LogJoined("touch_suppressed", BucketName(bucket), ":", reason);
            return;
        }

        var now = TollvaneCloudDiagnostics.UnixSeconds();
        var previous = ReadBucketTimestamp(bucket);

        // Within one second, or after the device clock went back, the stamp still moves forward.
        var next = previous < now ? now : previous + 1;
        Preferences.SetString(BucketTimestampKey(bucket), next.ToString(CultureInfo.InvariantCulture));

        // A save can come every few frames in play: its line is written from characters, not made into a string.
        Span<char> detail = stackalloc char[TollvaneCloudDiagnostics.StackLineLength];
        if (detail.TryWrite(CultureInfo.InvariantCulture, $"{BucketName(bucket)}:{reason} {previous}->{next}", out var written))
        {
            TollvaneCloudDiagnostics.Log("touch", detail[..written]);
        }
        else
        {
            TollvaneCloudDiagnostics.Log("touch", string.Create(CultureInfo.InvariantCulture, $"{BucketName(bucket)}:{reason} {previous}->{next}"));
        }

        MarkDirty(reason);
    }

    /// <summary>Touches each bucket in order; an absent or empty list does nothing.</summary>
    public static void Touch(string? reason, params ReadOnlySpan<TollvaneCloudBucket> buckets)
    {
        foreach (var bucket in buckets)
        {
            Touch(bucket, reason);
        }
    }

    /// <summary>Requests a deferred cloud update; ignored inside a projection scope.</summary>
    public static void MarkDirty(string? reason)
    {
        if (IsProjecting)
        {
            return;
        }

        pendingDirty = true;
        pendingReason = string.IsNullOrEmpty(reason) ? DefaultReason : reason;
    }

    /// <summary>Requests an immediate cloud save; ignored inside a projection scope.</summary>
    public static void SaveNow(string? reason)
    {
        if (IsProjecting)
        {
            return;
        }

        MarkDirty(reason);
        pendingImmediate = true;
    }

    /// <summary>
    /// Hands the pending request to the SDK as one call when the gate is open, no scope is open, the board can be
    /// captured and no retry delay runs. Called once a frame after every update, and when the application stops.
    /// </summary>
    public static void FlushPending()
    {
        if (!bootstrapReady || !pendingDirty || flushing || IsProjecting || !CanCapture
            || Time.realtimeSinceStartup < nextCheckpointRetry)
        {
            return;
        }

        flushing = true;
        try
        {
            PersistCompletedBusiness();
            if (!CanCapture)
            {
                return;
            }

            if (pendingImmediate)
            {
                Sdk?.SaveCloudNow(pendingReason);
            }
            else
            {
                Sdk?.MarkCloudDirty(pendingReason);
            }

            pendingDirty = false;
            pendingImmediate = false;
        }
        catch (Exception exception)
        {
            nextCheckpointRetry = Time.realtimeSinceStartup + FlushRetryDelaySeconds;
            EngineLog.Error("[TLV][Cloud] checkpoint retained for retry: " + exception.GetType().Name);
        }
        finally
        {
            flushing = false;
        }
    }

    /// <summary>Persists completed business and asks the SDK for a local checkpoint; false when it could not.</summary>
    public static bool CheckpointNow()
    {
        if (IsProjecting || !CanCapture)
        {
            return false;
        }

        try
        {
            PersistCompletedBusiness();
            return CanCapture && (Sdk?.CheckpointCloudLocal() ?? false);
        }
        catch (Exception exception)
        {
            EngineLog.Error("[TLV][Cloud] local checkpoint failed: " + exception.GetType().Name);
            return false;
        }
    }

    /// <summary>Writes the player state and the board record, then flushes the preference store to disk.</summary>
    /// <exception cref="InvalidOperationException">"BOARD_TRANSACTION_BUSY" while the board is half-way through a change.</exception>
    public static void PersistCompletedBusiness()
    {
        if (!CanCapture)
        {
            throw new InvalidOperationException("BOARD_TRANSACTION_BUSY");
        }

        if (Board is { BoardInitialized: true } board)
        {
            EnterProjection(CompletedBusinessReason);
            try
            {
                PlayerData.Save();
                board.CommitBoard();
            }
            finally
            {
                ExitProjection(CompletedBusinessReason);
            }
        }

        Preferences.Save();
    }

    /// <summary>Runs the action inside a projection scope, leaving the scope also when it throws.</summary>
    public static void RunProjection(string? reason, Action? action)
    {
        if (action is null)
        {
            return;
        }

        EnterProjection(reason);
        try
        {
            action();
        }
        finally
        {
            ExitProjection(reason);
        }
    }

    public static void EnterProjection(string? reason)
    {
        if (projectionDepth++ == 0)
        {
            LogJoined("projection_enter", reason, " gate=", LastGateReason);
        }
    }

    // The flush after every coin landing saves the player inside a projection scope: its lines are written from
    // characters, not made into strings.
    private static void LogJoined(string stage, string? first, string separator, string? second)
    {
        Span<char> detail = stackalloc char[TollvaneCloudDiagnostics.StackLineLength];
        if (detail.TryWrite($"{first}{separator}{second}", out var written))
        {
            TollvaneCloudDiagnostics.Log(stage, detail[..written]);
        }
        else
        {
            TollvaneCloudDiagnostics.Log(stage, string.Concat(first, separator, second));
        }
    }

    /// <summary>Leaves one scope; an exit without an enter keeps the depth at 0.</summary>
    public static void ExitProjection(string? reason)
    {
        var before = projectionDepth;
        projectionDepth = Math.Max(0, before - 1);
        if (before <= 1)
        {
            TollvaneCloudDiagnostics.Log("projection_exit", reason);
        }
    }

    public static void NotifyBootstrapReady() => bootstrapReady = true;

    /// <summary>Remembers the SDK's latest cloud-sync state; the error code is not kept.</summary>
    public static void NotifyCloudSyncState(string? state, string? errorCode)
    {
        lastSyncState = state ?? string.Empty;
        lastSyncStateRealtime = Time.realtimeSinceStartup;
    }

    /// <summary>Closes the gate and drops pending requests for a new bootstrap run; the last reason is kept.</summary>
    public static void ResetForColdStart()
    {
        flushing = false;
        pendingDirty = false;
        pendingImmediate = false;
        nextCheckpointRetry = 0;
        projectionDepth = 0;
        bootstrapReady = false;
        lastSyncState = "none";
        lastSyncStateRealtime = 0;
    }

    /// <summary>The bucket's stamp in Unix seconds; 0 when absent, unreadable or not positive.</summary>
    public static long ReadBucketTimestamp(TollvaneCloudBucket bucket)
    {
        var text = Preferences.GetString(BucketTimestampKey(bucket), "0");
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : 0;
    }

    /// <summary>Writes a stamp as it comes (negative as 0), without a cloud request or a log line.</summary>
    public static void SetBucketTimestampRaw(TollvaneCloudBucket bucket, long value) =>
        Preferences.SetString(BucketTimestampKey(bucket), Math.Max(0, value).ToString(CultureInfo.InvariantCulture));

    public static void ClearAllBucketTimestamps()
    {
        foreach (var key in s_bucketKeys)
        {
            Preferences.DeleteKey(key);
        }
    }

    public static string ReadOwnerUserId() => Preferences.GetString(OwnerUserIdKey, string.Empty);

    public static void WriteOwnerUserId(string? userId) => Preferences.SetString(OwnerUserIdKey, userId ?? string.Empty);

    public static int ReadSchemaVersion() => Preferences.GetInt(SchemaVersionKey, 0);

    public static void WriteSchemaVersion(int version) => Preferences.SetInt(SchemaVersionKey, version);

    /// <summary>The distinct, trimmed, non-empty entries of a ledger, in the order of their first appearance.</summary>
    public static List<string> ReadLedger(string key)
    {
        var entries = new List<string>();
        var text = Preferences.GetString(key, string.Empty);
        if (text.Length == 0)
        {
            return entries;
        }

        // Ledgers only grow, so a long one must not cost a scan per entry.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var piece in text.Split(LedgerSeparator))
        {
            var entry = piece.Trim();
            if (entry.Length > 0 && seen.Add(entry))
            {
                entries.Add(entry);
            }
        }

        return entries;
    }

    /// <summary>
    /// Whether <paramref name="entry"/> is one of the ledger's entries as <see cref="ReadLedger"/> reads them, found
    /// in the stored text without splitting it: the check runs before every grant, and ledgers only grow.
    /// </summary>
    public static bool LedgerContains(string key, string? entry)
    {
        if (string.IsNullOrEmpty(entry) || entry.Contains(LedgerSeparator, StringComparison.Ordinal))
        {
            return false;
        }

        var text = Preferences.GetString(key, string.Empty).AsSpan();
        var wanted = entry.AsSpan().Trim();
        if (wanted.IsEmpty || wanted.Length != entry.Length)
        {
            return false;
        }

        for (var start = 0; start < text.Length;)
        {
            var end = text[start..].IndexOf(LedgerSeparator);
            var piece = end < 0 ? text[start..] : text.Slice(start, end);
            if (piece.Trim().SequenceEqual(wanted))
            {
                return true;
            }

            if (end < 0)
            {
                break;
            }

            start += end + 1;
        }

        return false;
    }

    /// <summary>Stores the entries joined by ";"; an absent list stores the empty ledger.</summary>
    /// <exception cref="ArgumentException">An entry contains ";", which would read back as two different keys.</exception>
    public static void WriteLedger(string key, IEnumerable<string>? entries)
    {
        if (entries is null)
        {
            Preferences.SetString(key, string.Empty);
            return;
        }

        var list = entries as IReadOnlyCollection<string> ?? [.. entries];
        foreach (var entry in list)
        {
            if (entry is not null && entry.Contains(LedgerSeparator, StringComparison.Ordinal))
            {
                throw new ArgumentException(
                    $"Ledger \"{key}\" cannot hold the entry \"{entry}\": entries must not contain ';', the separator.",
                    nameof(entries));
            }
        }

        Preferences.SetString(key, string.Join(LedgerSeparator, list));
    }
}
