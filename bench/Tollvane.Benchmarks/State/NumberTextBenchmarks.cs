using BenchmarkDotNet.Attributes;
using Tollvane.Game.Config;
using Tollvane.Game.State;

namespace Tollvane.Benchmarks.State;

/// <summary>Number texts of the HUD: building one, and asking again for an unchanged coin balance.</summary>
[MemoryDiagnoser]
public class NumberTextBenchmarks
{
    private readonly StringFast _builder = new(32);
    private Unit _unit = null!;
    private UnitText _texts = null!;

    [GlobalSetup]
    public void Setup()
    {
        _unit = Unit.Load(ShippedAssets.ConfigDirectory);
        _texts = new UnitText(_unit);
        _texts.GetPlayerCoinsText(123_456.78, 3);
    }

    /// <summary>Two decimals and a suffix: the returned string should be the only allocation.</summary>
    [Benchmark]
    public string AppendDoubleWithDecimalsAndSuffix() =>
        _builder.Clear().Append(123_456.78, 2).Append(_unit.GetExtensionWithIndex(2)).ToString();

    /// <summary>The same text left in the builder, as a caller drawing from the span would.</summary>
    [Benchmark]
    public int AppendDoubleWithDecimalsAndSuffixInPlace() =>
        _builder.Clear().Append(123_456.78, 2).Append(_unit.GetExtensionWithIndex(2)).Length;

    [Benchmark]
    public string GetPlayerCoinsTextUnchanged() => _texts.GetPlayerCoinsText(123_456.91, 3);
}
