namespace Tollvane.Tests;

/// <summary>
/// Tests that touch process-wide state (time, preferences, log sinks, static game state) run one at a time
/// in this collection; each resets that state first.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
