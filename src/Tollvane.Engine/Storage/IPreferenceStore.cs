namespace Tollvane.Engine.Storage;

/// <summary>
/// The persistent key-value store the game keeps its player state in. Reads come from memory; nothing reaches
/// the disk until <see cref="Save"/>.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);

    /// <summary>
    /// The kind the key is stored as, or null when it is missing. A store that keeps no kinds answers null, and
    /// its readers then take every value as the kind they ask for.
    /// </summary>
    PreferenceKind? GetKind(string key) => null;

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes every change since the last save to disk, all or nothing.</summary>
    void Save();
}
