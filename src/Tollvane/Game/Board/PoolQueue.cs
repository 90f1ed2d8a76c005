using System.Collections;
using Tollvane.Engine.Scenes;

namespace Tollvane.Game.Board;

/// <summary>
/// The parked objects of one pool, oldest first: parking, taking the oldest and asking whether an object is
/// parked all cost O(1), where a list pays a search to park and a shift to take.
/// </summary>
public sealed class PoolQueue : IReadOnlyList<Transform>
{
    private readonly Queue<Transform> _order;
    private readonly HashSet<Transform> _members;

    public PoolQueue(int capacity = 32)
    {
        _order = new Queue<Transform>(capacity);
        _members = new HashSet<Transform>(capacity, ReferenceEqualityComparer.Instance);
    }

    public int Count => _order.Count;

    /// <summary>The parked object at <paramref name="index"/>, oldest first (a walk of the queue: for tests and tools).</summary>
    public Transform this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_order.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The pool holds {_order.Count} parked objects.");
            }

            return _order.ElementAt(index);
        }
    }

    public bool Contains(Transform item) => _members.Contains(item);

    /// <summary>Parks <paramref name="item"/> last; false when it is parked already.</summary>
    public bool Add(Transform item)
    {
        if (!_members.Add(item))
        {
            return false;
        }

        _order.Enqueue(item);
        return true;
    }

    /// <summary>Takes the object parked longest ago.</summary>
    public bool TryTake(out Transform item)
    {
        if (!_order.TryDequeue(out item!))
        {
            return false;
        }

        _members.Remove(item);
        return true;
    }

    public void Clear()
    {
        _order.Clear();
        _members.Clear();
    }

    public Queue<Transform>.Enumerator GetEnumerator() => _order.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _order.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _order.GetEnumerator();
}
