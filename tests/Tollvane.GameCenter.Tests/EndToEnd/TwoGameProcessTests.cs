using System.Text.Json.Nodes;
using Tollvane.GameCenter.Tests.Postgres;

namespace Tollvane.GameCenter.Tests.EndToEnd;

/// <summary>
/// Two game processes, each on a data folder of its own, sharing one account through the game center service, a
/// process of its own on PostgreSQL: as a player with a desktop and a laptop.
/// </summary>
public sealed class TwoGameProcessTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tollvane-two-games-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly ServiceProcess _service = new(PostgresCluster.Instance.NewDatabase());
    private readonly List<GameProcess> _games = [];

    private string A => Path.Combine(_folder, "a");

    private string B => Path.Combine(_folder, "b");

    [Fact]
    public void A_plays_and_syncs_B_signs_in_with_its_code_and_gets_its_game_and_changes_made_apart_meet_on_A_sheet()
    {
        _service.Start();
        var gameCenter = "Game center: " + _service.Url.GetLeftPart(UriPartial.Authority);

        // Two new guests start at once; A buys two cars and merges them, earns diamonds and syncs.
        var (a, b) = Both(() => Start(A), () => Start(B));
        Assert.Matches("^Guest [0-9]{4}$", (string)a.State["name"]!);
        Assert.NotEqual((string)a.State["user"]!, (string)b.State["user"]!);
        a.Send("play");
        a.Send("diamonds 42");
        var synced = a.Send("sync");
        Assert.True((long)synced["revision"]! > 0 && (string)synced["sync"]! != "ERROR", synced.ToJsonString());
        var code = (string)a.State["code"]!;
        var boardOfA = a.State["board"]!.ToJsonString();
        Assert.Contains(",2]", boardOfA, StringComparison.Ordinal);

        // B, while A still runs, signs in with A's code and finds A's board and wallet.
        var joined = b.Send("sign-in " + code);
        Assert.Equal((a.State["user"]!.ToString(), code, gameCenter), (joined["user"]!.ToString(), joined["code"]!.ToString(), joined["gameCenter"]!.ToString()));
        Assert.Equal(boardOfA, joined["board"]!.ToJsonString());
        Assert.Equal(42, (int)joined["diamonds"]!);

        // The service goes away; both change their wallet, cannot upload, play on, and are closed.
        _service.Kill();
        var (offlineA, offlineB) = Both(() => Offline(a, 600), () => Offline(b, 700));
        Assert.All(new[] { offlineA, offlineB }, state => Assert.EndsWith("ERROR(NETWORK_ERROR)", (string)state["syncReported"]!, StringComparison.Ordinal));

        // The service is back: B starts first and its change goes up; then A finds the sheet with both changes.
        _service.Start();
        b = Start(B);
        Assert.Equal(700, (int)b.State["diamonds"]!);
        Assert.NotEqual("ERROR", (string)b.Send("sync")["sync"]!);
        b.Quit();
        a = Start(A);
        var sheet = a.Send("sheet");
        Assert.Contains("600 diamonds", (string)sheet["local"]!, StringComparison.Ordinal);
        Assert.Contains("700 diamonds", (string)sheet["cloud"]!, StringComparison.Ordinal);
        Assert.Equal(700, (int)a.Send("choose cloud")["diamonds"]!);
        a.Quit();
    }

    private static JsonObject Offline(GameProcess game, int diamonds)
    {
        game.Send("diamonds " + diamonds);
        var state = game.Send("sync");
        Assert.Equal(("ERROR", diamonds), ((string)state["sync"]!, (int)state["diamonds"]!));
        game.Quit();
        return state;
    }

    // The two games act at the same time, as two computers would.
    private static (T, T) Both<T>(Func<T> first, Func<T> second)
    {
        var other = Task.Run(second);
        var one = first();
        return (one, other.GetAwaiter().GetResult());
    }

    private GameProcess Start(string folder)
    {
        var game = GameProcess.Start(folder, _service.Url);
        lock (_games)
        {
            _games.Add(game);
        }

        return game;
    }

    public void Dispose()
    {
        foreach (var game in _games)
        {
            game.Dispose();
        }

        _service.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
