/*
 * Loads the shipped tables from the build output and checks sizes and sample values, so an edit to
 * the game's data that changes one of them fails here and the expected number must be updated with
 * it.
 */
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;


namespace Tollvane.Tests.Game.Config;

public sealed class ConfigTablesTests
{
    private static string ShippedDirectory => Path.Combine(AppContext.BaseDirectory, "assets", ConfigTables.ConfigFolder);

    [Fact]
    public void Shipped_tables_load_and_hold_the_content_the_game_expects()
    {
        var tables = ConfigTables.Load(ShippedDirectory);

        Assert.Equal(GameConfig.TotalItem, tables.ItemNodeGroupData.GetSize());
        Assert.Equal(50, tables.LevelData.GetMaxLevel());
        // Level 50 is the highest, and its experience entry is 0.
        Assert.Equal(0, tables.LevelData.GetExpWithLevel(50));
        Assert.Equal(20, tables.LevelData.GetMaxItemWithLevel(8));
        Assert.Equal(6, tables.EquipmentGroupData.GetSize());
        Assert.Equal(6, tables.MissionData.Length);
        Assert.Equal(3f, tables.MultiRewardData.UpgradeValue);
        Assert.True(tables.WaveEnemyDataGroup.IsLastedLevel(6));
        Assert.Equal(EnemyEnums.EnemyId.Boss, tables.WaveEnemyDataGroup.GetData(5).GetWave(1).EnemyId);
        Assert.Equal((3, 4), (tables.WeaponData.GetWeapon(1).NumberBullets, tables.WeaponData.GetWeapon(15).NumberBullets));
        Assert.Equal(0.5f, tables.OfflineData.GetPercentProfit(5));
        // A huge argument shows the upper limit: 28800 seconds, which is 8 hours.
        Assert.Equal(28800d, tables.OfflineData.GetMaxSeconds(1e9));
    }
}
