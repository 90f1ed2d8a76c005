namespace Tollvane.Game.Core;

/// <summary>Language flags (sprite ids).</summary>
public sealed class LanguageIcon
{
    [ConfigNotEmpty]
    public LanguageIconProperty[] _LanguageIconProperties { get; init; } = [];

    /// <summary>The icon of the first record with <paramref name="id"/>, or none.</summary>
    public string? GetIcon(LanguageEnums.LanguageId id)
    {
        foreach (var record in _LanguageIconProperties)
        {
            if (record.Id == id)
            {
                return record.Icon;
            }
        }

        return null;
    }

    public sealed class LanguageIconProperty
    {
        public LanguageEnums.LanguageId Id { get; init; }

        public string Icon { get; init; } = "";
    }
}
