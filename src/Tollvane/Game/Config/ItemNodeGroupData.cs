namespace Tollvane.Game.Config;

/// <summary>The car table: one record per car level.</summary>
public sealed class ItemNodeGroupData : IConfigValidated
{
    private ItemNodeData[] _items = [];
    private KeyIndex _byLevel = KeyIndex.Build<ItemNodeData>([], static r => r.Level);
    private int _maxLevel;

    [ConfigNotEmpty]
    public ItemNodeData[] _ItemNodeDatas
    {
        get => _items;
        init
        {
            _items = value;
            _byLevel = KeyIndex.Build(value, static r => r.Level);
            _maxLevel = value.Length == 0 ? 0 : value.Max(static r => r.Level);
        }
    }

    /// <summary>The record of <paramref name="level"/>; else the first record; none only for an empty table.</summary>
    public ItemNodeData? GetDataItemWithLevel(int level)
    {
        var found = _byLevel.Find(level);
        return found >= 0 ? _items[found] : _items.Length > 0 ? _items[0] : null;
    }

    /// <summary>The record at <paramref name="index"/>, or none past the end.</summary>
    public ItemNodeData? GetDataWithIndex(int index) => (uint)index < (uint)_items.Length ? _items[index] : null;

    public int GetSize() => _items.Length;

    /// <summary>The largest car level in the table (0 when empty).</summary>
    public int GetMaxLevel() => _maxLevel;

    void IConfigValidated.Validate(ConfigCheck check) =>
        ConfigRules.RequireLevels(check, nameof(_ItemNodeDatas), _items, static r => r.Level, GameConfig.TotalItem, "car level");
}
