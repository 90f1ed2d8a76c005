using Tollvane.Engine.Rendering;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Economy.Shop;

/// <summary>The pictures the shop and the economy dialogs show, handed over by the scene builder.</summary>
public interface IEconomyArt
{
    /// <summary>The picture of a car level, or null past the table.</summary>
    Sprite? Car(int level);

    Sprite? Currency(CurrencyEnums.CurrencyId id);

    Sprite? Ability(EquipmentEnums.AbilityId id);
}
