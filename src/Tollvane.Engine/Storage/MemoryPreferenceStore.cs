namespace Tollvane.Engine.Storage;

/// <summary>A preference store that lives in memory only; tests use it, and it counts saves so they can be asserted.</summary>
public sealed class MemoryPreferenceStore : PreferenceStoreBase
{
    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    /// <summary>The keys present now, in no particular order.</summary>
    public IEnumerable<string> Keys => Table.Keys;

    public override void Save()
    {
        SaveCount++;
        Table.MarkSaved();
    }
}
