namespace Tollvane.Engine.Storage;

/// <summary>
/// The in-memory half shared by both stores: typed values, and which keys changed or went since the last save.
/// A getter of the wrong kind returns the default, so an int key never reads as a string by accident.
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);

    // Rows on disk that could not be read: absent here, so they read as defaults, but a delete must reach them.
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    public bool ClearedAll { get; private set; }

    public KeySet Dirty => new(_dirty);

    public KeySet Deleted => new(_deleted);

    public bool HasChanges => ClearedAll || _dirty.Count > 0 || _deleted.Count > 0;

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public int GetInt(string key, int defaultValue)
    {
        CheckKey(key);
        return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        CheckKey(key);
        return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        CheckKey(key);
        return _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        CheckKey(key);
        return _values.ContainsKey(key);
    }

    public bool TryGet(string key, out PreferenceValue value) => _values.TryGetValue(key, out value);

    public PreferenceKind? GetKind(string key)
    {
        CheckKey(key);
        return _values.TryGetValue(key, out var v) ? v.Kind : null;
    }

    public void Set(string key, PreferenceValue value)
    {
        CheckKey(key);
        if (value.Kind == PreferenceKind.String)
        {
            ArgumentNullException.ThrowIfNull(value.Text, "value");
        }

        // Rewriting the same value must not make the next save write it again.
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _values[key] = value;
        _dirty.Add(key);
        _deleted.Remove(key);
        _unreadable.Remove(key);
    }

    public void Delete(string key)
    {
        CheckKey(key);
        if (_values.Remove(key) | _unreadable.Remove(key))
        {
            _deleted.Add(key);
        }

        _dirty.Remove(key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty.Clear();
        _deleted.Clear();
        _unreadable.Clear();
        ClearedAll = true;
    }

    /// <summary>Fills the table from disk without marking anything as changed.</summary>
    public void Load(string key, PreferenceValue value) => _values[key] = value;

    /// <summary>Notes a row on disk that could not be read; the key reads as missing until it is written.</summary>
    public void LoadUnreadable(string key) => _unreadable.Add(key);

    public void MarkSaved()
    {
        _dirty.Clear();
        _deleted.Clear();
        ClearedAll = false;
    }

    /// <summary>A read-only view of a set of keys whose walk allocates nothing: a save walks them every time.</summary>
    public readonly struct KeySet(HashSet<string> keys)
    {
        public int Count => keys.Count;

        public HashSet<string>.Enumerator GetEnumerator() => keys.GetEnumerator();
    }

    public static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException(
                key is null
                    ? "A preference key must not be null."
                    : "A preference key must not be empty.",
                nameof(key));
        }
    }
}
