using Tollvane.Content.Hud;
using Tollvane.Engine.Storage;
using Tollvane.Engine.UI;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Tests.Game.Board;
using Tollvane.Tests.Game.Economy;

namespace Tollvane.Tests.Game.UI.Hud;

/// <summary>The game scene headless: board, strip, HUD buttons, the economy's dialogs, the boosts and the settings.</summary>
internal sealed class HudHost : IDisposable
{
    public static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public HudHost(int playerLevel = 8, Action? seed = null, IPreferenceStore? store = null, DateTime? utcStart = null)
    {
        Economy = new EconomyHost(
            playerLevel,
            seed,
            arrange: _ =>
            {
                HudDialogs.Build(BoardHost.Tables);
                HudScene.BuildMessages();
            },
            store: store,
            utcStart: utcStart ?? Start,
            dialogs: true);
    }

    public EconomyHost Economy { get; }

    public Engine.Backends.Headless.HeadlessHost Host => Economy.Host;

    public ApplicationManager App => ApplicationManager.Instance!;

    /// <summary>Presses the HUD or dialog button named <paramref name="name"/> with the pointer.</summary>
    public void Press(string name) => Economy.TapUi(EconomyHost.ButtonNamed(name));

    public void Press(Button button) => Economy.TapUi(button);

    /// <summary>The time as the game reads it, moved on without running frames (the game was shut).</summary>
    public void Advance(double seconds) => Host.Clock.UtcNow = Host.Clock.UtcNow.AddSeconds(seconds);

    public static string Stamp(DateTime time) => Helper.UtcNowToString(time);

    public void Dispose() => Economy.Dispose();
}
