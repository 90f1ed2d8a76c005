namespace Tollvane.Game.Core;

/// <summary>Box pictures by box kind (sprite ids).</summary>
public sealed class BoxData
{
    [ConfigNotEmpty]
    public BoxProperty[] _BoxProperties { get; init; } = [];

    /// <summary>The picture of box kind <paramref name="id"/>, or none.</summary>
    public string? GetIcon(BoxEnums.BoxId id)
    {
        foreach (var property in _BoxProperties)
        {
            if (property.BoxId == id)
            {
                return property.Icon;
            }
        }

        return null;
    }

    public sealed class BoxProperty
    {
        public BoxEnums.BoxId BoxId { get; init; }

        public string Icon { get; init; } = "";
    }
}
