/*
 * Assembles the economy part of the game scene in code. Build first registers the pooled objects
 * on an EconomyPools holder, then lets each dialog class create its own canvas. Two of the pool
 * templates come from ShopDialog, one from BoardPrefabs and one is made here.
 */
using Tollvane.Content.Board;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Content.Economy;

/// <summary>Puts the economy's dialogs and their pools into the game scene: offline reward, shop, level-up and new car.</summary>
public static class EconomyScene
{
    public const int DiamondIcons = 12;

    public static void Build()
    {
        BuildPools();
        OfflineDialog.Build();
        ShopDialog.Build();
        UnlockDialog.Build();
        LevelUpDialog.Build();
    }

    private static void BuildPools()
    {
        var holder = new GameObject("EconomyPools");
        var register = holder.AddComponent<PoolRegister>();
        // The raised gold text is given an order one above StripFlight, the order the diamond
        // icons draw at.
        register.poolData =
        [
            Entry(PoolEnums.PoolId.FxItem_Diamond, DiamondIcon(), DiamondIcons),
            Entry(PoolEnums.PoolId.FxUIRaiseGold, BoardPrefabs.RaiseGold(PoolEnums.PoolId.FxUIRaiseGold, 0.8f, BoardSorting.StripFlight + 1), 4),
            Entry(PoolEnums.PoolId.FxLevelUp, ShopDialog.LevelUpText(), 4),
            Entry(PoolEnums.PoolId.InteractEquipmentView, ShopDialog.Card(), 8),
        ];
    }

    private static GameObject DiamondIcon()
    {
        // Made as a template, so it stays out of the running scene until instantiated.
        var root = GameObject.CreateTemplate("DiamondIcon");
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.sprite = EconomyArt.Gem();
        sprite.sortingOrder = BoardSorting.StripFlight;
        return root;
    }

    /// <summary>
    /// Pairs a pool id with its template and starting quantity; every pool made here has IsExpand
    /// set.
    /// </summary>
    private static PoolRegister.PoolData Entry(PoolEnums.PoolId pool, GameObject template, int quantity) =>
        new() { poolID = pool, template = template.transform, quantity = quantity, IsExpand = true };
}
