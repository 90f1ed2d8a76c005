namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Where each draw of a frame's list sits, by its key, so that the match of a draw far ahead is found without a walk
/// of the list. Built on first use in a frame; its tables are reused, so a steady frame allocates nothing.
/// </summary>
internal sealed class DrawIndex
{
    private readonly Dictionary<int, int> _first = [];
    private int[] _next = new int[256];
    private DrawList? _list;
    private bool _built;

    /// <summary>Forgets the list indexed last; the next <see cref="Find"/> indexes <paramref name="list"/>.</summary>
    public void Reset(DrawList list)
    {
        _list = list;
        _first.Clear();
        _built = false;
    }

    /// <summary>
    /// The first draw of the indexed list at or after <paramref name="from"/> that paints what draw
    /// <paramref name="otherIndex"/> of <paramref name="other"/> paints, or -1.
    /// </summary>
    public int Find(int from, DrawList other, int otherIndex)
    {
        var list = _list ?? throw new InvalidOperationException("The draw index was not given a list.");
        if (!_built)
        {
            Build(list);
        }

        if (!_first.TryGetValue(other.KeyAt(otherIndex), out var at))
        {
            return -1;
        }

        for (; at >= 0; at = _next[at])
        {
            if (at >= from && list.Same(at, other, otherIndex))
            {
                return at;
            }
        }

        return -1;
    }

    // Filled from the end, so each key's chain runs from its first draw onwards.
    private void Build(DrawList list)
    {
        if (_next.Length < list.Count)
        {
            _next = new int[Math.Max(list.Count, _next.Length * 2)];
        }

        for (var k = list.Count - 1; k >= 0; k--)
        {
            var key = list.KeyAt(k);
            _next[k] = _first.TryGetValue(key, out var head) ? head : -1;
            _first[key] = k;
        }

        _built = true;
    }
}
