using EngineLog = Tollvane.Engine.Logging.Log;

namespace Tollvane.Game.Economy.Missions;

public sealed partial class MissionManager
{
    private static void PayMultiRewardCoins(int seconds) =>
        EngineLog.Warning($"[TLV][Mission] no coin multiplier in this build; {seconds} s not paid.");

    private static void PaySpeedUp(int seconds) =>
        EngineLog.Warning($"[TLV][Mission] no speed-up in this build; {seconds} s not paid.");
}
