using Tollvane.Game.Core;

namespace Tollvane.Game.Config.Enums;

/// <summary>The currencies of the game; spent only through <c>ApplicationManager.IsMinusCurrency</c>.</summary>
public static class CurrencyEnums
{
    public enum CurrencyId
    {
        Diamonds = 0,
        Coca = 1,
        Cash = 2,
        Bonus = 3,
        Lock = 4,
    }
}
