/*
 * Times posting one action through a dispatcher to the handlers registered in setup. The headless
 * host is made first, then a game object carrying the dispatcher, and cleanup disposes the host.
 * The three benchmarks differ only in the parameter: null, a boxed bool or a boxed int.
 */
using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;

namespace Tollvane.Benchmarks.Core;

/// <summary>An action posted to four subscribers, with the parameters the game posts (boxed once, up front).</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    /// <summary>
    /// Held as object, because passing a bare bool or int to PostEvent would box it anew on each
    /// call and add an allocation to the figures.
    /// </summary>
    private static readonly object s_boxedTrue = true;
    private static readonly object s_boxedCarLevel = 17;

    private HeadlessHost _host = null!;
    private ActionEventDispatcher _bus = null!;
    private int _seen;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _bus = new GameObject("Buses").AddComponent<ActionEventDispatcher>();
        for (var i = 0; i < 4; i++)
        {
            _bus.RegisterEvent(ActionEnums.ActionID.RefreshUpgradeItems, Count);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public ActionEventDispatcher PostNull() => _bus.PostEvent(ActionEnums.ActionID.RefreshUpgradeItems, null);

    [Benchmark]
    public ActionEventDispatcher PostBool() => _bus.PostEvent(ActionEnums.ActionID.RefreshUpgradeItems, s_boxedTrue);

    [Benchmark]
    public ActionEventDispatcher PostCarLevel() => _bus.PostEvent(ActionEnums.ActionID.RefreshUpgradeItems, s_boxedCarLevel);

    private void Count(object? parameter) => _seen++;
}
