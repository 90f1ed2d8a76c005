/*
 * Resolves a car level to its sprite id by exact match, with no fallback to a neighbouring level.
 */
namespace Tollvane.Game.Config;

/// <summary>Car pictures by car level (sprite ids).</summary>
public sealed class ItemNodeImage
{
    private ItemImage[] _images = [];
    /// <summary>
    /// Indexing an empty array keeps GetIcon usable before _Item is set: each lookup finds -1 and
    /// returns null.
    /// </summary>
    private KeyIndex _byLevel = KeyIndex.Build<ItemImage>([], static r => r.Level);

    [ConfigNotEmpty]
    public ItemImage[] _Item
    {
        get => _images;
        init
        {
            _images = value;
            _byLevel = KeyIndex.Build(value, static r => r.Level);
        }
    }

    /// <summary>The picture of exactly <paramref name="level"/>, or none.</summary>
    public string? GetIcon(int level)
    {
        var found = _byLevel.Find(level);
        return found >= 0 ? _images[found].Icon : null;
    }

    public sealed class ItemImage
    {
        [ConfigRange(1, GameConfig.TotalItem)]
        public int Level { get; init; }

        public string Icon { get; init; } = "";
    }
}
