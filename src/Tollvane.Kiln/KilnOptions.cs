using Tollvane.GameCenter.Store;

namespace Tollvane.Kiln;

/// <summary>Where the SDK keeps its device files and finds its game center, and the clock it runs on.</summary>
public sealed record KilnOptions
{
    /// <summary>The default game-center file name in the data folder.</summary>
    public const string DefaultGameCenterFileName = "nimbra-gamecenter.db";

    /// <summary>The persistent data folder: the device file and the pending upload live here.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The game-center file; null for <see cref="DefaultGameCenterFileName"/> in the data folder.</summary>
    public string? GameCenterFile { get; init; }

    public IKilnClock Clock { get; init; } = SystemKilnClock.Instance;

    private readonly Func<string, IGameCenterStore>? _openStore;

    /// <summary>A game center service to use instead of the file; null for the file.</summary>
    public Uri? GameCenterUrl { get; init; }

    /// <summary>
    /// Opens the game center at <see cref="GameCenterPath"/>; the default opens the service when
    /// <see cref="GameCenterUrl"/> is set and the SQLite file otherwise. Tests put an unreachable or slow store here.
    /// </summary>
    public Func<string, IGameCenterStore> OpenStore
    {
        get => _openStore ?? OpenDefault;
        init => _openStore = value;
    }

    /// <summary>Milliseconds of quiet after "markCloudDirty" before the upload.</summary>
    public int DirtyQuietMs { get; init; } = 5000;

    /// <summary>When set, replaces the configured latency (tests run without it).</summary>
    public int? LatencyOverrideMs { get; init; }

    public string GameCenterPath => GameCenterUrl?.ToString() ?? GameCenterFile ?? Path.Combine(DataFolder, DefaultGameCenterFileName);

    /// <summary>The game center as the sign-in screen names it.</summary>
    public string GameCenterName => GameCenterUrl is { } url ? url.GetLeftPart(UriPartial.Authority) : "this computer";

    private IGameCenterStore OpenDefault(string location) => GameCenterUrl is { } url
        ? new HttpGameCenterStore(url, Path.Combine(DataFolder, HttpGameCenterStore.CredentialsFileName))
        : SqliteGameCenterStore.Open(location);
}
