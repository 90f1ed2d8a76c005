/*
 * Resolves a language to its flag's sprite id through a KeyIndex over the record array, rebuilt
 * when that array is set.
 */
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Config;

/// <summary>Language flags (sprite ids).</summary>
public sealed class LanguageIcon
{
    private LanguageIconProperty[] _records = [];
    private KeyIndex _byKey = KeyIndex.Build<LanguageIconProperty>([], static r => (int)r.Id);

    [ConfigNotEmpty]
    public LanguageIconProperty[] _LanguageIconProperties
    {
        get => _records;
        init
        {
            _records = value;
            // Keys are the enum's numbers: if the first English record (0) sits at position 2,
            // Find(0) gives 2.
            _byKey = KeyIndex.Build(value, static r => (int)r.Id);
        }
    }

    /// <summary>The icon of the first record with <paramref name="id"/>, or none.</summary>
    public string? GetIcon(LanguageEnums.LanguageId id)
    {
        var found = _byKey.Find((int)id);
        return found >= 0 ? _records[found].Icon : null;
    }

    public sealed class LanguageIconProperty
    {
        public LanguageEnums.LanguageId Id { get; init; }

        /// <summary>
        /// An omitted icon stays an empty string, distinct from the null of a missing record.
        /// </summary>
        public string Icon { get; init; } = "";
    }
}
