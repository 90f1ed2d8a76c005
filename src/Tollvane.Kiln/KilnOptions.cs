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

    /// <summary>Opens the game center; the default opens the SQLite file. Tests put an unreachable or slow store here.</summary>
    public Func<string, IGameCenterStore> OpenStore { get; init; } = SqliteGameCenterStore.Open;

    /// <summary>Milliseconds of quiet after "markCloudDirty" before the upload.</summary>
    public int DirtyQuietMs { get; init; } = 5000;

    /// <summary>When set, replaces the configured latency (tests run without it).</summary>
    public int? LatencyOverrideMs { get; init; }

    public string GameCenterPath => GameCenterFile ?? Path.Combine(DataFolder, DefaultGameCenterFileName);
}
