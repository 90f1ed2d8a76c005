using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Native;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.State;
using Tollvane.Game.UI.Tutorial;
using Tollvane.Online.Core;
using Tollvane.Scenes;

namespace Tollvane.Tests.Game.UI.Tutorial;

/// <summary>
/// A new player on the whole game scene from a fresh store: taps to dismiss messages, presses where the hand points
/// (held 0.15 s), drags along a gliding hand, and closes the shop and the speed-up dialog once the hand has left them.
/// </summary>
internal sealed class TutorialPlayer : IDisposable
{
    private static readonly DateTime s_start = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public TutorialPlayer(Action? seed = null)
    {
        Host = new HeadlessHost(utcStart: s_start);
        NativeRegistry.Clear();
        TollvaneCloudGateway.ResetForColdStart();
        GameScenes.Register();
        seed?.Invoke();
        SceneManager.LoadScene(0);
        for (var frame = 0; frame < 600 && !(SceneManager.GetActiveScene().name == "Scene-Dev" && LoadingManager.Instance is { IsLoading: false }); frame++)
        {
            Host.StepFrame();
        }
    }

    public HeadlessHost Host { get; }

    public static TutorialManager Tutorial => TutorialManager.Instance!;

    public static bool IsDone => PlayerData.IsTutorialCompleted((int)TutorialEnums.TutorialId.HowToPlayGame);

    /// <summary>What the hand pointed at, in order: "press" or "drag".</summary>
    public List<string> Moves { get; } = [];

    /// <summary>Called before each move the player makes; a distraction may act instead and return true.</summary>
    public Func<TutorialPlayer, bool>? Distract { get; set; }

    /// <summary>Plays until the first tutorial is saved done or <paramref name="seconds"/> of game time pass.</summary>
    public void PlayThrough(double seconds = 240)
    {
        var until = Host.Clock.Seconds + seconds;
        while (!IsDone && Host.Clock.Seconds < until)
        {
            Host.RunFor(0.1);
            if (Distract?.Invoke(this) == true)
            {
                continue;
            }

            var t = Tutorial;
            if (t._IsShowingMessage && t._TextMessageDisplay is { text.Length: > 0 } && t._TransformMessagePanel!.gameObject.activeSelf)
            {
                Host.RunFor(0.6);
                Press(Vector3.Zero);
            }
            else if (t.IsHandMoving)
            {
                Moves.Add("drag");
                Host.Drag(t._HandFrom, t._HandTo, 12);
                Host.Release();
                Host.RunFor(0.3);
            }
            else if (t.IsHandShown)
            {
                Host.RunFor(0.3);
                Moves.Add("press");
                Press(t._TransformHand!.position);
                Host.RunFor(0.3);
            }
            else
            {
                CloseDialogs();
            }
        }
    }

    /// <summary>A finger press held 0.15 s, then let go.</summary>
    public void Press(Vector3 world)
    {
        Host.PressAt(world);
        Host.RunFor(0.15);
        Host.Release();
        Host.StepFrame();
    }

    // The shop and the speed-up dialog, left open after the hand's last press there, and the reward dialogs a
    // merge or a level brings, which a player closes with their one button.
    public static void CloseDialogs()
    {
        if (ApplicationManager.Instance is { IsDialogEnable: true, _IDialog: { } open } && open is not ShopManager and not SpeedUpManager)
        {
            open.DisableHud();
        }

        if (ShopManager.Instance is { IsEnabled: true } shop)
        {
            shop.DisableHud();
        }

        if (SpeedUpManager.IsEnabled)
        {
            SpeedUpManager.Instance?.DisableHud();
        }
    }

    public IReadOnlyList<string> Errors => Host.LogSink.Messages(LogLevel.Error);

    public void Dispose()
    {
        TollvaneCloudGateway.ResetForColdStart();
        Host.Dispose();
    }
}
