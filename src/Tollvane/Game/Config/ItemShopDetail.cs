namespace Tollvane.Game.Config;

/// <summary>Per car level, the fills (0..1) of the speed, earning and damage bars of the shop.</summary>
public sealed class ItemShopDetail
{
    private ItemShopProperty[] _properties = [];
    private KeyIndex _byLevel = KeyIndex.Build<ItemShopProperty>([], static r => r.Level);

    [ConfigNotEmpty]
    public ItemShopProperty[] _ItemShopProperties
    {
        get => _properties;
        init
        {
            _properties = value;
            _byLevel = KeyIndex.Build(value, static r => r.Level);
        }
    }

    /// <summary>Clamped lookup: the record of <paramref name="level"/>, else the last when below the key, else the first.</summary>
    public ItemShopProperty GetItem(int level)
    {
        var found = _byLevel.Find(level);
        if (found >= 0)
        {
            return _properties[found];
        }

        var last = _properties[^1];
        return last.Level < level ? last : _properties[0];
    }

    public float GetSpeed(int level) => Exact(level)?.Speed ?? 0f;

    public float GetEarning(int level) => Exact(level)?.Earning ?? 0f;

    public float GetDamage(int level) => Exact(level)?.Damage ?? 0f;

    private ItemShopProperty? Exact(int level)
    {
        var found = _byLevel.Find(level);
        return found >= 0 ? _properties[found] : null;
    }

    public sealed class ItemShopProperty
    {
        [ConfigRange(1, GameConfig.TotalItem)]
        public int Level { get; init; }

        [ConfigRange(0, 1)]
        public float Speed { get; init; }

        [ConfigRange(0, 1)]
        public float Earning { get; init; }

        [ConfigRange(0, 1)]
        public float Damage { get; init; }
    }
}
