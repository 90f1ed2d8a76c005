namespace Tollvane.Game.Config.Enums;

/// <summary>Kinds of reward of the lucky wheel, missions and reward icons.</summary>
public static class RewardEnums
{
    public enum RewardId
    {
        X5RewardCoins = 0,
        Diamonds = 1,
        SpeedUp = 2,
        Box = 3,
        Cash = 4,
    }
}
