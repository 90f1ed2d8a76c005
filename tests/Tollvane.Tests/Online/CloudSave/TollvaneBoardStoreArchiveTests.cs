/*
 * Checks how the board store keeps recovery copies on disk: the hash that names them, the path
 * they get, their exact bytes, and what survives a killed writer. Archive takes a payload and an
 * owner, and writes to a folder named by the hash of package identifier and owner, in a file named
 * by the hash of the payload. ArchiveProjection first turns the managed keys of the store into one
 * JSON text, which ends up under the same kind of path. The tests prepare the store or folder
 * through the state object, call the static store, then read the files back.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;
using static Tollvane.Tests.Online.CloudSave.TollvaneBoardStoreReadWriteTests;

namespace Tollvane.Tests.Online.CloudSave;

/// <summary>
/// Test classes in one xunit collection do not run in parallel. That matters here because the board
/// store is called through static methods and would otherwise meet another test's store and
/// folders.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TollvaneBoardStoreArchiveTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test case and disposes it afterwards, so
    /// a case starts with its own state.
    /// </summary>
    private readonly CloudSaveState _state = new();

    public void Dispose() => _state.Dispose();

    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData(null, "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("\u00e9", "4a99557e4033c3539de2eb65472017cad5f9557f7a0625a09f1c3f6e2ba69c4c")]
    public void Hash_is_the_sha256_of_the_utf8_bytes_in_lower_case_hex(string? text, string expected)
    {
        Assert.Equal(expected, TollvaneBoardStore.Hash(text));
    }

    [Fact]
    public void Hash_of_a_long_text_matches_the_digest_of_its_bytes()
    {
        // The seven chars of the phrase take ten bytes in UTF-8, so the text is 35,000 chars but
        // 50,000 bytes. Code that sized a buffer by chars would fail here.
        string text = string.Concat(Enumerable.Repeat("car \u00e9\u4e2d ", 5000));

        Assert.Equal(Sha256Hex(text), TollvaneBoardStore.Hash(text));
    }

    [Fact]
    public void The_same_payload_archived_twice_is_one_file_with_its_bytes_and_no_bom()
    {
        const string payload = "{\"cells\":\"caf\u00e9\"}";

        // The file name depends only on the payload, so the second call arrives at the path that
        // already exists and must leave one file there. A byte order mark would put three extra
        // bytes in front and break the byte comparison below.
        TollvaneBoardStore.Archive(payload, "owner");
        TollvaneBoardStore.Archive(payload, "owner");

        string file = Assert.Single(_state.RecoveryFiles());
        Assert.Equal(Path.Combine(Sha256Hex("com.tollvane.game:owner"), Sha256Hex(payload) + ".json"), file);
        Assert.Equal(Encoding.UTF8.GetBytes(payload), File.ReadAllBytes(Path.Combine(_state.RecoveryPath, file)));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a:b")]
    [InlineData("CON")]
    [InlineData("")]
    [InlineData(null)]
    public void An_owner_id_only_ever_reaches_the_disk_as_a_hash(string? owner)
    {
        // Used as a path, "../x" would leave the folder, and "a:b" or "CON" is not a plain file
        // name on Windows. A null owner adds nothing to the joined text, so it shares its folder
        // with the empty owner.
        TollvaneBoardStore.Archive("payload", owner);

        string file = Assert.Single(_state.RecoveryFiles());
        string folder = Path.GetDirectoryName(file)!;
        Assert.Equal(Sha256Hex(TollvaneAppIdentity.PackageIdentifier + ":" + owner), folder);
        Assert.Matches("^[0-9a-f]{64}$", folder);
        Assert.Equal([folder], Directory.GetDirectories(_state.RecoveryPath).Select(Path.GetFileName));
    }

    [Fact]
    public void A_stale_temporary_file_with_other_bytes_is_replaced()
    {
        string folder = Path.Combine(_state.RecoveryPath, Sha256Hex("com.tollvane.game:owner"));
        string final = Path.Combine(folder, Sha256Hex("the payload") + ".json");
        Directory.CreateDirectory(folder);
        // The leftover text is longer than the new payload, so writing over it without cutting the
        // file would leave old bytes at the end.
        File.WriteAllText(final + ".tmp", "half of something else that was written when the power went");

        TollvaneBoardStore.Archive("the payload", "owner");

        Assert.Equal("the payload", File.ReadAllText(final));
        Assert.False(File.Exists(final + ".tmp"));
    }

    [Fact]
    public void An_archiver_killed_twenty_times_leaves_only_whole_archives()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Tollvane.ArchiveChild.dll");
        int reported = 0;
        // A round reads kill % 4 + 1 lines before the kill, so 1, 2, 3, 4 and then 1 again. Twenty
        // rounds therefore report 5 * 10 = 50 archives.
        for (int kill = 0; kill < 20; kill++)
        {
            using var process = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { child, _state.DataPath, "owner", kill.ToString(CultureInfo.InvariantCulture) },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            }) ?? throw new InvalidOperationException("Could not start the archiver process.");

            // Let it run a little further each time so kills land at different points of a write.
            for (int seen = 0; seen <= kill % 4; seen++)
            {
                _ = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException(
                    "The archiver stopped on its own: " + process.StandardError.ReadToEnd());
                reported++;
            }

            process.Kill(entireProcessTree: true);
            // Kill only requests the end of the process. Waiting keeps an old writer from still
            // running beside the next one or during the checks on the files.
            process.WaitForExit();
        }

        // The suffix filter passes over an interrupted ".json.tmp" file, which a kill may leave
        // behind. There can be more archives than reported lines, since the child may finish one
        // whose line was not read before the kill.
        string[] archives = _state.RecoveryFiles().Where(file => file.EndsWith(".json", StringComparison.Ordinal)).ToArray();
        Assert.True(archives.Length >= reported, $"{archives.Length} archives on disk, but {reported} were reported written");
        foreach (string archive in archives)
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(_state.RecoveryPath, archive));
            // The name is the hash of the full payload, so an archive that was cut short would no
            // longer match its own name.
            Assert.Equal(Path.GetFileNameWithoutExtension(archive), Convert.ToHexStringLower(SHA256.HashData(bytes)));
        }
    }

    [Fact]
    public void A_projection_of_a_store_without_managed_keys_writes_nothing()
    {
        // Neither key counts as managed: a grid cell is listed only up to LengthUnlockGrid, and
        // that key is absent here.
        _state.Store.SetInt("SoundVolume", 3);
        _state.Store.SetInt("UnlockGrid-1", 1);

        TollvaneBoardStore.ArchiveProjection("owner");

        Assert.Empty(_state.RecoveryFiles());
    }

    [Fact]
    public void A_projection_lists_present_keys_in_managed_order_with_the_gateway_records_last()
    {
        // Keys are set in mixed order, so the order in the expected text must come from the
        // projection. With a grid length of 2, UnlockGrid-1 and UnlockGrid-2 are listed and
        // UnlockGrid-3 is left out, as is SoundVolume.
        var store = _state.Store;
        store.SetString("TollvaneCloud.bucket.settings", "105");
        store.SetInt("UnlockGrid-2", 0);
        store.SetString("TollvaneCloud.processedTransactions", "t1;t2");
        store.SetInt("EquipmentUpgrade-0", 5);
        store.SetString("PlayerLanguage", "en");
        store.SetInt("TollvaneCloud.schemaVersion", 4);
        store.SetInt("MissionLevel-10", 2);
        store.SetString("TollvaneCloud.processedRedeems", string.Empty);
        store.SetInt("TutorialId-8", 1);
        store.SetString("TollvaneCloud.ownerUserId", "stored-owner");
        store.SetInt("ShopUpgradeTimeItem-29", 3);
        store.SetString("TollvaneCloud.bucket.wallet", "100");
        store.SetInt("ItemStatic-1-0", 4);
        store.SetInt("LengthUnlockGrid", 2);
        store.SetInt("UnlockGrid-1", 1);
        store.SetInt("UnlockGrid-3", 1);
        store.SetInt("PlayerLevel", 7);
        store.SetString("PlayerTimeSpin", "2026-12-23 06:00:00");
        store.SetString("PlayerCoins", "12.5");
        store.SetInt("PlayerCoinsUnit", 2);
        store.SetString(TollvaneBoardStore.PrefKey, "{\"cells\":{}}");
        store.SetInt("SoundVolume", 3);

        // The second call must produce the same text and so the same file name. A time or a random
        // id in the projection would leave two files.
        TollvaneBoardStore.ArchiveProjection("passed-owner");
        TollvaneBoardStore.ArchiveProjection("passed-owner");

        // A key is listed because it is present, whatever its value: the 0 of UnlockGrid-2 and the
        // empty processedRedeems both stay. The owner at the top is the argument, while the stored
        // owner appears only as an ordinary string value.
        const string expected =
            "{\"projectionFormat\":1,\"ownerUserId\":\"passed-owner\"," +
            "\"int_values\":{\"PlayerCoinsUnit\":2,\"PlayerLevel\":7,\"LengthUnlockGrid\":2,\"ItemStatic-1-0\":4," +
            "\"ShopUpgradeTimeItem-29\":3,\"TutorialId-8\":1,\"MissionLevel-10\":2,\"EquipmentUpgrade-0\":5," +
            "\"UnlockGrid-1\":1,\"UnlockGrid-2\":0,\"TollvaneCloud.schemaVersion\":4}," +
            "\"string_values\":{\"TollvaneCloud.board\":\"{\\\"cells\\\":{}}\",\"PlayerCoins\":\"12.5\"," +
            "\"PlayerTimeSpin\":\"2026-12-23 06:00:00\",\"PlayerLanguage\":\"en\"," +
            "\"TollvaneCloud.ownerUserId\":\"stored-owner\",\"TollvaneCloud.processedTransactions\":\"t1;t2\"," +
            "\"TollvaneCloud.processedRedeems\":\"\",\"TollvaneCloud.bucket.wallet\":\"100\"," +
            "\"TollvaneCloud.bucket.settings\":\"105\"}}";
        string file = Assert.Single(_state.RecoveryFiles());
        Assert.Equal(Path.Combine(Sha256Hex("com.tollvane.game:passed-owner"), Sha256Hex(expected) + ".json"), file);
        Assert.Equal(expected, File.ReadAllText(Path.Combine(_state.RecoveryPath, file)));
    }
}
