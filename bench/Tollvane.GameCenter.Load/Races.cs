/*
 * Sends conflicting requests to two service instances on one database and checks that they act as
 * one service. Run goes through its cases in order, each on fresh guest accounts, and returns the
 * number of checks that failed. Requests alternate between the clients a and b, so a rule kept
 * only in one instance's memory would show up as a failed check.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;
using Tollvane.GameCenter.Tests.EndToEnd;
using Tollvane.GameCenter.Tests.Postgres;

namespace Tollvane.GameCenter.Load;

/// <summary>Races across two instances on one database.</summary>
public static class Races
{
    public static int Run()
    {
        Console.WriteLine("races across two instances");
        var database = PostgresCluster.Instance.NewDatabase();
        using var one = new ServiceProcess(database, null, "--limits:codeSignInsPerMinute", "20");
        using var two = new ServiceProcess(database, null, "--limits:codeSignInsPerMinute", "20");
        Parallel.Invoke(one.Start, two.Start);
        using var a = Api.Client(one.Url);
        using var b = Api.Client(two.Url);
        var failed = 0;

        var token = Api.Token(Api.Guest(a));
        // Stored on base 0, this makes revision 1, the base all 64 uploads below claim.
        Api.Send(a, HttpMethod.Put, "v1/snapshot", Upload(0, "{\"base\":true}"), token);
        var uploads = new ConcurrentBag<(HttpStatusCode Status, JsonNode? Body)>();
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 64 }, i =>
        {
            var answer = Api.Send(i % 2 == 0 ? a : b, HttpMethod.Put, "v1/snapshot", Upload(1, $"{{\"n\":{i}}}"), token);
            uploads.Add((answer.Status, answer.Body));
        });
        var conflicts = uploads.Where(u => u.Status == HttpStatusCode.Conflict).ToList();
        // The first upload to win moves the account to revision 2, so the other 63 must find their
        // base out of date.
        failed += Api.Check($"64 uploads on one base: {uploads.Count(u => u.Status == HttpStatusCode.OK)} stored, {conflicts.Count} answered 409",
            uploads.Count(u => u.Status == HttpStatusCode.OK) == 1 && conflicts.Count == 63) ? 0 : 1;
        // A 409 without a JSON body gives null here, which also fails the check.
        failed += Api.Check("every 409 names the current revision 2", conflicts.All(c => (long?)c.Body?["currentRevision"] == 2)) ? 0 : 1;

        var abaToken = Api.Token(Api.Guest(a));
        Api.Send(a, HttpMethod.Put, "v1/snapshot", Upload(0, "{\"s\":\"A\"}"), abaToken);
        Api.Send(b, HttpMethod.Put, "v1/snapshot", Upload(1, "{\"s\":\"B\"}"), abaToken);
        Api.Send(a, HttpMethod.Put, "v1/snapshot", Upload(2, "{\"s\":\"A\"}"), abaToken);
        // The snapshot is back to A, but at revision 3. An upload based on revision 1 must still
        // be refused, which only comparing revisions, not contents, can ensure.
        var stale = Api.Send(b, HttpMethod.Put, "v1/snapshot", Upload(1, "{\"s\":\"C\"}"), abaToken);
        failed += Api.Check($"after A -> B -> A an upload on revision 1 is refused ({(int)stale.Status}, current {(long?)stale.Body?["currentRevision"]})",
            stale.Status == HttpStatusCode.Conflict && (long?)stale.Body?["currentRevision"] == 3) ? 0 : 1;

        var buyer = Api.Token(Api.Guest(a));
        // One key for all 500 requests marks them as the same purchase, so they must produce a
        // single grant and the same answer, compared as raw text.
        var key = Guid.NewGuid().ToString("N");
        var answers = new ConcurrentBag<string>();
        Parallel.For(0, 500, new ParallelOptions { MaxDegreeOfParallelism = 64 }, i =>
            answers.Add(Api.Send(i % 2 == 0 ? a : b, HttpMethod.Post, "v1/purchases", new JsonObject { ["productId"] = "small", ["firstPurchaseExtra"] = 50, ["pendingMs"] = 0 }, buyer, key).Text));
        var open = Api.Send(b, HttpMethod.Get, "v1/purchases/open", token: buyer).Body!.AsArray().Count;
        failed += Api.Check($"500 duplicate verifications: {answers.Distinct().Count()} distinct answer(s), {open} grant(s)", answers.Distinct().Count() == 1 && open == 1) ? 0 : 1;

        var code = (string)Api.Guest(a)["accountCode"]!;
        var admitted = 0;
        Parallel.For(0, 60, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            // Every third attempt uses the real code, 20 of the 60, and the rest an unknown one.
            var answer = Api.Send(i % 2 == 0 ? a : b, HttpMethod.Post, "v1/sessions", new JsonObject { ["accountCode"] = i % 3 == 0 ? code : "ZZZZZZZZZZZZ" });
            // Any answer but 429 counts as admitted, including a refusal of the unknown code. Two
            // instances counting separately could admit 20 each, 40 in all, so the bound of 20
            // needs a shared count.
            if (answer.Status != HttpStatusCode.TooManyRequests)
            {
                Interlocked.Increment(ref admitted);
            }
        });
        failed += Api.Check($"a limit of 20 a minute admitted {admitted} of 60 sign-ins by code across both instances", admitted <= 20) ? 0 : 1;

        var leaving = Api.Guest(a);
        var session = Api.Token(leaving);
        // Asking b first proves that it accepts the session, so the 401 after the sign-out on a
        // shows that b did not go on trusting something it remembered.
        var before = Api.Send(b, HttpMethod.Get, "v1/account", token: session).Status;
        Api.Send(a, HttpMethod.Delete, "v1/sessions/current", token: session);
        var after = Api.Send(b, HttpMethod.Get, "v1/account", token: session).Status;
        failed += Api.Check($"sign-out on one instance: the other answered {(int)before} before and {(int)after} at the next request", before == HttpStatusCode.OK && after == HttpStatusCode.Unauthorized) ? 0 : 1;
        return failed;
    }

    private static JsonObject Upload(long baseRevision, string snapshot) =>
        new() { ["baseRevision"] = baseRevision, ["snapshot"] = snapshot, ["savedAt"] = DateTimeOffset.UtcNow, ["deviceId"] = "bench" };
}
