namespace Tollvane.Engine.Storage;

/// <summary>The in-memory side both stores share; they differ only in what <see cref="Save"/> does.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    private protected PreferenceTable Table { get; set; } = new();

    /// <summary>Whether a change is waiting for the next <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges => Table.HasChanges;

    public int GetInt(string key, int defaultValue = 0) => Table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Table.GetString(key, defaultValue);

    public bool HasKey(string key) => Table.HasKey(key);

    public PreferenceKind? GetKind(string key) => Table.GetKind(key);

    public void SetInt(string key, int value) => Table.Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Table.Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Table.Set(key, PreferenceValue.Of(value));

    public void DeleteKey(string key) => Table.Delete(key);

    public void DeleteAll() => Table.DeleteAll();

    public abstract void Save();
}
