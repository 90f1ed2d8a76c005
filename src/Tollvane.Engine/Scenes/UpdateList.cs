namespace Tollvane.Engine.Scenes;

/// <summary>
/// The behaviours that take one per-frame callback (Update or LateUpdate) while they are active, in creation
/// order, so a frame visits those and not every registered behaviour. Leaving costs O(1): the entry is only
/// marked, and the list drops marked entries once they outnumber the live ones. A pooled object switched off
/// and on again finds its marked entry by creation order and takes it back without moving anything.
/// </summary>
internal sealed class UpdateList
{
    private const int MinDeadForCompaction = 32;

    private readonly List<Behaviour> _entries = new(256);
    private readonly bool _late;
    private int _dead;
    private int _walk = -1;

    public UpdateList(bool late)
    {
        _late = late;
    }

    /// <summary>Behaviours in the list that are live (not marked as gone).</summary>
    public int LiveCount => _entries.Count - _dead;

    /// <summary>Entries kept, live and marked.</summary>
    public int EntryCount => _entries.Count;

    public void Add(Behaviour behaviour)
    {
        ref var state = ref StateOf(behaviour);
        if (state == Behaviour.ListState.Live)
        {
            return;
        }

        if (state == Behaviour.ListState.Marked)
        {
            state = Behaviour.ListState.Live;
            _dead--;
            return;
        }

        state = Behaviour.ListState.Live;
        var count = _entries.Count;
        if (count == 0 || _entries[count - 1].CreationOrder < behaviour.CreationOrder)
        {
            _entries.Add(behaviour);
            return;
        }

        // An older behaviour whose entry was dropped: back into its place by creation order.
        var at = FindPlace(behaviour.CreationOrder);
        _entries.Insert(at, behaviour);
        if (_walk >= at)
        {
            _walk++;
        }
    }

    public void Remove(Behaviour behaviour)
    {
        ref var state = ref StateOf(behaviour);
        if (state == Behaviour.ListState.Live)
        {
            state = Behaviour.ListState.Marked;
            _dead++;
        }
    }

    /// <summary>Calls every live, started behaviour in creation order, including ones that join during the walk.</summary>
    public void Walk(World.Callback callback)
    {
        try
        {
            for (_walk = 0; _walk < _entries.Count; _walk++)
            {
                var behaviour = _entries[_walk];
                if (StateOf(behaviour) == Behaviour.ListState.Live && behaviour.Started && !behaviour.IsDestroyPending)
                {
                    World.Call(behaviour, callback);
                }
            }
        }
        finally
        {
            _walk = -1;
        }

        if (_dead >= MinDeadForCompaction && _dead > LiveCount)
        {
            Compact();
        }
    }

    public void Clear()
    {
        foreach (var behaviour in _entries)
        {
            StateOf(behaviour) = Behaviour.ListState.None;
        }

        _entries.Clear();
        _dead = 0;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var behaviour = _entries[i];
            ref var state = ref StateOf(behaviour);
            if (state == Behaviour.ListState.Live)
            {
                _entries[kept++] = behaviour;
            }
            else
            {
                state = Behaviour.ListState.None;
            }
        }

        _entries.RemoveRange(kept, _entries.Count - kept);
        _dead = 0;
    }

    private int FindPlace(long creationOrder)
    {
        int low = 0, high = _entries.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (_entries[mid].CreationOrder < creationOrder)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    private ref Behaviour.ListState StateOf(Behaviour behaviour) =>
        ref _late ? ref behaviour.LateUpdateState : ref behaviour.UpdateState;
}
