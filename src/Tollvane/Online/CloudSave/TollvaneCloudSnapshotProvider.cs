using System.Globalization;
using System.Text.Json;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;
using Tollvane.Sdk;

namespace Tollvane.Online.CloudSave;

/// <summary>
/// The game's side of cloud save: exports the whole local state as a version-4 snapshot with its bucket
/// timestamps, normalises and applies a remote one whole, and tells whether a snapshot holds progress. Which side
/// wins is the SDK's decision. Keeps the local store tied to one account. Every call runs on the main thread.
/// </summary>
public sealed partial class TollvaneCloudSnapshotProvider : NimbraSdkSnapshotProvider
{
    private const string BoardBusy = "BOARD_TRANSACTION_BUSY";

    /// <summary>Migrates a remote payload (any accepted version) to a compact version-4 snapshot of the signed-in owner.</summary>
    public override string? MigrateSnapshot(string dataJson)
    {
        string owner = TollvaneCloudGateway.CurrentUserId;
        var normalized = TollvaneSnapshotCodec.Normalize(dataJson, owner);

        // An older payload is kept exactly as it came, so the conversion can always be checked or redone.
        if (LenientSchemaVersion(dataJson) <= 3)
        {
            TollvaneBoardStore.Archive(dataJson, owner);
        }

        return TollvaneBoardStore.Serialize(normalized);
    }

    /// <summary>
    /// Stamps the signed-in user as owner of an unowned store, and archives and wipes the state of a previous
    /// owner before anything of it can reach the new account.
    /// </summary>
    public static void EnsureAccountScope()
    {
        string current = TollvaneCloudGateway.CurrentUserId;
        if (current.Length == 0)
        {
            return;
        }

        string owner = TollvaneCloudGateway.ReadOwnerUserId();
        if (owner.Length == 0)
        {
            TollvaneCloudGateway.WriteOwnerUserId(current);
            Preferences.Save();
            TollvaneCloudDiagnostics.Log("account_scope", "owner stamped " + TollvaneCloudDiagnostics.MaskUserId(current));
            return;
        }

        if (string.Equals(owner, current, StringComparison.Ordinal))
        {
            return;
        }

        TollvaneCloudDiagnostics.LogWarning(
            "account_scope",
            "account changed " + TollvaneCloudDiagnostics.MaskUserId(owner) + " -> " + TollvaneCloudDiagnostics.MaskUserId(current)
            + "; resetting account-scoped state");
        TollvaneCloudGateway.RunProjection("account_switch_reset", () =>
        {
            TollvaneBoardStore.ArchiveProjection(owner);
            TollvaneCloudProjection.ResetAccountScopedState();
            TollvaneCloudGateway.WriteOwnerUserId(current);
            TollvaneCloudGateway.WriteSchemaVersion(TollvaneCloudGateway.CurrentSchemaVersion);
            Preferences.Save();
            PlayerData.Load();
        });
    }

    /// <summary>Gives data written before buckets were tracked a timestamp, once, and marks the store current.</summary>
    public static void EnsureLocalSchemaMigrated()
    {
        if (TollvaneCloudGateway.ReadSchemaVersion() > 3)
        {
            return;
        }

        if (!TollvaneCloudProjection.HasAnyTrackedProgress())
        {
            TollvaneCloudGateway.WriteSchemaVersion(TollvaneCloudGateway.CurrentSchemaVersion);
            Preferences.Save();
            TollvaneCloudDiagnostics.Log("schema_migration", "no local data; marker set to 4");
            return;
        }

        long seed = TollvaneCloudDiagnostics.UnixSeconds();
        TollvaneCloudGateway.RunProjection("schema_migration", () =>
        {
            TollvaneCloudProjection.SeedLegacyBucketTimestamps(seed);
            TollvaneCloudGateway.WriteSchemaVersion(TollvaneCloudGateway.CurrentSchemaVersion);
            Preferences.Save();
        });
        TollvaneCloudDiagnostics.Log(
            "schema_migration",
            "seeded legacy local data at " + seed.ToString(CultureInfo.InvariantCulture) + "; buckets=[" + TollvaneCloudDiagnostics.DescribeBuckets() + "]");
    }

    /// <summary>The largest of the seven bucket timestamps, 0 when none: the snapshot's time, never the clock's.</summary>
    public static long StableSavedAt()
    {
        long largest = 0;
        for (var bucket = TollvaneCloudBucket.Wallet; bucket <= TollvaneCloudBucket.Settings; bucket++)
        {
            largest = Math.Max(largest, TollvaneCloudGateway.ReadBucketTimestamp(bucket));
        }

        return largest;
    }

    private static string StateDetail() =>
        "buckets=[" + TollvaneCloudDiagnostics.DescribeBuckets() + "] wallet=[" + TollvaneCloudDiagnostics.DescribeWallet()
        + "] ledgers=[" + TollvaneCloudDiagnostics.DescribeLedgers() + "]";

    // The payload's own version, read without the strict rules: 2 when it has none or it cannot be read as a number.
    private static long LenientSchemaVersion(string dataJson)
    {
        try
        {
            using var document = JsonDocument.Parse(dataJson);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("schemaVersion", out var version)
                ? SnapshotReading.ReadLong(version, 2)
                : 2;
        }
        catch (JsonException)
        {
            return 2;
        }
    }
}
