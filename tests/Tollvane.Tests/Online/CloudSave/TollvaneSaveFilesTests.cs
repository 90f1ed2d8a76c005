/*
 * Tests saves kept as plain files: rotating backups, export to a chosen path, and import into the
 * same or another data folder. An import takes two steps: ReadImport checks the file and returns a
 * result with its level, diamonds and any refusal code, and ApplyImport then writes that result
 * into the current game. The constructor seeds a full sample, so every test starts from a game
 * with progress. TollvaneSaveFiles is static and works on the current bed, so creating a second
 * ProviderBed moves all later calls to a new, empty data folder.
 */
using System.Text.Json.Nodes;
using Tollvane.ArchiveChild;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Online.CloudSave;

[Collection(StaticStateCollection.Name)]
public sealed class TollvaneSaveFilesTests : IDisposable
{
    private readonly ProviderBed _bed = new();

    // An export outside every data folder, as a file carried to another computer would be.
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "tollvane-export-" + Guid.NewGuid().ToString("N") + ".json");

    public TollvaneSaveFilesTests() => _bed.Seed(SnapshotSamples.Full());

    public void Dispose()
    {
        _bed.Dispose();
        // File.Delete does nothing when the file is missing, so tests that export nothing need no
        // check here.
        File.Delete(_outside);
    }

    [Fact]
    public void SevenBackupsKeepTheNewestFiveEachAWholeSave()
    {
        var written = new List<string>();
        for (var quit = 0; quit < 7; quit++)
        {
            var result = TollvaneSaveFiles.WriteBackup("application_quit");
            Assert.True(result.Success, result.Message);
            written.Add(result.Path);
        }

        // The list runs from oldest to newest. Of seven backups the first two are dropped, which
        // leaves written[2..].
        Assert.Equal(written[2..], TollvaneSaveFiles.ListBackups());
        Assert.All(TollvaneSaveFiles.ListBackups(), file => Assert.Equal(12, TollvaneSaveFiles.ReadImport(file).Level));
        // A finished backup leaves no temporary file behind.
        Assert.Empty(Directory.GetFiles(TollvaneSaveFiles.BackupFolder, "*.tmp"));
    }

    [Fact]
    public void AKillWhileABackupIsWrittenLeavesTheOthersAndNoPartialFileThatIsRead()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tollvane-backupkill-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each entry in the result counts the backups and the unreadable files found after a
            // kill. The fixed seed is passed in so that a run can be repeated.
            var seen = BackupKillRun.Run(folder, SnapshotSamples.Owner, SnapshotSamples.Full().ToJsonString(), kills: 8, seed: 2012);

            Assert.All(seen, after => Assert.Equal(0, after.Unreadable));
            Assert.All(seen, after => Assert.InRange(after.Backups, 1, TollvaneSaveFiles.BackupsKept));
            // A kill between making room and writing leaves one fewer, never a broken one.
            Assert.InRange(seen[^1].Backups, TollvaneSaveFiles.BackupsKept - 1, TollvaneSaveFiles.BackupsKept);
        }
        finally
        {
            // A folder that cannot be deleted yet should not turn a passed test into a failed one.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void ABackupFolderThatCannotBeWrittenIsLoggedOnceAndPlayGoesOn()
    {
        // With a file already at that path the folder cannot be created, so both writes below must
        // fail.
        File.WriteAllText(TollvaneSaveFiles.BackupFolder, "a file where the folder should be");

        Assert.False(TollvaneSaveFiles.WriteBackup("backup_interval").Success);
        Assert.False(TollvaneSaveFiles.WriteBackup("application_quit").Success);

        // Both failures are returned to the caller, but the second adds no log line, so a game
        // that backs up at intervals does not fill its log.
        Assert.Equal(1, _bed.State.LogSink.Count("Backups cannot be written"));
    }

    [Theory]
    [InlineData(SnapshotSamples.Owner)]
    [InlineData("guest-of-the-second-folder")] // a new guest with nothing played takes the save in as its own
    public void AnExportImportedIntoAFreshDataFolderBringsBackTheBoardAndWallet(string freshUser)
    {
        string exported = TollvaneSaveFiles.DefaultExportPath();
        Assert.Matches(@"tollvane-save-\d{8}-\d{4}\.json$", exported);
        Assert.True(TollvaneSaveFiles.Export(_outside).Success);
        // Must be built before the second bed exists, while the calls still reach the first game.
        var original = JsonNode.Parse(_bed.Build())!;

        using var fresh = new ProviderBed { UserId = freshUser };
        // Shows that the static state now belongs to the new folder and that the diamonds found
        // later come from the import.
        Assert.Equal(0, PlayerData.Diamonds);
        var read = TollvaneSaveFiles.ReadImport(_outside);
        Assert.True(read.Success, read.Message);
        // Adopted is set only in the row where the signed-in user differs from the owner named in
        // the save.
        Assert.Equal((12, 245, freshUser != SnapshotSamples.Owner), (read.Level, read.Diamonds, read.Adopted));
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(1_767_000_300), read.SavedAt);

        Assert.True(TollvaneSaveFiles.ApplyImport(read).Success);
        var imported = JsonNode.Parse(fresh.Build())!;
        Assert.Equal(245, PlayerData.Diamonds);
        Assert.Equal(original["board"]!.ToJsonString(), imported["board"]!.ToJsonString());
        Assert.Equal(original["wallet"]!["coins"]!.ToJsonString(), imported["wallet"]!["coins"]!.ToJsonString());
        // The ledgers come along, so a grant made under the first account is never made again here.
        Assert.Equal(original["processedTransactions"]!.ToJsonString(), imported["processedTransactions"]!.ToJsonString());
        // An adopted save is rewritten to the new owner. Had it kept the old one, the next export
        // would treat it as another account's store.
        Assert.Equal(freshUser, (string?)imported["ownerUserId"]);
        Assert.NotEmpty(fresh.RecoveryFiles());
    }

    /// <summary>
    /// The first value picks what the guest has done before the import, and the second is how the
    /// refusal must name it.
    /// </summary>
    public static TheoryData<string, string> OwnProgress => new()
    {
        { "level 2", "level 2" },
        { "purchase", "a purchase" },
        { "gift code", "a gift code" },
        { "level 2 after the read", "level 2" },
    };

    [Theory]
    [MemberData(nameof(OwnProgress))]
    public void AGameWithProgressOfItsOwnRefusesAnotherAccountsSave(string played, string named)
    {
        Assert.True(TollvaneSaveFiles.Export(_outside).Success);
        using var fresh = new ProviderBed { UserId = "guest-with-a-game" };
        // In the last row the file is read while the guest has nothing of its own, so it is
        // accepted for adoption. The progress comes afterwards, and ApplyImport has to check again
        // instead of relying on the earlier answer.
        TollvaneSaveFileResult? early = played.EndsWith("after the read", StringComparison.Ordinal) ? TollvaneSaveFiles.ReadImport(_outside) : null;
        Assert.True(early is null || early.Adopted, early?.Message);
        switch (played)
        {
            case "purchase":
                TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedTransactionsKey, ["txn-own-1"]);
                break;
            case "gift code":
                TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedRedeemsKey, ["redeem-own-1"]);
                break;
            // Serves both level rows. SaveLevel also puts the level in the store, so it is part of
            // the values compared afterwards.
            default:
                PlayerData.Level = 2;
                PlayerData.SaveLevel();
                break;
        }

        var before = fresh.Values();
        var refused = early is null ? TollvaneSaveFiles.ReadImport(_outside) : TollvaneSaveFiles.ApplyImport(early);

        Assert.False(refused.Success);
        Assert.Equal("SNAPSHOT_OWNER", refused.Code);
        Assert.Contains("progress of its own (" + named + ")", refused.Message, StringComparison.Ordinal);
        Assert.EndsWith("(SNAPSHOT_OWNER).", refused.Message);
        Assert.Equal(before, fresh.Values());
    }

    /// <summary>
    /// Names in angle brackets are markers that the test replaces with content too large or too
    /// dependent on the sample to write here.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json at all", "SNAPSHOT_JSON" },
        { "[1, 2, 3]", "SNAPSHOT_JSON" },
        { "<too large>", "SAVE_TOO_LARGE" },
        { "<other account>", "SNAPSHOT_OWNER" },
        { "<negative diamonds>", "SNAPSHOT_NONNEGATIVE" },
    };

    /// <summary>
    /// Only content that is itself a save may be replaced. The file settings.json shows that a
    /// .json name holding valid JSON is not enough.
    /// </summary>
    public static TheoryData<string, string, bool> ExportTargets => new()
    {
        { "preferences.db", "SQLite format 3\0 the player's whole game", false },
        { "notes.txt", "my own notes", false },
        { "settings.json", """{"volume":80}""", false },
        { "tollvane-save-old.json", "<earlier export>", true },
    };

    [Theory]
    [MemberData(nameof(ExportTargets))]
    public void AnExportReplacesAnEarlierSaveButNoOtherFileATypedNameHits(string name, string content, bool replaced)
    {
        if (content == "<earlier export>")
        {
            // One diamond instead of 245 makes the earlier export differ from the new one, so the
            // test can tell that the file was really replaced.
            content = JsonEdits.Apply(SnapshotSamples.Full(), "wallet/diamonds=1").ToJsonString();
        }

        string file = Path.Combine(AppPaths.PersistentDataPath, name);
        File.WriteAllText(file, content);

        // A bare name is resolved inside the data folder, where it can hit the game's own files.
        var written = TollvaneSaveFiles.Export(name);

        Assert.Equal(replaced, written.Success);
        if (replaced)
        {
            Assert.NotEqual(content, File.ReadAllText(file));
            Assert.True(TollvaneSaveFiles.ReadImport(file).Success);
        }
        else
        {
            Assert.Equal(content, File.ReadAllText(file));
            Assert.Equal("SAVE_PATH", written.Code);
            Assert.Contains(name, written.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void EachBadFileIsRefusedWithItsSentenceAndChangesNothing(string content, string code)
    {
        content = content switch
        {
            "<too large>" => new string(' ', (int)TollvaneSaveFiles.MaxImportBytes) + "{}",
            "<other account>" => SnapshotSamples.Full(owner: "player-someone-else").ToJsonString(),
            "<negative diamonds>" => JsonEdits.Apply(SnapshotSamples.Full(), "wallet/diamonds=-5").ToJsonString(),
            _ => content,
        };
        string file = Path.Combine(AppPaths.PersistentDataPath, "bad.json");
        File.WriteAllText(file, content);
        var before = _bed.Values();

        var read = TollvaneSaveFiles.ReadImport(file);

        Assert.False(read.Success);
        Assert.Equal(code, read.Code);
        Assert.EndsWith("(" + code + ").", read.Message);
        // A refused result can still be handed to ApplyImport, which must refuse it as well and
        // leave the values as they were.
        Assert.False(TollvaneSaveFiles.ApplyImport(read).Success);
        Assert.Equal(before, _bed.Values());
    }
}
