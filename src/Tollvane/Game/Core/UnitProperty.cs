namespace Tollvane.Game.Core;

/// <summary>One row of the unit-suffix table: the suffix shown for the unit <c>Id + 1</c>.</summary>
public sealed class UnitProperty
{
    public int Id;
    public string Extension = string.Empty;
}
