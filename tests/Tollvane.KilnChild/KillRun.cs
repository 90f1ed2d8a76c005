/*
 * Starts the uploader child again and again on one device folder and one game center file, so each
 * start works on what the previous kill left behind. Run waits for a finished round, sleeps a
 * seeded delay, kills the process and passes the files to Check, which compares stored snapshots
 * through IsWhole and parses the device files. The failures it looks for are counted into Figures
 * rather than thrown, so one run can report several.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Tollvane.GameCenter.Store;

namespace Tollvane.KilnChild;

/// <summary>
/// Kills an uploading child at random moments (a fixed seed) and checks, after each kill, that the game center
/// opens, that its snapshot is A or B whole, every bucket matching by hash, and that the device files read back.
/// </summary>
public sealed class KillRun(string folder, int seed)
{
    /// <summary>
    /// Partial counts snapshots, so one kill can add several; Unopenable and UnreadableDeviceFiles
    /// grow by at most one per kill.
    /// </summary>
    public sealed record Figures(int Kills, int Partial, int Unopenable, int UnreadableDeviceFiles, int RoundsCompleted, TimeSpan Elapsed);

    public Figures Run(int kills, int maxDelayMs)
    {
        var random = new Random(seed);
        var data = Path.Combine(folder, "device");
        var gc = Path.Combine(folder, "gamecenter.db");
        int partial = 0, unopenable = 0, unreadable = 0, rounds = 0;
        var clock = Stopwatch.StartNew();
        for (var kill = 0; kill < kills; kill++)
        {
            using (var child = Start(data, gc))
            {
                // Wait for the first round so that the kill falls among uploads, not in the runtime's start-up.
                child.StandardOutput.ReadLine();
                // The upper bound is exclusive: a maxDelayMs of 50 sleeps 0 to 49 ms.
                Thread.Sleep(random.Next(0, maxDelayMs));
                child.Kill(entireProcessTree: true);
                // The child must be gone before Check runs, or it could still be writing the files
                // under inspection.
                child.WaitForExit();
                rounds += CountLines(child);
            }

            Check(data, gc, ref partial, ref unopenable, ref unreadable);
        }

        return new Figures(kills, partial, unopenable, unreadable, rounds, clock.Elapsed);
    }

    private static void Check(string data, string gc, ref int partial, ref int unopenable, ref int unreadable)
    {
        try
        {
            using var store = SqliteGameCenterStore.Open(gc);
            foreach (var snapshot in AccountsOf(gc).Select(store.ReadSnapshot))
            {
                if (snapshot is not null && !IsWhole(snapshot))
                {
                    partial++;
                }
            }
        }
        catch (GameCenterUnavailableException)
        {
            unopenable++;
        }

        var device = Path.Combine(data, "nimbra-kiln-device.json");
        var pending = Path.Combine(data, "nimbra-kiln-pending.json");
        // The device file must exist, since a missing one fails to parse; the pending file may be
        // absent but must parse when present.
        if (!Parses(device) || (File.Exists(pending) && !Parses(pending)))
        {
            unreadable++;
        }
    }

    private static bool IsWhole(CloudSnapshot snapshot)
    {
        if (SqliteGameCenterStore.HashOf(snapshot.SnapshotJson) != snapshot.Hash)
        {
            return false;
        }

        var root = JsonNode.Parse(snapshot.SnapshotJson)!;
        var owner = (string)root["ownerUserId"]!;
        // The wallet picks the side that every bucket is held to. If wallet says B but board still
        // holds A's filler, board's hash differs from the expected B and the snapshot counts as
        // partial.
        var side = root["wallet"]!["side"]!.ToString() == "B";
        var expected = JsonNode.Parse(AlternatingSave.Snapshot(owner, side))!;
        return AlternatingSave.Buckets.All(b =>
            SqliteGameCenterStore.HashOf(root[b]!.ToJsonString()) == SqliteGameCenterStore.HashOf(expected[b]!.ToJsonString()));
    }

    private static IEnumerable<string> AccountsOf(string gc)
    {
        // Without pooling, disposing the connection really closes the file, so no handle lingers
        // into the next child's run.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={gc};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_id FROM accounts";
        using var reader = command.ExecuteReader();
        var ids = new List<string>();
        while (reader.Read())
        {
            ids.Add(reader.GetString(0));
        }

        return ids;
    }

    private static bool Parses(string path)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) is JsonObject;
        }
        catch (Exception exception) when (exception is IOException or System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private static int CountLines(Process child)
    {
        // Starts at one for the line Run has already read; the rest stay readable in the pipe
        // after the kill.
        var count = 1;
        while (child.StandardOutput.ReadLine() is not null)
        {
            count++;
        }

        return count;
    }

    private static Process Start(string data, string gc)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tollvane.KilnChild.dll"));
        info.ArgumentList.Add("uploader");
        info.ArgumentList.Add(data);
        info.ArgumentList.Add(gc);
        return Process.Start(info) ?? throw new InvalidOperationException("the uploader did not start");
    }
}
