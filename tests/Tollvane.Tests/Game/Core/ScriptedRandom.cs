namespace Tollvane.Tests.Game.Core;

/// <summary>A random source that answers integer draws from a script, so a weighted pick can be aimed.</summary>
internal sealed class ScriptedRandom(params int[] draws) : Random
{
    private int _next;

    public override int Next(int minValue, int maxValue)
    {
        var value = draws[_next++ % draws.Length];
        Assert.InRange(value, minValue, maxValue - 1);
        return value;
    }
}
