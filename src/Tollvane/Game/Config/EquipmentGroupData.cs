using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>The equipment table: one record per ability that has an effect.</summary>
public sealed class EquipmentGroupData : IConfigValidated
{
    /// <summary>The abilities the game computes; a record of any other would be a card that does nothing.</summary>
    public static readonly EquipmentEnums.AbilityId[] EffectiveAbilities =
    [
        EquipmentEnums.AbilityId.IncreaseEarnCoins,
        EquipmentEnums.AbilityId.DiscountBuy,
        EquipmentEnums.AbilityId.DiscountUpgradeItems,
        EquipmentEnums.AbilityId.IncreaseCritAmount,
        EquipmentEnums.AbilityId.IncreaseCritRate,
        EquipmentEnums.AbilityId.IncreaseDamage,
    ];

    private EquipmentData[] _records = [];
    private KeyIndex _byAbility = KeyIndex.Build<EquipmentData>([], static r => (int)r.AbilityId);

    [ConfigNotEmpty]
    public EquipmentData[] _EquipmentData
    {
        get => _records;
        init
        {
            _records = value;
            _byAbility = KeyIndex.Build(value, static r => (int)r.AbilityId);
        }
    }

    /// <summary>The first record of ability <paramref name="id"/>, or none.</summary>
    public EquipmentData? GetData(EquipmentEnums.AbilityId id)
    {
        var found = _byAbility.Find((int)id);
        return found >= 0 ? _records[found] : null;
    }

    /// <summary>The record at <paramref name="index"/>, or none past the end.</summary>
    public EquipmentData? GetData(int index) => (uint)index < (uint)_records.Length ? _records[index] : null;

    public int GetSize() => _records.Length;

    void IConfigValidated.Validate(ConfigCheck check)
    {
        ConfigRules.RequireUnique(check, nameof(_EquipmentData), _records, static r => r.AbilityId, nameof(EquipmentData.AbilityId));
        for (var i = 0; i < _records.Length; i++)
        {
            check.Require(Array.IndexOf(EffectiveAbilities, _records[i].AbilityId) >= 0, $"{nameof(_EquipmentData)}[{i}].{nameof(EquipmentData.AbilityId)}",
                $"{_records[i].AbilityId} has no effect in the game (expected one of {string.Join(", ", EffectiveAbilities)})");
        }

        foreach (var ability in EffectiveAbilities)
        {
            check.Require(_byAbility.Find((int)ability) >= 0, nameof(_EquipmentData), $"must hold a record for {ability}");
        }
    }
}
