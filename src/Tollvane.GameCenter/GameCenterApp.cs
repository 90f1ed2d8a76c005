using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Tollvane.GameCenter.Api;
using Tollvane.GameCenter.Store;
using Tollvane.GameCenter.Store.Service;

namespace Tollvane.GameCenter;

/// <summary>
/// Builds the service: the store named by the "database" setting (PostgreSQL) or the embedded file in the data
/// folder, the /v1 endpoints, the body limit and a cheap per-instance limiter in front of the database's counters.
/// </summary>
public static class GameCenterApp
{
    public const string DefaultUrl = "http://127.0.0.1:5280";

    public static WebApplication Build(string[] args)
    {
        // Store calls block their thread on the database: on a small machine the pool would otherwise add threads
        // one by one under load, and requests would queue behind a few waiting ones.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), io);
        var builder = WebApplication.CreateSlimBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }

        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = GameCenterLimits.MaxBodyBytes);
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, GameCenterJsonContext.Default));
        builder.Services.AddSingleton<IGameCenterServiceStore>(services => OpenStore(services.GetRequiredService<IConfiguration>(), services.GetRequiredService<ILogger<GameCenterService>>()));
        builder.Services.AddSingleton(services => new GameCenterService(
            services.GetRequiredService<IGameCenterServiceStore>(),
            ServiceSettings.From(services.GetRequiredService<IConfiguration>()),
            services.GetRequiredService<ILogger<GameCenterService>>()));
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (context, _) =>
            {
                context.HttpContext.Response.Headers.RetryAfter = "1";
                return ValueTask.CompletedTask;
            };
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context => RateLimitPartition.GetTokenBucketLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "local",
                _ => new TokenBucketRateLimiterOptions { TokenLimit = 20000, TokensPerPeriod = 20000, ReplenishmentPeriod = TimeSpan.FromSeconds(1), QueueLimit = 0 }));
        });

        var app = builder.Build();
        app.UseRateLimiter();
        GameCenterEndpoints.Map(app);

        // Opening the store applies the migrations: done before the first request, so a broken database stops the start.
        var service = app.Services.GetRequiredService<GameCenterService>();
        app.Logger.LogInformation("Game center on {Location}.", service.Store.Location);
        return app;
    }

    private static IGameCenterServiceStore OpenStore(IConfiguration configuration, ILogger logger)
    {
        if (configuration["database"] is { Length: > 0 } connectionString)
        {
            return PostgresGameCenterStore.Open(connectionString);
        }

        var folder = configuration["data"] is { Length: > 0 } data
            ? data
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tollvane.GameCenter");
        var path = Path.Combine(Path.GetFullPath(folder), "gamecenter.db");
        logger.LogInformation("No database setting: the embedded store at {Path}.", path);
        return SqliteGameCenterStore.Open(path);
    }
}
