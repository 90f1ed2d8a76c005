/*
 * Passes rewards counted in seconds to the managers that run those boosts, and does nothing when
 * the manager has no instance.
 */
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.Economy.Missions;

public sealed partial class MissionManager
{
    private static void PayMultiRewardCoins(int seconds) => GameActionManager.InstanceAwake()?.SetMultiRewardCoins(seconds);

    private static void PaySpeedUp(int seconds) => SpeedUpManager.InstanceAwake()?.AddSpeedUP(seconds);
}
