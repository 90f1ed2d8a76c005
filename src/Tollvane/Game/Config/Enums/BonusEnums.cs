namespace Tollvane.Game.Config.Enums;

/// <summary>Kinds of bonus the floating bonus can carry.</summary>
public static class BonusEnums
{
    public enum BonusId
    {
        None = 0,
        X5RewardCoins = 1,
        RandomBox = 2,
        FreeCash = 3,
    }
}
