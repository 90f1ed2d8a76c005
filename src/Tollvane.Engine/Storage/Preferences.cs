namespace Tollvane.Engine.Storage;

/// <summary>
/// The process-wide preference store the game reads and writes, like the engine's static preference API.
/// The app points <see cref="Store"/> at the SQLite store at start; tests point it at a fresh memory store.
/// </summary>
public static class Preferences
{
    private static IPreferenceStore s_store = new MemoryPreferenceStore();

    public static IPreferenceStore Store
    {
        get => s_store;
        set => s_store = value ?? throw new ArgumentNullException(nameof(value), "Preferences.Store needs a store; use a MemoryPreferenceStore for none.");
    }

    public static int GetInt(string key, int defaultValue = 0) => s_store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => s_store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => s_store.GetString(key, defaultValue);

    public static bool HasKey(string key) => s_store.HasKey(key);

    public static PreferenceKind? GetKind(string key) => s_store.GetKind(key);

    public static void SetInt(string key, int value) => s_store.SetInt(key, value);

    public static void SetFloat(string key, float value) => s_store.SetFloat(key, value);

    public static void SetString(string key, string value) => s_store.SetString(key, value);

    public static void DeleteKey(string key) => s_store.DeleteKey(key);

    public static void DeleteAll() => s_store.DeleteAll();

    public static void Save() => s_store.Save();
}
