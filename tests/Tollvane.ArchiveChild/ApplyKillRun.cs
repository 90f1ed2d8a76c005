using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.ArchiveChild;

/// <summary>What the store held after each kill: the whole of A or B, or a mix, per bucket and as a whole.</summary>
public sealed record ApplyKillFigures(int Kills, int WholeA, int WholeB, int BucketsOld, int BucketsNew, int BucketsPartial, int Unopenable, int Reported)
{
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"kills={Kills} wholeA={WholeA} wholeB={WholeB} buckets old={BucketsOld} new={BucketsNew} partial={BucketsPartial} unopenable={Unopenable} applies reported={Reported}");
}

/// <summary>
/// Starts this program as a child that applies snapshots A and B in turn to a SQLite store, kills it with
/// SIGKILL at random points, reopens the store after each kill and says what it builds.
/// </summary>
public static class ApplyKillRun
{
    public const string StoreFileName = "preferences.db";

    // The seven buckets and the parts of a snapshot that travel outside them.
    private static readonly string[] s_sections =
        ["wallet", "board", "shop", "missions", "timers", "levelState", "settings", "progress", "processedTransactions", "processedRedeems"];

    public static ApplyKillFigures Run(string dataFolder, string owner, string a, string b, int kills, int seed)
    {
        Directory.CreateDirectory(dataFolder);
        string aFile = Path.Combine(dataFolder, "a.json");
        string bFile = Path.Combine(dataFolder, "b.json");
        File.WriteAllText(aFile, a);
        File.WriteAllText(bFile, b);

        var previousStore = Preferences.Store;
        var previousSdk = TollvaneCloudGateway.Sdk;
        TollvaneCloudGateway.Sdk = new FixedUserCloudSdk(owner);
        AppPaths.Configure(dataFolder);
        try
        {
            // Start from A on disk, so every kill leaves either what was there or what came.
            string expectedA = WithStore(dataFolder, provider => { provider.ApplySnapshot(a); return provider.BuildSnapshot()!; });
            string expectedB = BuildOf(dataFolder, b);
            var random = new Random(seed);
            int wholeA = 0, wholeB = 0, old = 0, fresh = 0, partial = 0, unopenable = 0, reported = 0;
            for (int kill = 0; kill < kills; kill++)
            {
                reported += RunAndKill(dataFolder, owner, aFile, bFile, random);
                string? built = null;
                try
                {
                    built = WithStore(dataFolder, provider => provider.BuildSnapshot()!);
                }
                catch (Exception)
                {
                    unopenable++;
                    continue;
                }

                wholeA += built == expectedA ? 1 : 0;
                wholeB += built == expectedB ? 1 : 0;
                var (o, n, p) = CompareSections(built, expectedA, expectedB);
                old += o;
                fresh += n;
                partial += p;
            }

            return new ApplyKillFigures(kills, wholeA, wholeB, old, fresh, partial, unopenable, reported);
        }
        finally
        {
            Preferences.Store = previousStore;
            TollvaneCloudGateway.Sdk = previousSdk;
            AppPaths.Configure();
        }
    }

    /// <summary>The child's loop: apply A, then B, then A …, reporting each finished apply on stdout.</summary>
    public static int Victim(string dataFolder, string owner, string aFile, string bFile)
    {
        AppPaths.Configure(dataFolder);
        TollvaneCloudGateway.Sdk = new FixedUserCloudSdk(owner);
        string[] payloads = [File.ReadAllText(aFile), File.ReadAllText(bFile)];
        using var store = new SqlitePreferenceStore(Path.Combine(dataFolder, StoreFileName));
        Preferences.Store = store;
        PlayerData.Load();
        var provider = new TollvaneCloudSnapshotProvider();

        // A parent that died without killing us must not leave a loop running for ever.
        for (int count = 1; count <= 5000; count++)
        {
            provider.ApplySnapshot(payloads[count % 2]);
            Console.Out.WriteLine(count.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        return 0;
    }

    private static int RunAndKill(string dataFolder, string owner, string aFile, string bFile, Random random)
    {
        string self = typeof(ApplyKillRun).Assembly.Location;
        using var process = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { self, "apply", dataFolder, owner, aFile, bFile },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("Could not start the applying process.");

        int seen = 0;
        int wanted = 1 + random.Next(4);
        while (seen < wanted)
        {
            _ = process.StandardOutput.ReadLine()
                ?? throw new InvalidOperationException("The applying process stopped on its own: " + process.StandardError.ReadToEnd());
            seen++;
        }

        // An apply takes a few milliseconds; a random pause lands the kill anywhere inside the next one.
        Thread.Sleep(random.Next(6));
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return seen;
    }

    private static T WithStore<T>(string dataFolder, Func<TollvaneCloudSnapshotProvider, T> work)
    {
        using var store = new SqlitePreferenceStore(Path.Combine(dataFolder, StoreFileName));
        Preferences.Store = store;
        try
        {
            PlayerData.Load();
            return work(new TollvaneCloudSnapshotProvider());
        }
        finally
        {
            Preferences.Store = new MemoryPreferenceStore();
        }
    }

    // What B builds to once applied, worked out in a store of its own.
    private static string BuildOf(string dataFolder, string snapshot)
    {
        string scratch = Path.Combine(dataFolder, "scratch");
        Directory.CreateDirectory(scratch);
        return WithStore(scratch, provider => { provider.ApplySnapshot(snapshot); return provider.BuildSnapshot()!; });
    }

    private static (int Old, int New, int Partial) CompareSections(string built, string a, string b)
    {
        var builtRoot = JsonNode.Parse(built)!;
        var aRoot = JsonNode.Parse(a)!;
        var bRoot = JsonNode.Parse(b)!;
        int old = 0, fresh = 0, partial = 0;
        foreach (string section in s_sections)
        {
            string hash = TollvaneBoardStore.Hash(builtRoot[section]!.ToJsonString());
            if (hash == TollvaneBoardStore.Hash(aRoot[section]!.ToJsonString()))
            {
                old++;
            }
            else if (hash == TollvaneBoardStore.Hash(bRoot[section]!.ToJsonString()))
            {
                fresh++;
            }
            else
            {
                partial++;
            }
        }

        return (old, fresh, partial);
    }
}
