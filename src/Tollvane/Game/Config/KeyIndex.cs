namespace Tollvane.Game.Config;

/// <summary>
/// Position of the first record holding each key, so table lookups take constant time and keep the
/// "first record wins" rule. Small non-negative keys (levels, ids) sit in a dense array; others in a map.
/// </summary>
public sealed class KeyIndex
{
    private const int DenseLimit = 4096;

    private readonly int[] _dense;
    private readonly Dictionary<int, int>? _sparse;

    private KeyIndex(int[] dense, Dictionary<int, int>? sparse)
    {
        _dense = dense;
        _sparse = sparse;
    }

    /// <summary>An index of <paramref name="records"/> by <paramref name="key"/>.</summary>
    public static KeyIndex Build<T>(T[] records, Func<T, int> key)
    {
        var max = -1;
        var sparse = false;
        foreach (var record in records)
        {
            var k = key(record);
            if (k < 0 || k >= DenseLimit)
            {
                sparse = true;
                break;
            }

            max = Math.Max(max, k);
        }

        if (sparse)
        {
            var map = new Dictionary<int, int>(records.Length);
            for (var i = 0; i < records.Length; i++)
            {
                map.TryAdd(key(records[i]), i);
            }

            return new KeyIndex([], map);
        }

        var dense = new int[max + 1];
        Array.Fill(dense, -1);
        for (var i = records.Length - 1; i >= 0; i--)
        {
            dense[key(records[i])] = i;
        }

        return new KeyIndex(dense, null);
    }

    /// <summary>Position of the first record with <paramref name="key"/>, or −1.</summary>
    public int Find(int key)
    {
        if (_sparse is not null)
        {
            return _sparse.TryGetValue(key, out var found) ? found : -1;
        }

        return (uint)key < (uint)_dense.Length ? _dense[key] : -1;
    }
}
