using Tollvane.Tests.Game.Core;

namespace Tollvane.Tests.Game.Combat;

/// <summary>A random source that hands out the given draws in order, then <see cref="Fallback"/> for ever.</summary>
internal sealed class ScriptedRandom(params double[] draws) : Random
{
    private readonly Queue<double> _draws = new(draws);

    public double Fallback { get; init; } = 0.5;

    public int Taken { get; private set; }

    protected override double Sample()
    {
        Taken++;
        return _draws.Count > 0 ? _draws.Dequeue() : Fallback;
    }

    public override double NextDouble() => Sample();

    public override int Next(int minValue, int maxValue) =>
        maxValue <= minValue ? minValue : Math.Min(minValue + (int)(Sample() * (maxValue - minValue)), maxValue - 1);

    public override int Next(int maxValue) => Next(0, maxValue);
}
