namespace Tollvane.Game.Config.Enums;

/// <summary>Kinds of box on the board; −1 means no box.</summary>
public static class BoxEnums
{
    public enum BoxId
    {
        RandomBox = 0,
        RewardBox = 1,
        ShopBox = 2,
    }
}
