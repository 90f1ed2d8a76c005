/*
 * Sends JSON requests to one service instance and times them, with small helpers for reading guest
 * answers and printing checks. The load runs make a client once, share it between threads, and
 * turn the result of Check into their failure counts. HTTP error statuses come back as values; a
 * connection that fails or times out throws.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Tollvane.GameCenter.Load;

/// <summary>Plain requests to a service instance, timed.</summary>
public static class Api
{
    public static HttpClient Client(Uri url, int connections = 256) => new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        BaseAddress = url,
        Timeout = TimeSpan.FromSeconds(30),
    };

    public static (HttpStatusCode Status, JsonNode? Body, string Text, double Ms) Send(HttpClient client, HttpMethod method, string path, JsonObject? body = null, string? token = null, string? key = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        }

        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        if (key is not null)
        {
            request.Headers.Add("Idempotency-Key", key);
        }

        // The time covers sending and reading the whole body, but not building the request or
        // parsing the answer.
        var clock = Stopwatch.StartNew();
        using var response = client.Send(request);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        var ms = clock.Elapsed.TotalMilliseconds;
        // Only text that starts as an object or array is parsed, so an empty or plain text answer
        // gives a null Body and keeps its Text.
        return (response.StatusCode, text.Length > 0 && text[0] is '{' or '[' ? JsonNode.Parse(text) : null, text, ms);
    }

    public static JsonNode Guest(HttpClient client) => Send(client, HttpMethod.Post, "v1/accounts/guest").Body!;

    public static string Token(JsonNode guest) => (string)guest["session"]!["accessToken"]!;

    public static bool Check(string what, bool held)
    {
        Console.WriteLine($"  [{(held ? "ok" : "FAILED")}] {what}");
        return held;
    }

    public static string Latency(List<double> ms)
    {
        // Sorts the caller's own list, which must not be empty. With 200 values, p50 is the one at
        // index 100 and p99 the one at index 198.
        ms.Sort();
        return $"mean {ms.Average():0.00} ms, p50 {ms[ms.Count / 2]:0.00} ms, p99 {ms[(int)(ms.Count * 0.99)]:0.00} ms";
    }
}
