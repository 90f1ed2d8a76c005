using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.Config;

/// <summary>The game scene's references to the shared configuration tables.</summary>
public sealed class GameData : Singleton<GameData>
{
    public CurrencyImage CurrencyIcon = null!;
    public ItemNodeGroupData ItemDataGroup = null!;
    public GridNodeData GridNodeData = null!;
    public ItemNodeImage ItemMoving = null!;
    public ItemNodeImage ItemNodeIdleImage = null!;
    public EquipmentGroupData EquipmentData = null!;
    public EquipmentIconData EquipmentIconData = null!;
    public EquipmentImage EquipmentImage = null!;
    public EquipmentData MultiRewardData = null!;
    public ItemShopDetail ItemShopDetail = null!;
    public ItemDiamondPrices ItemDiamondPrices = null!;
    public BoostData BoostData = null!;
    public NumberIcon NumberIcon = null!;
    public RewardLevelup RewardLevelup = null!;
    public LevelData LevelData = null!;
    public BulletDataGroup BulletsData = null!;
    public WeaponData WeaponData = null!;

    /// <summary>The base enemy record (the first virus); each template's own record is in <see cref="EnemyDataGroup"/>.</summary>
    public EnemyData EnemyData = null!;

    public EnemyDataGroup EnemyDataGroup = null!;
    public WaveEnemyDataGroup WaveEnemyDataGroup = null!;

    protected override void Awake()
    {
        if (RegisterInstance())
        {
            Fill(ConfigTables.Current);
        }
    }

    /// <summary>Points every reference the scene left unset at <paramref name="tables"/>.</summary>
    public void Fill(ConfigTables tables)
    {
        CurrencyIcon ??= tables.CurrencyImage;
        ItemDataGroup ??= tables.ItemNodeGroupData;
        GridNodeData ??= tables.GridNodeData;
        ItemMoving ??= tables.ItemMoving;
        ItemNodeIdleImage ??= tables.ItemNodeIdleImage;
        EquipmentData ??= tables.EquipmentGroupData;
        EquipmentIconData ??= tables.EquipmentIconData;
        EquipmentImage ??= tables.EquipmentImage;
        MultiRewardData ??= tables.MultiRewardData;
        ItemShopDetail ??= tables.ItemShopDetail;
        ItemDiamondPrices ??= tables.ItemDiamondPrices;
        BoostData ??= tables.BoostData;
        NumberIcon ??= tables.NumberIcon;
        RewardLevelup ??= tables.RewardLevelup;
        LevelData ??= tables.LevelData;
        BulletsData ??= tables.BulletDataGroup;
        WeaponData ??= tables.WeaponData;
        EnemyDataGroup ??= tables.EnemyDataGroup;
        EnemyData ??= EnemyDataGroup.GetData(EnemyEnums.VirusEnemyId.Enemy_1);
        WaveEnemyDataGroup ??= tables.WaveEnemyDataGroup;
    }

    /// <summary>The bonus of ability <paramref name="id"/>: its <c>UpgradeValue</c> × the player's upgrades of it (0 without a record).</summary>
    public float GetEquipmentPercents(EquipmentEnums.AbilityId id)
    {
        var record = EquipmentData.GetData(id);
        return record is null ? 0f : record.UpgradeValue * PlayerData.GetEquipmentUpgrade((int)id);
    }

    /// <summary>The same bonus as a big number in <paramref name="profit_data"/> and <paramref name="profit_unit"/>.</summary>
    public void GetProfit(EquipmentEnums.AbilityId id, ref double profit_data, ref int profit_unit)
    {
        profit_data = GetEquipmentPercents(id);
        profit_unit = 0;
        Helper.FixUnit(ref profit_data, ref profit_unit);
    }
}
