/*
 * Forwards preference calls to an in-memory store and notes the key of each write and deletion, so
 * a test can check what was saved and in which order. Reads and Save go straight through and leave
 * no entry.
 */
using Tollvane.Engine.Storage;

namespace Tollvane.Tests.Game.State;

/// <summary>A memory store that also lists, in order, every key written or deleted.</summary>
internal sealed class PlayerDataRecordingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    /// <summary>
    /// A write adds the bare key, a deletion the key with "-" in front. Writing a key twice gives
    /// two entries, and values are not kept.
    /// </summary>
    public List<string> Writes { get; } = [];

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public bool HasKey(string key) => _inner.HasKey(key);

    public PreferenceKind? GetKind(string key) => _inner.GetKind(key);

    public void SetInt(string key, int value)
    {
        Writes.Add(key);
        _inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Writes.Add(key);
        _inner.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        Writes.Add(key);
        _inner.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        Writes.Add("-" + key);
        _inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        // Clearing the store adds this single mark, however many keys it held.
        Writes.Add("-*");
        _inner.DeleteAll();
    }

    public void Save() => _inner.Save();
}
