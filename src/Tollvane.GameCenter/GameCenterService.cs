/*
 * Gives the endpoints their shared steps: opening sessions, finding the caller, reading JSON
 * bodies and building error answers. One instance holds the store, settings and logger for all
 * requests, while the static helpers need only their arguments. ReadAsync reports failure as a
 * ready-made answer instead of throwing, so callers must check the refusal before using the value.
 * Every refusal is built by Problem, which gives them one JSON shape.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Mvc;
using Tollvane.GameCenter.Api;
using Tollvane.GameCenter.Store;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter;

/// <summary>What every endpoint shares: the store, the settings, reading a body within the limits, the caller's session and the refusals.</summary>
public sealed class GameCenterService(IGameCenterServiceStore store, ServiceSettings settings, ILogger<GameCenterService> logger)
{
    public IGameCenterServiceStore Store { get; } = store;

    public ServiceSettings Settings { get; } = settings;

    public ILogger Logger { get; } = logger;

    /// <summary>A new session of its own family for the account; the tokens leave here and only their hashes stay.</summary>
    public SessionTokens OpenSession(string userId)
    {
        var access = GameCenterTokens.NewToken();
        var refresh = GameCenterTokens.NewToken();
        // The store sets the expiry from the lifetime and returns it, so the client is told the
        // same moment the store works with.
        var expires = Store.OpenSession(userId, new SessionKeys(GameCenterTokens.Hash(access), GameCenterTokens.Hash(refresh), Guid.NewGuid(), GameCenterLimits.SessionLifetime));
        return new SessionTokens(access, refresh, expires);
    }

    /// <summary>The account of the request's bearer session, or null.</summary>
    public string? CallerOf(HttpRequest request)
    {
        // A missing header reads as an empty string, which fails the scheme check and yields null.
        var header = request.Headers.Authorization.ToString();
        const string Scheme = "Bearer ";
        if (!header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var token = header[Scheme.Length..].Trim();
        return GameCenterTokens.LooksLikeToken(token) ? Store.FindSessionUser(GameCenterTokens.Hash(token)) : null;
    }

    /// <summary>
    /// Parses the header as CallerOf does but stops at the hash, without asking the store whether
    /// the session exists. Null means no bearer token of the right shape.
    /// </summary>
    public static byte[]? BearerHash(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        var token = header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header[7..].Trim() : null;
        return GameCenterTokens.LooksLikeToken(token) ? GameCenterTokens.Hash(token!) : null;
    }

    /// <summary>Reads at most the body limit and parses it with the depth cap; a refusal says why.</summary>
    public static async Task<(T? Value, IResult? Refusal)> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> type)
        where T : class
    {
        // A chunked request has no ContentLength; comparing null gives false, so such a body is
        // measured by the loop below.
        if (request.ContentLength > GameCenterLimits.MaxBodyBytes)
        {
            return (null, TooLarge());
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        try
        {
            while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
            {
                // Checked before writing, so the buffer never holds more than 1,048,576 bytes; a
                // body of exactly that size passes.
                if (buffer.Length + read > GameCenterLimits.MaxBodyBytes)
                {
                    return (null, TooLarge());
                }

                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException exception) when (exception.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Kestrel has the same limit and may throw first; this gives the client the same 413
            // body either way.
            return (null, TooLarge());
        }

        try
        {
            // GetBuffer returns the whole underlying array, which can be longer than the data, so
            // the span is cut to Length. Without that, unused bytes at the end would break the
            // parse.
            var value = JsonSerializer.Deserialize(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), type);
            // Null comes from a body holding the JSON literal null. A body of zero bytes is not
            // valid JSON and ends in the catch below.
            return value is null ? (null, Problem(400, "INVALID_REQUEST", "The body is empty.")) : (value, null);
        }
        catch (JsonException exception)
        {
            return (null, Problem(400, "INVALID_REQUEST", "The body is not the JSON this endpoint reads: " + exception.Message));
        }
    }

    public static IResult Problem(int status, string code, string title, params (string Name, object? Value)[] extensions)
    {
        // The type's last part is the code in lower case with hyphens: INVALID_REQUEST becomes
        // invalid-request.
        var problem = new ProblemDetails { Status = status, Title = title, Type = "https://tollvane.dev/problems/" + code.ToLowerInvariant().Replace('_', '-') };
        problem.Extensions["code"] = code;
        foreach (var (name, value) in extensions)
        {
            // Values are serialised by their runtime type, so any new type passed here must be
            // registered in GameCenterJsonContext, as long, string and SnapshotAnswer are.
            problem.Extensions[name] = value;
        }

        return Results.Json(problem, GameCenterJsonContext.Default.ProblemDetails, "application/problem+json", status);
    }

    public static IResult Unauthorized() => Problem(401, "UNAUTHORIZED", "Sign in again: the session is unknown, ended or expired.");

    public static IResult TooLarge() => Problem(413, "SNAPSHOT_TOO_LARGE", $"The body is over {GameCenterLimits.MaxBodyBytes} bytes.");

    public static IResult Limited(HttpContext context, RateDecision decision)
    {
        // The cast drops fractions: 12.9 seconds is sent as 12, both in this header and in the
        // body.
        context.Response.Headers.RetryAfter = ((int)decision.RetryAfter.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Problem(429, "RATE_LIMITED", "Too many attempts; try again later.", ("retryAfterSeconds", (long)decision.RetryAfter.TotalSeconds));
    }

    /// <summary>The address a limit counts against.</summary>
    public static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "local";

    /// <summary>A code as logs may show it: the first four characters.</summary>
    public static string Masked(string code) => code.Length <= 4 ? "****" : code[..4] + "…";
}
