using System.Diagnostics;
using System.Globalization;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.ArchiveChild;

/// <summary>
/// Starts this program as a child that writes one backup after another, kills it with SIGKILL at random points and
/// reads every backup left after each kill.
/// </summary>
public static class BackupKillRun
{
    /// <summary>Per kill: how many backups were on disk and whether each read back as a whole save.</summary>
    public static List<(int Backups, int Unreadable)> Run(string dataFolder, string owner, string snapshot, int kills, int seed)
    {
        Directory.CreateDirectory(dataFolder);
        string snapshotFile = Path.Combine(dataFolder, "seed.json");
        File.WriteAllText(snapshotFile, snapshot);
        var previousStore = Preferences.Store;
        var previousSdk = TollvaneCloudGateway.Sdk;
        TollvaneCloudGateway.Sdk = new FixedUserCloudSdk(owner);
        AppPaths.Configure(dataFolder);
        var random = new Random(seed);
        var seen = new List<(int, int)>();
        try
        {
            for (int kill = 0; kill < kills; kill++)
            {
                RunAndKill(dataFolder, owner, snapshotFile, random);
                Preferences.Store = new MemoryPreferenceStore();
                int unreadable = 0;
                var backups = TollvaneSaveFiles.ListBackups();
                foreach (string backup in backups)
                {
                    unreadable += TollvaneSaveFiles.ReadImport(backup).Success ? 0 : 1;
                }

                seen.Add((backups.Count, unreadable));
            }

            return seen;
        }
        finally
        {
            Preferences.Store = previousStore;
            TollvaneCloudGateway.Sdk = previousSdk;
            AppPaths.Configure();
        }
    }

    /// <summary>The child's loop: apply the snapshot once, then write backups, reporting each finished one on stdout.</summary>
    public static int Victim(string dataFolder, string owner, string snapshotFile)
    {
        AppPaths.Configure(dataFolder);
        TollvaneCloudGateway.Sdk = new FixedUserCloudSdk(owner);
        Preferences.Store = new MemoryPreferenceStore();
        PlayerData.Load();
        new TollvaneCloudSnapshotProvider().ApplySnapshot(File.ReadAllText(snapshotFile));
        for (int count = 1; count <= 5000; count++)
        {
            if (!TollvaneSaveFiles.WriteBackup("backup_interval").Success)
            {
                return 1;
            }

            Console.Out.WriteLine(count.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        return 0;
    }

    private static void RunAndKill(string dataFolder, string owner, string snapshotFile, Random random)
    {
        string self = typeof(BackupKillRun).Assembly.Location;
        using var process = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { self, "backup", dataFolder, owner, snapshotFile },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("Could not start the backing-up process.");

        int wanted = 1 + random.Next(8);
        for (int seen = 0; seen < wanted; seen++)
        {
            _ = process.StandardOutput.ReadLine()
                ?? throw new InvalidOperationException("The backing-up process stopped on its own: " + process.StandardError.ReadToEnd());
        }

        // A backup takes about a millisecond; a random pause lands the kill anywhere inside the next one.
        Thread.Sleep(random.Next(3));
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }
}
