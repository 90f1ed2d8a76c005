/*
 * Looks up a box picture by its kind through an index built when the records are assigned, and
 * returns null for a kind without a record.
 */
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>Box pictures by box kind (sprite ids).</summary>
public sealed class BoxData
{
    private BoxProperty[] _records = [];
    private KeyIndex _byKey = KeyIndex.Build<BoxProperty>([], static r => (int)r.BoxId);

    [ConfigNotEmpty]
    public BoxProperty[] _BoxProperties
    {
        get => _records;
        init
        {
            // Records and index must change together, because GetIcon uses the position found in
            // the index to read from this array.
            _records = value;
            _byKey = KeyIndex.Build(value, static r => (int)r.BoxId);
        }
    }

    /// <summary>The picture of box kind <paramref name="id"/>, or none.</summary>
    public string? GetIcon(BoxEnums.BoxId id)
    {
        var found = _byKey.Find((int)id);
        return found >= 0 ? _records[found].Icon : null;
    }

    public sealed class BoxProperty
    {
        public BoxEnums.BoxId BoxId { get; init; }

        public string Icon { get; init; } = "";
    }
}
