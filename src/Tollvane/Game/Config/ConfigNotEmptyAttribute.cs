namespace Tollvane.Game.Config;

/// <summary>Marks an array member of a configuration record that lookups index, so it must hold a record.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ConfigNotEmptyAttribute : Attribute;
