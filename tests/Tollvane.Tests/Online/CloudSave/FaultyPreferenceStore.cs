/*
 * Wraps a preference store and injects a single IOException when the chosen key is first written,
 * whatever the value's type. Reads, deletes and Save go straight to the inner store and never
 * trigger it.
 */
using Tollvane.Engine.Storage;

namespace Tollvane.Tests.Online.CloudSave;

/// <summary>A store that passes everything to another and throws on the first write of one chosen key.</summary>
internal sealed class FaultyPreferenceStore(IPreferenceStore inner, string failingKey) : IPreferenceStore
{
    /// <summary>
    /// Lets a test confirm that the failure really happened.
    /// </summary>
    public bool Failed { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public bool HasKey(string key) => inner.HasKey(key);

    public PreferenceKind? GetKind(string key) => inner.GetKind(key);

    public void SetInt(string key, int value)
    {
        // Runs before the inner write, so the failed value never reaches the store.
        FailOnce(key);
        inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        FailOnce(key);
        inner.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        FailOnce(key);
        inner.SetString(key, value);
    }

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public void DeleteAll() => inner.DeleteAll();

    public void Save() => inner.Save();

    private void FailOnce(string key)
    {
        if (!Failed && key == failingKey)
        {
            // Set before throwing, so a later write of the same key succeeds.
            Failed = true;
            throw new IOException("injected write failure at " + key);
        }
    }
}
