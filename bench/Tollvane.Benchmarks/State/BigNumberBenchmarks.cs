/*
 * Times one addition and one subtraction of amounts held as a value and a unit index, here with
 * differing units.
 */
using BenchmarkDotNet.Attributes;
using Tollvane.Game.State;

namespace Tollvane.Benchmarks.State;

/// <summary>The arithmetic every earning tick and purchase runs on the wallet.</summary>
[MemoryDiagnoser]
public class BigNumberBenchmarks
{
    private double _value = 123_456.789;
    private int _unit = 3;

    [Benchmark]
    public double AddValue()
    {
        // Local copies take the ref writes, so each call starts from the same amount.
        var value = _value;
        var unit = _unit;
        Helper.AddValue(ref value, ref unit, 987_654.321, 2);
        return value;
    }

    [Benchmark]
    public double MinusValue()
    {
        Helper.MinusValue(_value, _unit, 987_654.321, 2, out var value, out _);
        return value;
    }
}
