namespace Tollvane.Game.Core;

/// <summary>Digit sprites (sprite ids).</summary>
public sealed class NumberIcon
{
    [ConfigNotEmpty]
    public NumberProperty[] number_properties { get; init; } = [];

    /// <summary>The icon of the first record with <paramref name="id"/>, or none.</summary>
    public string? GetIcon(int id)
    {
        foreach (var record in number_properties)
        {
            if (record.id == id)
            {
                return record.icon;
            }
        }

        return null;
    }

    public sealed class NumberProperty
    {
        public int id { get; init; }

        public string icon { get; init; } = "";
    }
}
