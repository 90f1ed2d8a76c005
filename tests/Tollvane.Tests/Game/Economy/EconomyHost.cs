/*
 * Builds a running board with the economy's managers for the tests of this area, and offers
 * shortcuts to read coins, reach cars and press buttons. The constructor hands BoardHost a
 * callback that adds the managers while the board is being set up, then the members here pass
 * through to that BoardHost. Tables and language are static and are set first, so they are in
 * place when the managers are added. Disposing this host disposes the board.
 */
using System.Numerics;
using Tollvane.Content.Economy;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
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
    public EconomyHost(int playerLevel = 8, Action? seed = null, Action<EconomyHost>? arrange = null, IPreferenceStore? store = null, DateTime? utcStart = null, bool dialogs = false)
    {
        ConfigTables.Current = BoardHost.Tables;
        ApplicationLanguage.Load(ApplicationLanguage.DefaultLanguage);
        // The callback runs inside this constructor call, before Board is assigned. An arrange
        // action can therefore use Earnings and Offline, but not Host, Game or Car, which go
        // through Board.
        Board = new BoardHost(
            playerLevel,
            store,
            seed,
            configure: _ =>
            {
                SceneDev.AddCoreManagers();
                Earnings = SceneCommon.AddManager<EarningManager>();
                SceneCommon.AddManager<GameIdleAction>();
                if (dialogs)
                {
                    // The built scene brings its own OfflineManager, so that instance is picked up
                    // here; adding one as the other branch does would make a second.
                    EconomyScene.Build();
                    Offline = OfflineManager.Instance!;
                }
                else
                {
                    Offline = SceneCommon.AddManager<OfflineManager>();
                }

                arrange?.Invoke(this);
            },
            utcStart: utcStart);
    }

    public BoardHost Board { get; }

    public EarningManager Earnings { get; private set; } = null!;

    public OfflineManager Offline { get; private set; } = null!;

    public Engine.Backends.Headless.HeadlessHost Host => Board.Host;

    public GameManager Game => Board.Board;

    /// <summary>
    /// An empty cell gives null in spite of the return type, and a cell holding something other
    /// than a car, such as a box, throws on the cast.
    /// </summary>
    public BasePlaneComponent Car(int x, int y) => (BasePlaneComponent)Board.Item(x, y)!;

    /// <summary>The coin balance as one number.</summary>
    public static double Coins => PlayerData.Coins * Math.Pow(1000, PlayerData.CoinUnit);

    /// <summary>
    /// Each unit is a factor of 1000, so 1.5 in unit 1 is 1500.
    /// </summary>
    public static double Amount(double value, int unit) => value * Math.Pow(1000, unit);

    /// <summary>Presses a screen element (a button) and lets go, as a finger would.</summary>
    public void TapUi(Component target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their midpoint is the centre of the
        // rectangle.
        var centre = (corners[0] + corners[2]) / 2f;
        Host.Platform.MovePointer(new Vector2(centre.X, centre.Y));
        Host.Platform.SetPointerHeld(true);
        // Press and release are each followed by stepped frames, so the UI sees them as separate
        // states. Callers should note that three frames of game time pass in here.
        Host.StepFrame();
        Host.StepFrame();
        Host.Platform.SetPointerHeld(false);
        Host.StepFrame();
    }

    /// <summary>The first button of the scene named <paramref name="name"/>.</summary>
    public static Button ButtonNamed(string name)
    {
        var buttons = new List<Button>();
        Engine.Scenes.Object.FindObjectsOfType(buttons, includeInactive: true);
        // Hidden buttons are searched too, and First throws when none has the name, so a renamed
        // button fails the test here.
        return buttons.First(b => b.name == name);
    }

    /// <summary>The button named <paramref name="name"/> under <paramref name="root"/>.</summary>
    public static Button ButtonNamed(Component root, string name)
    {
        // Searching below a root matters where dialogs share button names: the level-up and the
        // unlock dialog both have a ClaimDouble.
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.First(b => b.name == name);
    }

    public void Dispose()
    {
        Board.Dispose();
    }
}
