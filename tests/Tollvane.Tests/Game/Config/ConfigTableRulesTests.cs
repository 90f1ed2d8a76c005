/*
 * The shipped JSON tables are copied into a temporary directory, one table is edited or deleted
 * there, and ConfigTables.Load must then fail on exactly that table. The constructor makes the
 * copy, BrokenTables supplies the file, the edit and the expected message, and Dispose removes the
 * directory. Because the other tables stay as shipped, the error can be traced to the one edit.
 * The cases therefore rely on the shipped tables loading without error and on the positions and
 * values the edits assume.
 */
using System.Text.Json.Nodes;
using Tollvane.Game.Config;

namespace Tollvane.Tests.Game.Config;

/// <summary>Each case breaks one rule in a copy of the shipped tables; loading must name the file and member.</summary>
public sealed class ConfigTableRulesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the random name gives every case
    /// its own directory and no edit leaks into another.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "tollvane-config-" + Guid.NewGuid().ToString("N"));

    public ConfigTableRulesTests()
    {
        Directory.CreateDirectory(_directory);
        // Copies from the build output, so the edits never touch the tables that other tests load.
        // Subfolders are not searched.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", ConfigTables.ConfigFolder), "*.json"))
        {
            File.Copy(file, Path.Combine(_directory, Path.GetFileName(file)));
        }
    }

    /// <summary>
    /// Each row holds a file, an edit made in place on its parsed JSON, and the start of the
    /// expected message. Indexes count from 0 and car levels from 1, so removing record 6 loses car
    /// level 7. Where order matters, a removal shows up at the gap: without LevelData record 4,
    /// level 6 moves into its place and the message asks for 5. Changing a level instead of
    /// removing it also leaves a gap, as when bullet level 1 becomes 2. A duplicate is reported at
    /// the later record, so editing equipment record 0 blames record 1.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> BrokenTables => new()
    {
        { "ItemNodeGroupData.json", t => t["_ItemNodeDatas"]![6]!["PricesCoefficient"] = 0.9, "ItemNodeGroupData.json: _ItemNodeDatas[6].PricesCoefficient: must be at least 1" },
        { "ItemNodeGroupData.json", t => t["_ItemNodeDatas"]!.AsArray().RemoveAt(6), "ItemNodeGroupData.json: _ItemNodeDatas: must hold one record for each car level 1..30; car level 7 is missing" },
        { "ItemNodeGroupData.json", t => t["_ItemNodeDatas"]![2]!["ItemPoolId"] = "Item_4", "ItemNodeGroupData.json: _ItemNodeDatas[2].ItemPoolId: must be Item_3" },
        { "WeaponData.json", t => t["WeaponProperties"]!.AsArray().RemoveAt(29), "WeaponData.json: WeaponProperties: must hold one record for each car level 1..30; car level 30 is missing" },
        { "BulletDataGroup.json", t => t["BulletsProperties"]![0]!["Level"] = 2, "BulletDataGroup.json: BulletsProperties: must hold one record for each car level 1..30; car level 1 is missing" },
        { "BulletDataGroup.json", t => t["BulletsProperties"]![3]!["BulletId"] = "Muzzle", "BulletDataGroup.json: BulletsProperties[3].BulletId: must be a bullet pool" },
        { "LevelData.json", t => t["_LevelProperties"]!.AsArray().RemoveAt(4), "LevelData.json: _LevelProperties[4].Level: must be 5" },
        { "RandomReward.TouchBox.json", t => t["_RewardProperties"]![4]!["Details"]![0]!["ItemLevel"] = 6, "RandomReward.TouchBox.json: _RewardProperties[4].Details[0].ItemLevel: must be at most 5" },
        { "RandomReward.json", t => t["_RewardProperties"]![2]!["Details"] = new JsonArray(), "RandomReward.json: _RewardProperties[2].Details: must hold at least one record" },
        { "WheelLuckyData.json", t => t["_WheelLuckyProperties"]![3]!["Id"] = "Diamonds", "WheelLuckyData.json: _WheelLuckyProperties[3].Id: Diamonds already has a record" },
        { "BonusData.Currency.json", t => t["_BonusProperties"]![1]!["BonusId"] = "FreeCash", "BonusData.Currency.json: _BonusProperties[1].BonusId: FreeCash already has a record" },
        { "WaveEnemyDataGroup.json", t => t["WaveEnemyData"]![0]!["wave_properties"]![1]!["EnemyId"] = "Rock", "WaveEnemyDataGroup.json: WaveEnemyData[0].wave_properties[1].EnemyId: must be Virus like the first step" },
        { "WaveEnemyDataGroup.json", t => t["WaveEnemyData"]![1]!["wave_properties"] = new JsonArray(), "WaveEnemyDataGroup.json: WaveEnemyData[1].wave_properties: must hold at least one record" },
        { "EquipmentGroupData.json", t => t["_EquipmentData"]![0]!["AbilityId"] = "IncreaseEarnFood", "EquipmentGroupData.json: _EquipmentData[0].AbilityId: IncreaseEarnFood has no effect in the game" },
        { "EquipmentGroupData.json", t => t["_EquipmentData"]![0]!["AbilityId"] = "IncreaseDamage", "EquipmentGroupData.json: _EquipmentData[1].AbilityId: IncreaseDamage already has a record" },
        { "EquipmentGroupData.json", t => t["_EquipmentData"]!.AsArray().RemoveAt(5), "EquipmentGroupData.json: _EquipmentData: must hold a record for IncreaseCritAmount" },
        { "MissionData.json", t => t[2]!["_MissionId"] = "ReachLevel", "MissionData.json: [2]._MissionId: ReachLevel is not counted by any mission" },
        { "MissionData.json", t => t[2]!["_MissionId"] = "Merge", "MissionData.json: [2]._MissionId: Merge already has a record" },
        { "MissionData.json", t => t[0]!["_MissionProperties"]![1]!["_MissionReward"]![0]!["RewardId"] = 9, "MissionData.json: [0]._MissionProperties[1]._MissionReward[0].RewardId" },
        { "MissionData.json", t => t[1]!["_MissionProperties"]![0]!["QuantityTarget"] = 0, "MissionData.json: [1]._MissionProperties[0].QuantityTarget: must be at least 1" },
        { "EnemyDataGroup.json", t => t["_RockEnemyData"]!.AsArray().RemoveAt(0), "EnemyDataGroup.json: _RockEnemyData: must hold one record per Rock variant, 3 in all (found 2)" },
        { "OfflineData.json", t => t["_OfflineProperties"]![2]!["PercentProfit"] = 35, "OfflineData.json: _OfflineProperties[2].PercentProfit: must be at least 40" },
        { "OfflineData.json", t => t["_OfflineProperties"]![1]!["Max_time"] = 0, "OfflineData.json: _OfflineProperties[1].Max_time: must be at least Min_Time 1" },
        { "ShareData.json", t => t["_ShareDataProperties"]![0]!["ItemLevel"] = 31, "ShareData.json: _ShareDataProperties[0].ItemLevel: must be between 1 and 30 (found 31)" },
        { "ItemShopDetail.json", t => t["_ItemShopProperties"]![0]!["Level"] = 0, "ItemShopDetail.json: _ItemShopProperties[0].Level: must be between 1 and 30 (found 0)" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_stops_loading_with_its_file_and_member_path(string file, Action<JsonNode> breakIt, string expected)
    {
        var path = Path.Combine(_directory, file);
        // Parsed as a plain node because the root differs by table: MissionData.json is an array,
        // the others are objects.
        var table = JsonNode.Parse(File.ReadAllText(path))!;
        breakIt(table);
        // The edit exists only in memory until this write, which must come before Load reads the
        // directory.
        File.WriteAllText(path, table.ToJsonString());

        // Loads the whole directory and not just the edited file, so rules that Load applies
        // beyond reading one table are exercised too.
        var error = Assert.Throws<ConfigDataException>(() => ConfigTables.Load(_directory));

        // Only the start is compared, since some rows leave out the end of the message, such as
        // the reason after RewardId.
        Assert.StartsWith(expected, error.Message);
        // The exception carries the bare file name, without the temporary directory.
        Assert.Equal(file, error.FileName);
    }

    [Fact]
    public void A_missing_table_is_named()
    {
        // The file was copied by the constructor, so deleting it leaves every other table in place
        // and the failure can only concern this one.
        File.Delete(Path.Combine(_directory, "LevelData.json"));
        var error = Assert.Throws<ConfigDataException>(() => ConfigTables.Load(_directory));
        Assert.StartsWith("LevelData.json: cannot be read from the Config folder", error.Message);
    }

    /// <summary>
    /// xUnit calls this after each case, failed ones included; recursive is needed because the
    /// directory still holds the copied tables.
    /// </summary>
    public void Dispose() => Directory.Delete(_directory, recursive: true);
}
