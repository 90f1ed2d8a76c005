using System.Buffers;
using System.Collections.Frozen;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Online.CloudSave;

public static partial class TollvaneBoardStore
{
    /// <summary>The folder under the persistent data folder that holds every recovery archive.</summary>
    public const string RecoveryFolderName = "tlv-save-recovery";

    private const string ArchiveExtension = ".json";
    private const int StackHashLimit = 512;

    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // The gateway's own records after the managed keys: owner, schema, both ledgers, the seven bucket stamps.
    private static readonly string[] s_gatewayRecordKeys =
    [
        TollvaneCloudGateway.OwnerUserIdKey,
        TollvaneCloudGateway.SchemaVersionKey,
        TollvaneCloudGateway.ProcessedTransactionsKey,
        TollvaneCloudGateway.ProcessedRedeemsKey,
        .. Enum.GetValues<TollvaneCloudBucket>().Select(TollvaneCloudGateway.BucketTimestampKey),
    ];

    private static readonly FrozenSet<string> s_projectionStringKeys =
        TollvaneCloudProjection.WalletStringKeys
            .Concat(TollvaneCloudProjection.TimerStringKeys)
            .Concat(TollvaneCloudProjection.SettingsStringKeys)
            .Select(pair => pair.PrefKey)
            .Concat(
            [
                PrefKey,
                TollvaneCloudGateway.OwnerUserIdKey,
                TollvaneCloudGateway.ProcessedTransactionsKey,
                TollvaneCloudGateway.ProcessedRedeemsKey,
            ])
            .Concat(Enum.GetValues<TollvaneCloudBucket>().Select(TollvaneCloudGateway.BucketTimestampKey))
            .ToFrozenSet(StringComparer.Ordinal);

    /// <summary>
    /// Stores the payload as a content-addressed file in the owner's recovery folder; the same payload twice leaves
    /// one file. Written to a temporary file, flushed to the device and renamed, so a crash never leaves a partial
    /// archive. File-system errors reach the caller.
    /// </summary>
    public static void Archive(string? payload, string? ownerUserId) => ArchiveFile(payload, ownerUserId);

    /// <summary>
    /// Archives the current value of every cloud-managed preference key, with the gateway's own records, as one
    /// projection document. Writes nothing when none of those keys exists.
    /// </summary>
    public static void ArchiveProjection(string? ownerUserId)
    {
        var present = new List<string>();
        foreach (string key in ProjectionArchiveKeys())
        {
            if (Preferences.HasKey(key))
            {
                present.Add(key);
            }
        }

        if (present.Count == 0)
        {
            return;
        }

        var stringKeys = s_projectionStringKeys;
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, s_compactWriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("projectionFormat", 1);
            writer.WriteString("ownerUserId", ownerUserId ?? string.Empty);
            writer.WriteStartObject("int_values");
            foreach (string key in present)
            {
                if (!stringKeys.Contains(key))
                {
                    writer.WriteNumber(key, Preferences.GetInt(key, 0));
                }
            }

            writer.WriteEndObject();
            writer.WriteStartObject("string_values");
            foreach (string key in present)
            {
                if (stringKeys.Contains(key))
                {
                    writer.WriteString(key, Preferences.GetString(key, string.Empty));
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        Archive(Encoding.UTF8.GetString(buffer.WrittenSpan), ownerUserId);
    }

    /// <summary>SHA-256 of the text's UTF-8 bytes as 64 lower-case hex digits; a null text hashes as empty.</summary>
    public static string Hash(string? text)
    {
        text ??= string.Empty;
        int maxBytes = s_utf8NoBom.GetMaxByteCount(text.Length);
        byte[]? rented = null;
        Span<byte> bytes = maxBytes <= StackHashLimit
            ? stackalloc byte[StackHashLimit]
            : (rented = ArrayPool<byte>.Shared.Rent(maxBytes));
        try
        {
            int length = s_utf8NoBom.GetBytes(text, bytes);
            Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
            SHA256.HashData(bytes[..length], digest);
            return Convert.ToHexStringLower(digest);
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    /// <summary>Archives the payload and returns the archive's file name (its hash and extension).</summary>
    private static string ArchiveFile(string? payload, string? ownerUserId)
    {
        string folder = Path.Combine(
            AppPaths.PersistentDataPath,
            RecoveryFolderName,
            Hash(TollvaneAppIdentity.PackageIdentifier + ":" + (ownerUserId ?? string.Empty)));
        Directory.CreateDirectory(folder);

        payload ??= string.Empty;
        string fileName = Hash(payload) + ArchiveExtension;
        string file = Path.Combine(folder, fileName);
        if (File.Exists(file))
        {
            return fileName;
        }

        // A power cut must not undo the archive of what is about to be replaced; someone who archived the same
        // payload first wrote the same bytes, since the name is their hash.
        DurableFile.Write(file, s_utf8NoBom.GetBytes(payload), overwrite: false);
        return fileName;
    }

    private static IEnumerable<string> ProjectionArchiveKeys()
    {
        foreach (string key in TollvaneCloudProjection.EnumerateManagedPrefKeys())
        {
            yield return key;
        }

        foreach (string key in s_gatewayRecordKeys)
        {
            yield return key;
        }
    }
}
