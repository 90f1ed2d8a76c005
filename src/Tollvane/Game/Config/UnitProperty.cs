namespace Tollvane.Game.Config;

/// <summary>One row of the unit-suffix table: the suffix shown for the unit <c>Id + 1</c>.</summary>
public sealed class UnitProperty
{
    [ConfigRange(0)]
    public int Id { get; init; }

    public string Extension { get; init; } = string.Empty;
}
