using System.Text.Json.Nodes;
using Tollvane.Engine.Storage;

namespace Tollvane.Online.CloudSave;

/// <summary>
/// Preference writes derived in full before the first one is made, then made all or none: every key's previous
/// value (or its absence) is remembered first, and if anything throws before the commit's flush has finished,
/// every key is put back. Main thread.
/// </summary>
internal sealed class TollvaneStagedWrites
{
    private readonly List<Write> _writes = new(320);

    public int Count => _writes.Count;

    public void SetInt(string key, int value) => _writes.Add(new Write(key, value, null, null));

    public void SetString(string key, string value) => _writes.Add(new Write(key, 0, value, null));

    /// <summary>The board record through the board store's write; validated now, so it cannot fail later.</summary>
    public void WriteBoard(JsonObject record)
    {
        TollvaneBoardStore.Validate(record);
        _writes.Add(new Write(TollvaneBoardStore.PrefKey, 0, null, record));
    }

    /// <summary>
    /// Makes every write in order, then runs <paramref name="flush"/>. A failure anywhere until the flush has
    /// returned restores every touched key to what it held before and rethrows.
    /// </summary>
    public void Commit(Action flush)
    {
        var previous = CapturePrevious();
        try
        {
            foreach (var write in _writes)
            {
                Apply(write);
            }

            flush();
        }
        catch
        {
            foreach (var value in previous)
            {
                value.Restore();
            }

            throw;
        }
    }

    private static void Apply(Write write)
    {
        if (write.Board is { } record)
        {
            TollvaneBoardStore.Write(record);
        }
        else if (write.Text is { } text)
        {
            Preferences.SetString(write.Key, text);
        }
        else
        {
            Preferences.SetInt(write.Key, write.Int);
        }
    }

    private List<StoredValue> CapturePrevious()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var previous = new List<StoredValue>(_writes.Count + TollvaneBoardStore.CellCount);
        foreach (var write in _writes)
        {
            if (write.Board is not null)
            {
                for (int i = 0; i < TollvaneBoardStore.CellCount; i++)
                {
                    string cell = TollvaneCloudProjection.BoardPrefKey(i % TollvaneBoardStore.Columns, i / TollvaneBoardStore.Columns);
                    if (keys.Add(cell))
                    {
                        previous.Add(StoredValue.Read(cell));
                    }
                }
            }

            if (keys.Add(write.Key))
            {
                previous.Add(StoredValue.Read(write.Key));
            }
        }

        return previous;
    }

    private readonly record struct Write(string Key, int Int, string? Text, JsonObject? Board);

    /// <summary>A key's kind and value as the store holds it, found through the typed getters alone.</summary>
    private readonly record struct StoredValue(string Key, StoredKind Kind, int Int, float Float, string? Text)
    {
        public static StoredValue Read(string key)
        {
            if (!Preferences.HasKey(key))
            {
                return new StoredValue(key, StoredKind.Absent, 0, 0f, null);
            }

            // A getter of another kind answers its default, so two different defaults tell the kind apart.
            int number = Preferences.GetInt(key, 0);
            if (number == Preferences.GetInt(key, 1))
            {
                return new StoredValue(key, StoredKind.Int, number, 0f, null);
            }

            string text = Preferences.GetString(key, "\0");
            if (string.Equals(text, Preferences.GetString(key, "\u0001"), StringComparison.Ordinal))
            {
                return new StoredValue(key, StoredKind.String, 0, 0f, text);
            }

            return new StoredValue(key, StoredKind.Float, 0, Preferences.GetFloat(key, 0f), null);
        }

        public void Restore()
        {
            switch (Kind)
            {
                case StoredKind.Absent:
                    Preferences.DeleteKey(Key);
                    break;
                case StoredKind.Int:
                    Preferences.SetInt(Key, Int);
                    break;
                case StoredKind.String:
                    Preferences.SetString(Key, Text!);
                    break;
                default:
                    Preferences.SetFloat(Key, Float);
                    break;
            }
        }
    }

    private enum StoredKind
    {
        Absent,
        Int,
        String,
        Float,
    }
}
