/*
 * Checks the GameData component on a headless host: the bonus and profit it derives from saved
 * equipment upgrades, and the table references it holds once it has been added to a game object.
 * The constructor resets the cloud gateway and loads the player data before it adds the component,
 * so the order there matters to each test. Dispose resets the gateway again before the host goes.
 */
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Game.Config;

[Collection(StaticStateCollection.Name)]
public sealed class GameDataTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameData _data;

    public GameDataTests()
    {
        TollvaneCloudGateway.ResetForColdStart();
        PlayerData.Load();
        _data = new GameObject("GameData").AddComponent<GameData>();
    }

    public void Dispose()
    {
        TollvaneCloudGateway.ResetForColdStart();
        _host.Dispose();
    }

    [Fact]
    public void Equipment_bonus_is_the_step_times_the_upgrades_bought()
    {
        // Four upgrades give 20 percent, so the damage step works out at 5 for each upgrade.
        PlayerData.SaveEquipmentUpgrade((int)EquipmentEnums.AbilityId.IncreaseDamage, 4);

        Assert.Equal(20f, _data.GetEquipmentPercents(EquipmentEnums.AbilityId.IncreaseDamage));
        Assert.Equal(0f, _data.GetEquipmentPercents(EquipmentEnums.AbilityId.IncreaseCritRate));
        Assert.Equal(0f, _data.GetEquipmentPercents(EquipmentEnums.AbilityId.IncreaseEarnFood)); // no record: no bonus

        // Both start at -1, so the expected 20 and 0 can only come from GetProfit writing its ref
        // arguments.
        double profit = -1;
        var unit = -1;
        _data.GetProfit(EquipmentEnums.AbilityId.IncreaseDamage, ref profit, ref unit);
        Assert.Equal((20d, 0), (profit, unit));
    }

    [Fact]
    public void Every_table_reference_is_set_from_the_loaded_tables()
    {
        var tables = ConfigTables.Current;
        Assert.Same(tables.BulletDataGroup, _data.BulletsData);
        Assert.Same(tables.EquipmentGroupData, _data.EquipmentData);
        Assert.Same(tables.EnemyDataGroup.GetData(EnemyEnums.VirusEnemyId.Enemy_1), _data.EnemyData);
        // GetFields returns the public fields, static ones included, and those are read with a
        // null target. A public field added to GameData is therefore checked without a change
        // here.
        Assert.All(typeof(GameData).GetFields(), field => Assert.NotNull(field.GetValue(field.IsStatic ? null : _data)));
    }
}
