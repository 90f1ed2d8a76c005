using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Engine.UI;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.State;

namespace Tollvane.Benchmarks.State;

/// <summary>
/// An amount in each notation: written into a buffer, asked again as the HUD's cached counter, as a damage number,
/// and written into an engine label that is then laid out and drawn, unchanged and changing on every call.
/// </summary>
[MemoryDiagnoser]
public class NotationBenchmarks
{
    private readonly char[] _buffer = new char[CombatText.BufferLength];
    private readonly StringFast _labelText = new(32);
    private Unit _unit = null!;
    private UnitText _texts = null!;
    private HeadlessHost? _host;
    private NullBackend _backend = new();
    private Text _label = null!;
    private int _tick;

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

        _host = new HeadlessHost();
        var canvas = new GameObject("Hud");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var labelObject = new GameObject("Coins");
        labelObject.transform.SetParent(canvas.transform, false);
        var rect = labelObject.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = new Vector2(240f, 40f);
        rect.anchoredPosition = new Vector2(200f, 1200f);
        _label = labelObject.AddComponent<Text>();
        _label.fontSize = 30;
        _label.alignment = TextAnchor.MiddleCenter;
        _host.StepFrame();
        for (var i = 0; i < 4; i++)
        {
            CoinsIntoLabelChanging();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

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

    /// <summary>The coin counter written into its label and drawn while the amount stays: the label keeps its layout.</summary>
    [Benchmark]
    public void CoinsIntoLabelUnchanged()
    {
        _label.SetChars(_texts.AppendCash(_labelText.Clear(), 28_592.4, 2).AsSpan());
        FrameRenderer.Draw(_backend);
    }

    /// <summary>A counter that changes on every call, written into its label, laid out again and drawn.</summary>
    [Benchmark]
    public void CoinsIntoLabelChanging()
    {
        _tick = (_tick + 1) % 1000;
        _label.SetChars(_texts.AppendCash(_labelText.Clear(), 28_592.4 + (_tick * 13.7), 2).AsSpan());
        FrameRenderer.Draw(_backend);
    }
}
