using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.State;

namespace Tollvane.Benchmarks.State;

/// <summary>An amount in each notation: written into a buffer, asked again as the HUD's cached counter, and as a damage number.</summary>
[MemoryDiagnoser]
public class NotationBenchmarks
{
    private readonly char[] _buffer = new char[CombatText.BufferLength];
    private Unit _unit = null!;
    private UnitText _texts = null!;

    [Params(NumberNotation.Letters, NumberNotation.Short, NumberNotation.Scientific, NumberNotation.Engineering)]
    public NumberNotation Notation { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Preferences.Store = new MemoryPreferenceStore();
        Contains.Notation = Notation;
        _unit = Unit.Load(ShippedAssets.ConfigDirectory);
        CombatText.UnitTable = _unit;
        _texts = new UnitText(_unit);
        _texts.GetPlayerCoinsText(28_592.4, 2);
        CombatText.Format(_buffer, 28_592.4, 2);
    }

    /// <summary>The text written into a buffer, as a drawing caller would use it.</summary>
    [Benchmark]
    public int WriteIntoBuffer() =>
        NotationText.TryWrite(_buffer, 28_592.4, 2, Notation, _unit, out var written) ? written : CombatText.Write(_buffer, 28_592.4, 2);

    /// <summary>The coin counter asked again while the amount it shows has not changed: the cached text.</summary>
    [Benchmark]
    public string CoinsCounterUnchanged() => _texts.GetPlayerCoinsText(28_592.4, 2);

    /// <summary>A damage number seen before: the interned text.</summary>
    [Benchmark]
    public string DamageNumberSeenBefore() => CombatText.Format(_buffer, 28_592.4, 2);
}
