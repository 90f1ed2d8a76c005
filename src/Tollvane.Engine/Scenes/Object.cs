namespace Tollvane.Engine.Scenes;

/// <summary>
/// Base of every scene object and component. A destroyed object compares equal to null, so a caller that keeps
/// a reference past a scene load sees it gone instead of calling into a dead object.
/// </summary>
public abstract class Object
{
    private static int s_nextInstanceId;

    private readonly int _instanceId = Interlocked.Increment(ref s_nextInstanceId);

    private protected Object()
    {
    }

    /// <summary>Name of the object (a component reports its game object's name).</summary>
    public abstract string name { get; set; }

    /// <summary>True once the object has been removed at the end of a frame (or with its scene).</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True from the call to <see cref="Destroy(Object)"/> until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int GetInstanceID() => _instanceId;

    /// <summary>Copies <paramref name="original"/> (a game object or a component with its whole game object) into the active scene.</summary>
    public static T Instantiate<T>(T original) where T : Object => Instantiate(original, null);

    /// <summary>
    /// Copies <paramref name="original"/> with its children and components under <paramref name="parent"/> (at the root of the
    /// active scene when null). References between objects of the copied tree point into the copy.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        return Instantiator.Copy(original, parent, worldPosition: null);
    }

    /// <summary>Copies <paramref name="original"/> under <paramref name="parent"/> and places the copy at a world position.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, Transform? parent = null) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        return Instantiator.Copy(original, parent, position);
    }

    /// <summary>Removes a game object (with its children) or a component at the end of the current frame.</summary>
    public static void Destroy(Object? obj) => Destroy(obj, 0f);

    /// <summary>Removes the object after <paramref name="delay"/> seconds of scaled game time.</summary>
    public static void Destroy(Object? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        ThrowIfTransform(obj);
        World.ScheduleDestroy(obj, delay);
    }

    /// <summary>Removes the object at once: OnDisable and OnDestroy run before this call returns.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        ThrowIfTransform(obj);
        World.DestroyNow(obj);
    }

    private static void ThrowIfTransform(Object obj)
    {
        if (obj is Transform)
        {
            throw new InvalidOperationException(
                $"A Transform cannot be destroyed on its own ('{obj.name}'). Destroy its game object instead.");
        }
    }

    /// <summary>Moves the root of <paramref name="target"/> into the persistent scene, which scene loads never unload.</summary>
    public static void DontDestroyOnLoad(Object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var gameObject = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"DontDestroyOnLoad expects a game object or a component, got {target.GetType().Name}.", nameof(target)),
        };
        SceneManager.MoveToPersistent(gameObject.transform.root.gameObject);
    }

    /// <summary>The first active component of type <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.FindFirst<T>(includeInactive);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every component of type <typeparamref name="T"/> in the loaded scenes; returns the count.</summary>
    public static int FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        World.FindAll(results, includeInactive);
        return results.Count;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    public static bool operator ==(Object? left, Object? right)
    {
        var leftAlive = left is not null && !left.IsDestroyed;
        var rightAlive = right is not null && !right.IsDestroyed;
        if (!leftAlive || !rightAlive)
        {
            return leftAlive == rightAlive;
        }

        return ReferenceEquals(left, right);
    }

    public static bool operator !=(Object? left, Object? right) => !(left == right);

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static implicit operator bool(Object? obj) => obj is not null && !obj.IsDestroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => _instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";
}
