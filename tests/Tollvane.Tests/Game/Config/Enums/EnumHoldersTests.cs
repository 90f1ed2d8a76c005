/*
 * Pins the links between enumeration members and the strings, numbers and pools looked up from
 * them. The first test compares the size of each key list with its enumeration, and the others
 * check chosen keys, pool numbers, the mapping from enemy kinds to pools, and the refusal of an
 * unknown id. A change to a member's position or key shows up here when it alters one of these
 * sampled results.
 */
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;


namespace Tollvane.Tests.Game.Config.Enums;

public sealed class EnumHoldersTests
{
    [Fact]
    public void Key_tables_cover_every_member_in_order()
    {
        Assert.Equal(Enum.GetValues<ActionEnums.ActionID>().Length, ActionEnums.ActionString.Count);
        Assert.Equal(Enum.GetValues<MissionEnums.MissionId>().Length, MissionEnums.GetSize());
        Assert.Equal(Enum.GetValues<TutorialEnums.TutorialId>().Length, TutorialEnums.GetSizeTutorial());
        Assert.Equal(Enum.GetValues<EquipmentEnums.AbilityId>().Length, EquipmentEnums.GetLength());
        Assert.Equal(Enum.GetValues<SceneEnums.SceneID>().Length, SceneEnums.SceneString.Count);
        Assert.Equal(Enum.GetValues<IapEnums.IapId>().Length, IapEnums.IapName.Count);
        // Fixed numbers are needed as well: the comparisons above still pass when a member and its
        // key are added or removed together.
        Assert.Equal(11, MissionEnums.GetSize());
        Assert.Equal(9, TutorialEnums.GetSizeTutorial());
        Assert.Equal(10, EquipmentEnums.GetLength());
        Assert.Equal(35, Enum.GetValues<AudioEnums.SoundId>().Length);
        Assert.Equal(121, Enum.GetValues<PoolEnums.PoolId>().Length);
    }

    [Fact]
    public void Keys_that_stored_data_and_buses_depend_on()
    {
        Assert.Equal("set_state_interact_Game", ActionEnums.GetActionString(ActionEnums.ActionID.SetStateInteractGame));
        // Key text need not follow the member name, as here, so a key cannot be derived from its
        // member and has to be compared literally.
        Assert.Equal("refresh_upgrade_cat", ActionEnums.GetActionString(ActionEnums.ActionID.RefreshUpgradeItems));
        Assert.Equal("tap_box", MissionEnums.GetKey(MissionEnums.MissionId.TapOnBox));
        Assert.Equal("how_to_spin", TutorialEnums.GetTutorialKey(TutorialEnums.TutorialId.HowToSpin));
        Assert.Equal("Scene-Dev", SceneEnums.GetSceneString(SceneEnums.SceneID.SceneDev));
        Assert.Equal("Scene-Init", SceneEnums.GetSceneString(SceneEnums.SceneID.SceneInit));
        Assert.Equal("DeathBox", TagEnums.GetKey(TagEnums.TagId.DeathBox));
        Assert.Equal("small_diamonds_packs", IapEnums.GetName(IapEnums.IapId.SmallDiamondsPack));
        // The reverse lookup gives a number for a known key and -1 for an unknown one. It is
        // case-sensitive, so the same words with capitals are not found.
        Assert.Equal(9, EquipmentEnums.GetId("increase_damage"));
        Assert.Equal(-1, EquipmentEnums.GetId("Increase_Damage"));
    }

    /// <summary>
    /// The key is the member's numeric value as text, so inserting a pool in the middle of the
    /// enumeration shifts the later keys and fails the rows after it.
    /// </summary>
    [Theory]
    [InlineData(PoolEnums.PoolId.None, "0")]
    [InlineData(PoolEnums.PoolId.Enemy_1, "29")]
    [InlineData(PoolEnums.PoolId.Item_1, "38")]
    [InlineData(PoolEnums.PoolId.Item_30, "67")]
    [InlineData(PoolEnums.PoolId.Bullet_2, "74")]
    [InlineData(PoolEnums.PoolId.Boss_3, "103")]
    [InlineData(PoolEnums.PoolId.TrapEnemy_11, "115")]
    [InlineData(PoolEnums.PoolId.FxTextCritDamage, "120")]
    public void Pool_keys_are_decimal_values(PoolEnums.PoolId id, string key)
    {
        Assert.Equal(key, PoolEnums.GetPoolKey(id));
        // Both calls must return the same string instance, not merely equal text.
        Assert.Same(PoolEnums.GetPoolKey(id), PoolEnums.GetPoolKey(id));
    }

    /// <summary>
    /// Another pool sits between TrapEnemy_10 and TrapEnemy_11, so a constant offset from trap to
    /// pool would be one off from Trap_11 on. The value 14 lies outside the mapping and falls back
    /// to TrapEnemy_1.
    /// </summary>
    [Theory]
    [InlineData(EnemyEnums.TrapEnemyId.Trap_10, PoolEnums.PoolId.TrapEnemy_10)]
    [InlineData(EnemyEnums.TrapEnemyId.Trap_11, PoolEnums.PoolId.TrapEnemy_11)]
    [InlineData(EnemyEnums.TrapEnemyId.Trap_14, PoolEnums.PoolId.TrapEnemy_14)]
    [InlineData((EnemyEnums.TrapEnemyId)14, PoolEnums.PoolId.TrapEnemy_1)]
    public void Trap_pools_skip_the_explosion_pool(EnemyEnums.TrapEnemyId id, PoolEnums.PoolId pool) =>
        Assert.Equal(pool, EnemyEnums.GetPoolEnemy(id));

    [Fact]
    public void Enemy_pools_of_other_kinds()
    {
        Assert.Equal(PoolEnums.PoolId.Enemy_8, EnemyEnums.GetPoolEnemy(EnemyEnums.VirusEnemyId.Enemy_8));
        // A virus value outside the mapping falls back to the plain Enemy pool, unlike a trap,
        // which falls back to its first variant.
        Assert.Equal(PoolEnums.PoolId.Enemy, EnemyEnums.GetPoolEnemy((EnemyEnums.VirusEnemyId)8));
        Assert.Equal(PoolEnums.PoolId.Rock_Enemy_3, EnemyEnums.GetPoolEnemy(EnemyEnums.RockEnemyId.Rock_3));
        // Boss_3 shares the pool of Boss_1, while Boss_2 below has its own.
        Assert.Equal(PoolEnums.PoolId.Boss_1, EnemyEnums.GetPoolEnemy(EnemyEnums.BossEnemyId.Boss_3));
        Assert.Equal(PoolEnums.PoolId.Boss_2, EnemyEnums.GetPoolEnemy(EnemyEnums.BossEnemyId.Boss_2));
    }

    [Fact]
    public void An_id_without_a_key_is_refused_naming_the_enumeration()
    {
        // There are 11 missions, so 11 is one past the last value when counting from 0. The lookup
        // must throw, not fall back as the enemy pools do.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => MissionEnums.GetKey((MissionEnums.MissionId)11));
        Assert.Equal("id", error.ParamName);
        Assert.Contains("MissionId 11", error.Message);
    }
}
