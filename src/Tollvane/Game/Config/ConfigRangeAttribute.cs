namespace Tollvane.Game.Config;

/// <summary>Bounds a number member of a configuration record; the loader refuses values outside them.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ConfigRangeAttribute(double min, double max = double.PositiveInfinity) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
