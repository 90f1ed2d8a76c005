using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Scenes;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.Economy;

/// <summary>
/// The board with the game's core managers and the economy's: application manager, game data, buses, idle
/// earnings, cycles and the offline reward. Seeded like <see cref="BoardHost"/>.
/// </summary>
internal sealed class EconomyHost : IDisposable
{
    public EconomyHost(int playerLevel = 8, Action? seed = null, Action<EconomyHost>? arrange = null, IPreferenceStore? store = null, DateTime? utcStart = null)
    {
        ConfigTables.Current = BoardHost.Tables;
        ApplicationLanguage.Load(ApplicationLanguage.DefaultLanguage);
        Board = new BoardHost(
            playerLevel,
            store,
            seed,
            configure: _ =>
            {
                SceneDev.AddCoreManagers();
                Earnings = SceneCommon.AddManager<EarningManager>();
                SceneCommon.AddManager<GameIdleAction>();
                Offline = SceneCommon.AddManager<OfflineManager>();
                arrange?.Invoke(this);
            },
            utcStart: utcStart);
    }

    public BoardHost Board { get; }

    public EarningManager Earnings { get; private set; } = null!;

    public OfflineManager Offline { get; private set; } = null!;

    public Engine.Backends.Headless.HeadlessHost Host => Board.Host;

    public GameManager Game => Board.Board;

    public BasePlaneComponent Car(int x, int y) => (BasePlaneComponent)Board.Item(x, y)!;

    /// <summary>The coin balance as one number.</summary>
    public static double Coins => PlayerData.Coins * Math.Pow(1000, PlayerData.CoinUnit);

    public static double Amount(double value, int unit) => value * Math.Pow(1000, unit);

    public void Dispose()
    {
        Board.Dispose();
    }
}
