/*
 * Builds and sends the HTTP requests of the API tests and turns the answers into JSON nodes. Send
 * makes its message with Request and returns the status, the parsed body and the response itself,
 * so that a test can also check headers. Guest is the usual first step, because Token reads the
 * bearer token out of its answer.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tollvane.GameCenter.Tests.Api;

/// <summary>Raw HTTP calls as any client would make them, answers read as JSON nodes.</summary>
public static class ApiClient
{
    public static async Task<JsonNode> Guest(HttpClient client)
    {
        var response = await client.PostAsync("/v1/accounts/guest", null);
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await Json(response))!;
    }

    public static HttpRequestMessage Request(HttpMethod method, string path, string? token, object? body = null, string? key = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        if (key is not null)
        {
            request.Headers.Add("Idempotency-Key", key);
        }

        // A string goes out exactly as written, so a test can send broken JSON; another object is
        // serialized with the web defaults, which camel-case the names.
        if (body is string text)
        {
            request.Content = new StringContent(text, System.Text.Encoding.UTF8, "application/json");
        }
        else if (body is not null)
        {
            request.Content = JsonContent.Create(body, options: JsonSerializerOptions.Web);
        }

        return request;
    }

    public static async Task<(HttpStatusCode Status, JsonNode? Body, HttpResponseMessage Response)> Send(HttpClient client, HttpMethod method, string path, string? token, object? body = null, string? key = null)
    {
        var response = await client.SendAsync(Request(method, path, token, body, key));
        return (response.StatusCode, await Json(response), response);
    }

    public static string Token(JsonNode answer) => (string)answer["session"]!["accessToken"]!;

    public static string? Code(JsonNode? problem) => (string?)problem?["code"];

    private static async Task<JsonNode?> Json(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        // Text that does not start with { or [ gives null, so an empty 204 answer does not make
        // the parser throw.
        return text.Length > 0 && (text[0] is '{' or '[') ? JsonNode.Parse(text) : null;
    }
}
