namespace Tollvane.Engine.Storage;

/// <summary>A preference store that lives in memory only; tests use it, and it counts saves so they can be asserted.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable _table = new();

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Whether a change is waiting for the next <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges => _table.HasChanges;

    /// <summary>The keys present now, in no particular order.</summary>
    public IEnumerable<string> Keys => _table.Keys;

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public bool HasKey(string key) => _table.HasKey(key);

    public void SetInt(string key, int value) => _table.Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => _table.Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => _table.Set(key, PreferenceValue.Of(value));

    public void DeleteKey(string key) => _table.Delete(key);

    public void DeleteAll() => _table.DeleteAll();

    public void Save()
    {
        SaveCount++;
        _table.MarkSaved();
    }
}
