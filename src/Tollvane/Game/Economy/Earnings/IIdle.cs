using System.Numerics;

namespace Tollvane.Game.Economy.Earnings;

/// <summary>What a car offers the production cycles: joining and leaving them, one payout, where it stands.</summary>
public interface IIdle
{
    void IdleRegister();

    void IdleUnRegister();

    void EarnCoins();

    Vector3 GetPosition();

    /// <summary>True once the car has left the cycles.</summary>
    bool IsStop();
}
