/*
 * Drives two service processes on one database with many simulated devices, kills one process on
 * the way, and then checks in the database that nothing was lost or done twice. Run starts the
 * instances, has IssueCodes create the gift codes, and lets each device work through its own
 * Schedule on its own store and FailoverHandler. The devices share only concurrent collections and
 * one operation counter. Count compares what they collected with the tables, so it must run after
 * all devices have finished. Its result, the number of failed checks, is what Run returns.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Npgsql;
using Tollvane.GameCenter.Store;
using Tollvane.GameCenter.Store.Http;
using Tollvane.GameCenter.Tests.EndToEnd;
using Tollvane.GameCenter.Tests.Postgres;

namespace Tollvane.GameCenter.Load;

/// <summary>
/// 200 devices in parallel, each 50 snapshot syncs, 20 purchases and 10 redeems through the device store, over two
/// instances on one database; one instance is killed (SIGKILL) a third of the way in. Then every account is counted.
/// </summary>
public static class MixedLoad
{
    private const int Devices = 200;
    private const int Syncs = 50;
    private const int Purchases = 20;
    private const int Redeems = 10;

    public static int Run()
    {
        Console.WriteLine($"mixed load: {Devices} devices x ({Syncs} syncs, {Purchases} purchases, {Redeems} redeems) over two instances, one killed mid-run");
        var database = PostgresCluster.Instance.NewDatabase();
        // The two limits are far above the 2,000 redeems and 200 devices of a run, so that a
        // refusal for too many requests does not pass for a fault. IssueCodes sends the same admin
        // key.
        string[] settings = ["--limits:codeSignInsPerMinute", "100000", "--limits:redeemsPerMinute", "100000", "--adminKey", "load-admin-key-0123456789"];
        using var one = new ServiceProcess(database, null, settings);
        using var two = new ServiceProcess(database, null, settings);
        Parallel.Invoke(one.Start, two.Start);
        // One set of ten codes serves all devices: every account redeems each code once, which
        // makes 2,000 redemptions.
        var codes = IssueCodes(one.Url);
        var folder = Path.Combine(Path.GetTempPath(), "tollvane-load-" + Guid.NewGuid().ToString("N")[..12]);
        var latencies = new ConcurrentBag<double>();
        // The last body each account is known to have stored, by user id; Count looks for exactly
        // this text in the database.
        var lastSent = new ConcurrentDictionary<string, string>();
        var errors = new ConcurrentBag<string>();
        var done = 0;
        var total = Devices * (Syncs + Purchases + Redeems);
        var killed = false;
        var clock = Stopwatch.StartNew();
        var patient = new HttpRetryPolicy(12, TimeSpan.FromMilliseconds(50), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(20));

        // Each device blocks its thread while it waits, so the degree equals the device count;
        // Program raises the pool's minimum threads to let them start together.
        Parallel.For(0, Devices, new ParallelOptions { MaxDegreeOfParallelism = Devices }, device =>
        {
            try
            {
                // The device number is the starting index, so even devices begin on instance one
                // and odd devices on instance two. After the kill, the handler moves a device on
                // when its instance cannot be reached.
                using var handler = new FailoverHandler([one.Url, two.Url], device);
                using var store = new HttpGameCenterStore(one.Url, Path.Combine(folder, device.ToString(System.Globalization.CultureInfo.InvariantCulture), "credentials.json"), patient, handler);
                var user = store.CreateGuestAccount(DateTimeOffset.UtcNow).UserId;
                long revision = 0;
                var redeemed = 0;
                foreach (var kind in Schedule(device))
                {
                    var op = Stopwatch.StartNew();
                    if (kind == 'S')
                    {
                        // Device and revision together make each body unique, so the comparison
                        // below can tell this device's own upload from any other.
                        var body = $"{{\"device\":{device},\"sync\":{revision + 1}}}";
                        var upload = store.UploadSnapshot(user, revision, body, DateTimeOffset.UtcNow, "load");

                        // A stored upload whose answer was lost with the killed instance comes back as a conflict on itself.
                        if (upload.Stored || upload.Current?.SnapshotJson == body)
                        {
                            revision++;
                            lastSent[user] = body;
                        }
                        else
                        {
                            errors.Add($"device {device}: upload on {revision} refused at {upload.Revision}");
                            // Carries on from the revision the service reported, so that one
                            // refusal does not make every later upload fail too.
                            revision = upload.Revision;
                        }
                    }
                    else if (kind == 'P')
                    {
                        store.RecordPurchase(user, "small", 50, DateTimeOffset.UtcNow);
                    }
                    else
                    {
                        var answer = store.RedeemGiftCode(user, codes[redeemed++]);
                        if (!answer.Granted)
                        {
                            errors.Add($"device {device}: redeem answered {answer.Result}");
                        }
                    }

                    latencies.Add(op.Elapsed.TotalMilliseconds);
                    // Increment hands out each number once, so only one thread sees the mark: 200
                    // * 80 = 16,000 operations, a third of which is 5,333. The other devices keep
                    // running, so the count printed below may already be higher.
                    if (Interlocked.Increment(ref done) == total / 3 && !killed)
                    {
                        killed = true;
                        two.Kill();
                        Console.WriteLine($"  killed instance 2 (SIGKILL) after {done} operations, {clock.Elapsed.TotalSeconds:0.0} s in");
                    }
                }
            }
            catch (Exception exception) when (exception is GameCenterUnavailableException or UnknownAccountException or HttpRequestException)
            {
                // An error that gets this far ends this device's schedule. Its missing operations
                // then also show in the totals that Count checks.
                errors.Add($"device {device}: {exception.Message}");
            }
        });

        var seconds = clock.Elapsed.TotalSeconds;
        // Each latency spans the whole store call, including any time spent moving to the other
        // instance.
        Console.WriteLine($"  {latencies.Count} operations in {seconds:0.0} s: {latencies.Count / seconds:0} a second, {Api.Latency([.. latencies])}");
        var failed = Count(database, lastSent, errors);
        Directory.Delete(folder, recursive: true);
        return failed;
    }

    // Each device's operations in an order of its own, the same on every run.
    private static List<char> Schedule(int device)
    {
        var ops = Enumerable.Repeat('S', Syncs).Concat(Enumerable.Repeat('P', Purchases)).Concat(Enumerable.Repeat('R', Redeems)).ToList();
        var random = new Random(device);
        // A Fisher-Yates shuffle from the end. Next excludes its upper bound, so i + 1 lets an
        // element stay where it is, which an even shuffle needs.
        for (var i = ops.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (ops[i], ops[j]) = (ops[j], ops[i]);
        }

        return ops;
    }

    private static string[] IssueCodes(Uri url)
    {
        using var client = Api.Client(url);
        var codes = new string[Redeems];
        for (var i = 0; i < codes.Length; i++)
        {
            // The codes are worth 10 to 19 diamonds, one step apart.
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/codes") { Content = new StringContent(new JsonObject { ["diamonds"] = 10 + i }.ToJsonString(), System.Text.Encoding.UTF8, "application/json") };
            request.Headers.Add("X-Admin-Key", "load-admin-key-0123456789");
            using var response = client.Send(request);
            codes[i] = (string)JsonNode.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult())!["code"]!;
        }

        return codes;
    }

    /// <summary>
    /// Runs four checks and returns how many failed, from 0 to 4. It reads the tables directly, so
    /// the result does not depend on what a service instance answers.
    /// </summary>
    private static int Count(string database, ConcurrentDictionary<string, string> lastSent, ConcurrentBag<string> errors)
    {
        using var connection = new NpgsqlConnection(database);
        connection.Open();
        long Scalar(string sql)
        {
            using var command = new NpgsqlCommand(sql, connection);
            return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }

        var failed = 0;
        foreach (var error in errors.Take(5))
        {
            Console.WriteLine("  " + error);
        }

        failed += Api.Check($"no device stopped on an error ({errors.Count})", errors.IsEmpty) ? 0 : 1;
        var purchases = Scalar("SELECT count(*) FROM purchases");
        // An account without any purchase has no group and is not listed here. The total covers
        // that case: 4,000 rows in groups of exactly 20 can only be 200 accounts.
        var perAccount = Scalar("SELECT count(*) FROM (SELECT user_id FROM purchases GROUP BY user_id HAVING count(*) <> " + Purchases + ") odd");
        failed += Api.Check($"purchases: {purchases} recorded for {Devices * Purchases} bought; accounts with another count: {perAccount}", purchases == Devices * Purchases && perAccount == 0) ? 0 : 1;
        var redeems = Scalar("SELECT count(*) FROM gift_redemptions");
        failed += Api.Check($"redeems: {redeems} granted for {Devices * Redeems} sent", redeems == Devices * Redeems) ? 0 : 1;
        var lost = 0;
        foreach (var (user, body) in lastSent)
        {
            using var command = new NpgsqlCommand("SELECT revision, body FROM snapshots WHERE user_id = @u", connection);
            command.Parameters.AddWithValue("u", user);
            using var reader = command.ExecuteReader();
            // Revisions start at 0 and each stored upload adds one, so 50 syncs must end at
            // revision 50. A higher number would mean an upload was stored twice, a lower one that
            // it was lost.
            if (!reader.Read() || reader.GetInt64(0) != Syncs || reader.GetString(1) != body)
            {
                lost++;
            }
        }

        // The size of lastSent is checked as well, because a device that never stored an upload
        // has no entry and the loop above would pass over it.
        failed += Api.Check($"revisions: {lastSent.Count} accounts at revision {Syncs} with their last upload; {lost} lost", lost == 0 && lastSent.Count == Devices) ? 0 : 1;
        return failed;
    }
}
