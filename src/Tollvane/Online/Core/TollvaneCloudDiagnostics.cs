using System.Globalization;
using System.Text;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Game.State;
using EngineLog = Tollvane.Engine.Logging.Log;

namespace Tollvane.Online.Core;

/// <summary>
/// The online layer's log: one-line records "[TLV][Cloud] stage | detail", identifiers made safe to log, and the
/// order of cloud-sync states seen since the last cold start.
/// </summary>
public static class TollvaneCloudDiagnostics
{
    public const string LogPrefix = "[TLV][Cloud]";
    public const int MaxStateHistory = 32;

    /// <summary>Information records are always written; there is no run-time switch.</summary>
    public const bool Verbose = true;

    private const uint FnvOffsetBasis = 2166136261;
    private const uint FnvPrime = 16777619;

    #pragma warning disable IDE1006 // named as the design names this state
    private static readonly List<string> StateHistory = new(MaxStateHistory + 1);
    private static bool firstSyncSummaryLogged;
    #pragma warning restore IDE1006

    /// <summary>The recorded cloud-sync states, oldest first.</summary>
    public static IReadOnlyList<string> History => StateHistory;

    /// <summary>Longest line a caller builds on the stack for <see cref="Log(string?, ReadOnlySpan{char})"/>.</summary>
    public const int StackLineLength = 256;

    public static void Log(string? stage, string? detail) => EngineLog.Info(Format(stage, detail));

    /// <summary>The same line as <see cref="Log(string?, string?)"/>, written from characters without a string.</summary>
    public static void Log(string? stage, ReadOnlySpan<char> detail)
    {
        Span<char> line = stackalloc char[StackLineLength];
        if (line.TryWrite($"{LogPrefix} {stage} | {detail}", out var written))
        {
            EngineLog.Info(line[..written]);
        }
        else
        {
            EngineLog.Info(Format(stage, detail.ToString()));
        }
    }

    public static void LogWarning(string? stage, string? detail) => EngineLog.Warning(Format(stage, detail));

    public static void LogError(string? stage, string? detail) => EngineLog.Error(Format(stage, detail));

    /// <summary>The first six characters of a long id, or the first of a short one, followed by "***".</summary>
    public static string MaskUserId(string? userId)
    {
        if (string.IsNullOrEmpty(userId))
        {
            return "<none>";
        }

        return userId.Length >= 7 ? string.Concat(userId.AsSpan(0, 6), "***") : string.Concat(userId.AsSpan(0, 1), "***");
    }

    /// <summary>32-bit FNV-1a over the 16-bit text units, as 8 lower-case hexadecimal digits.</summary>
    public static string HashPrefix(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "00000000";
        }

        var hash = FnvOffsetBasis;
        foreach (var unit in value)
        {
            hash ^= unit;
            hash = unchecked(hash * FnvPrime);
        }

        return hash.ToString("x8", CultureInfo.InvariantCulture);
    }

    /// <summary>A gift code as its length and hash, so that it is recognisable without being shown.</summary>
    public static string DescribeCode(string? code) =>
        string.IsNullOrEmpty(code)
            ? "len=0"
            : string.Create(CultureInfo.InvariantCulture, $"len={code.Length} hash={HashPrefix(code)}");

    /// <summary>Whole seconds since 1970-01-01 UTC, from the engine's wall clock.</summary>
    public static long UnixSeconds()
    {
        var ticks = Time.UtcNow.Ticks - DateTime.UnixEpoch.Ticks;
        return ticks >= 0 ? ticks / TimeSpan.TicksPerSecond : ((ticks + 1) / TimeSpan.TicksPerSecond) - 1;
    }

    /// <summary>Records one cloud-sync state reported by the SDK and logs it with the state of the write gate.</summary>
    public static void RecordSyncState(string? state, string? errorCode)
    {
        var seconds = UnixSeconds().ToString(CultureInfo.InvariantCulture);
        var hasError = !string.IsNullOrEmpty(errorCode);
        var record = string.Concat(seconds, " ", state ?? "<null>", hasError ? "(" + errorCode + ")" : null);

        StateHistory.Add(record);
        if (StateHistory.Count > MaxStateHistory)
        {
            StateHistory.RemoveAt(0);
        }

        var detail = string.Concat(state, hasError ? " error=" + errorCode : null, " gate=", GateWord());
        Log("cloud_state", detail);
    }

    /// <summary>Writes the order of states seen since the cold start, once per bootstrap run.</summary>
    public static void LogFirstSyncSummaryIfNeeded()
    {
        if (firstSyncSummaryLogged || StateHistory.Count == 0)
        {
            return;
        }

        firstSyncSummaryLogged = true;
        var detail = new StringBuilder("first-sync state order: ");
        detail.AppendJoin(" -> ", StateHistory);
        detail.Append(" || gate=").Append(GateWord());
        detail.Append(" reason=").Append(TollvaneCloudGateway.LastGateReason);
        Log("first_sync_order", detail.ToString());
    }

    public static void ResetForColdStart()
    {
        StateHistory.Clear();
        firstSyncSummaryLogged = false;
    }

    /// <summary>"wallet=… board=… …": every bucket's stored timestamp, 0 when never stamped or unreadable.</summary>
    public static string DescribeBuckets()
    {
        var text = new StringBuilder(128);
        for (var bucket = TollvaneCloudBucket.Wallet; bucket <= TollvaneCloudBucket.Settings; bucket++)
        {
            if (bucket != TollvaneCloudBucket.Wallet)
            {
                text.Append(' ');
            }

            text.Append(TollvaneCloudGateway.BucketName(bucket)).Append('=')
                .Append(TollvaneCloudGateway.ReadBucketTimestamp(bucket).ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>The wallet's units and the coin amount's length only: never the amounts themselves.</summary>
    public static string DescribeWallet() =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"coinsUnit={Preferences.GetInt(PlayerData.KeyCoinsUnit)} coinsLen={Preferences.GetString(PlayerData.KeyCoins, "0").Length} diamonds={Preferences.GetInt(PlayerData.KeyDiamonds)} foodUnit={Preferences.GetInt(PlayerData.KeyFoodUnit)} cocaUnit={Preferences.GetInt(PlayerData.KeyCocaUnit)}");

    public static string DescribeLedgers() =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"processedTransactions={TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedTransactionsKey).Count} processedRedeems={TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedRedeemsKey).Count}");

    private static string GateWord() => TollvaneCloudGateway.IsCloudWriteGateOpen ? "open" : "closed";

    private static string Format(string? stage, string? detail) => string.Concat(LogPrefix, " ", stage, " | ", detail);
}
