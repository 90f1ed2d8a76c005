/*
 * Measures how many guest accounts and then device sign-ins one service process handles a second,
 * and checks each rate and mean latency against a goal. Run passes each kind of request to
 * Measure, which repeats it from a fixed set of threads. The guest phase must come first, because
 * the sign-ins use the device tokens it collects.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Tollvane.GameCenter.Tests.EndToEnd;
using Tollvane.GameCenter.Tests.Postgres;

namespace Tollvane.GameCenter.Load;

/// <summary>
/// Guest creations and sign-ins a second against one instance pinned to one core with taskset, no warm-up; the
/// database runs on the other cores, as a database server would. Loopback: no network round trip is included.
/// </summary>
public static class Throughput
{
    private const int Requests = 6000;
    private const int Concurrency = 16;

    public static int Run()
    {
        Console.WriteLine($"throughput: one instance pinned to core 0 (taskset), {Concurrency} requests in flight, {Requests} each, no warm-up");
        var database = PostgresCluster.Instance.NewDatabase();
        // Prefixing the command with taskset limits the service process to core 0, while this
        // process stays free to use the others.
        using var service = new ServiceProcess(database) { Wrapper = ["taskset", "-c", "0"] };
        service.Start();
        using var client = Api.Client(service.Url);
        var failed = 0;

        var devices = new ConcurrentBag<string>();
        var (rate, latency) = Measure(() =>
        {
            var answer = Api.Send(client, HttpMethod.Post, "v1/accounts/guest");
            devices.Add((string)answer.Body!["deviceToken"]!);
            return (answer.Status == HttpStatusCode.Created, answer.Ms);
        });
        failed += Api.Check($"guest creations: {rate:0} a second, {Api.Latency(latency)} (goal: 1,040 a second at a mean under 24.6 ms)", rate >= 1040 && latency.Average() < 24.6) ? 0 : 1;

        var tokens = devices.ToArray();
        // Starts at -1 so that the first increment gives index 0. The modulo wraps round if there
        // are fewer tokens than requests.
        var next = -1;
        (rate, latency) = Measure(() =>
        {
            var device = tokens[Interlocked.Increment(ref next) % tokens.Length];
            var answer = Api.Send(client, HttpMethod.Post, "v1/sessions", new JsonObject { ["deviceToken"] = device });
            return (answer.Status == HttpStatusCode.OK, answer.Ms);
        });
        failed += Api.Check($"sign-ins by device token: {rate:0} a second, {Api.Latency(latency)} (goal: 1,000 a second at a mean under 24.6 ms)", rate >= 1000 && latency.Average() < 24.6) ? 0 : 1;
        return failed;
    }

    /// <summary>
    /// The call runs on several threads at once, so whatever it captures must be safe to share. It
    /// reports its own time, while the rate comes from the clock around the whole run.
    /// </summary>
    private static (double Rate, List<double> Latency) Measure(Func<(bool Ok, double Ms)> call)
    {
        var latencies = new ConcurrentBag<double>();
        var errors = 0;
        var left = Requests;
        var clock = Stopwatch.StartNew();
        // Dedicated threads begin at once, where pool threads might be added only gradually and
        // lower the measured rate.
        var workers = Enumerable.Range(0, Concurrency).Select(_ => new Thread(() =>
        {
            // Each decrement claims one request: 6,000 calls get the values 5,999 down to 0, and
            // each thread stops at its first negative one.
            while (Interlocked.Decrement(ref left) >= 0)
            {
                var (ok, ms) = call();
                latencies.Add(ms);
                if (!ok)
                {
                    Interlocked.Increment(ref errors);
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // Waiting for all threads makes the elapsed time cover the last answer, and makes the
        // plain read of errors below see every increment.
        workers.ForEach(w => w.Join());
        var seconds = clock.Elapsed.TotalSeconds;
        if (errors > 0)
        {
            Console.WriteLine($"  {errors} requests failed");
        }

        return (Requests / seconds, [.. latencies]);
    }
}
