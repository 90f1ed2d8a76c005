/*
 * Pairs diamond pack ids with name strings by position: GetName casts the id to an index and reads
 * s_iapName through EnumKeys.Get, which throws outside 0..9.
 */
namespace Tollvane.Game.Config.Enums;

/// <summary>Diamond packs and how each is paid for.</summary>
public static class IapEnums
{
    public enum IapId
    {
        SmallDiamondsPack = 0,
        MediumDiamondsPack = 1,
        BigDiamondsPack = 2,
        BigDiamondsPack2 = 3,
        BigDiamondsPack3 = 4,
        BigDiamondsPack4 = 5,
        BigDiamondsPack5 = 6,
        BigDiamondsPack6 = 7,
        RetiredPack = 8,
        FreePack = 9,
    }

    /// <summary>
    /// Order must follow the IapId values: BigDiamondsPack2 is 3, so entry 3 holds its name.
    /// Swapping two entries would return wrong names without any error.
    /// </summary>
    private static readonly string[] s_iapName =
    [
        "small_diamonds_packs",
        "medium_diamonds_packs",
        "big_diamonds_pack",
        "big_diamonds_pack_2",
        "big_diamonds_pack_3",
        "big_diamonds_pack_4",
        "big_diamonds_pack_5",
        "big_diamonds_pack_6",
        "retired_pack",
        "free_pack",
    ];

    /// <summary>The key strings, indexed by id.</summary>
    public static IReadOnlyList<string> IapName => s_iapName;

    /// <summary>The pack name of <paramref name="id"/>.</summary>
    public static string GetName(IapId id) => EnumKeys.Get(s_iapName, (int)id, nameof(IapId));

    public enum TypeIap
    {
        Consumable = 0,
        NonConsumable = 1,
        FreePack = 2,
    }
}
