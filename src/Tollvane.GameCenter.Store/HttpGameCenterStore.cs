using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollvane.GameCenter.Store.Http;

namespace Tollvane.GameCenter.Store;

/// <summary>
/// The game center as a service, seen from a device. Each call is one request (two when a session must be renewed
/// first); network errors, 5xx and 429 are tried again with capped exponential back-off and jitter, every purchase
/// carries an idempotency key that its retries repeat, and a call that cannot get through in the end raises
/// <see cref="GameCenterUnavailableException"/>. The device's tokens live in a credentials file beside the game's data.
/// </summary>
public sealed partial class HttpGameCenterStore : IGameCenterStore
{
    /// <summary>The credentials file's name in the data folder.</summary>
    public const string CredentialsFileName = "nimbra-gamecenter-credentials.json";

    private readonly HttpClient _client;
    private readonly HttpCredentials _credentials;
    private readonly HttpRetryPolicy _retry;

    public HttpGameCenterStore(Uri serviceUrl, string credentialsPath, HttpRetryPolicy? retry = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(serviceUrl);
        ArgumentException.ThrowIfNullOrWhiteSpace(credentialsPath);
        _retry = retry ?? HttpRetryPolicy.Default;
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _client.BaseAddress = serviceUrl;
        _client.Timeout = _retry.Timeout;
        _credentials = new HttpCredentials(credentialsPath);
        Location = serviceUrl.GetLeftPart(UriPartial.Authority) + serviceUrl.AbsolutePath.TrimEnd('/');
    }

    public string Location { get; }

    public void Dispose() => _client.Dispose();

    // One request, tried again while the failure may pass; the answer is any response that is not one of those.
    private HttpResponseMessage Send(Func<HttpRequestMessage> build)
    {
        string problem;
        for (var attempt = 1; ; attempt++)
        {
            TimeSpan? wait = null;
            try
            {
                var response = _client.Send(build());
                if ((int)response.StatusCode < 500 && response.StatusCode != HttpStatusCode.TooManyRequests)
                {
                    return response;
                }

                problem = $"HTTP {(int)response.StatusCode}";
                wait = response.Headers.RetryAfter?.Delta;
                response.Dispose();
            }
            catch (HttpRequestException exception)
            {
                problem = exception.Message;
            }
            catch (TaskCanceledException)
            {
                problem = $"no answer in {_retry.Timeout.TotalSeconds:0} s";
            }

            if (attempt >= _retry.Attempts)
            {
                throw new GameCenterUnavailableException($"The game center '{Location}' cannot be reached: {problem}.");
            }

            Thread.Sleep(_retry.Delay(attempt, wait));
        }
    }

    private static HttpRequestMessage Request(HttpMethod method, string path, JsonObject? body = null, string? token = null, string? key = null)
    {
        var request = new HttpRequestMessage(method, path.TrimStart('/'));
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

        return request;
    }

    private JsonNode? Read(HttpResponseMessage response)
    {
        using (response)
        {
            var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            try
            {
                return text.Length == 0 ? null : JsonNode.Parse(text);
            }
            catch (JsonException exception)
            {
                throw new GameCenterUnavailableException($"The game center '{Location}' answered what is not JSON: {exception.Message}", exception);
            }
        }
    }

    private GameCenterUnavailableException Unexpected(HttpResponseMessage response, JsonNode? body) =>
        new($"The game center '{Location}' refused the request: HTTP {(int)response.StatusCode} {(string?)body?["code"]} {(string?)body?["title"]}".TrimEnd());

    private static string Text(JsonNode? node, string name) => (string?)node?[name] ?? string.Empty;
}
