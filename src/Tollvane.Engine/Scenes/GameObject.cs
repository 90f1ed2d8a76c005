namespace Tollvane.Engine.Scenes;

/// <summary>A scene object: a name, a tag, an active flag, a transform with children, and components.</summary>
public sealed class GameObject : Object
{
    /// <summary>The tag every object starts with.</summary>
    public const string UntaggedTag = "Untagged";

    internal readonly List<Component> Components = new(4);

    private string _name;
    private string _tag = UntaggedTag;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, SceneManager.ActiveSceneForNewObjects)
    {
    }

    private GameObject(string name, Scene? scene)
    {
        ArgumentNullException.ThrowIfNull(name);
        _name = name;
        activeSelf = true;
        transform = new Transform();
        transform.Attach(this);
        Components.Add(transform);
        if (scene is not null)
        {
            scene.AddRoot(this);
        }
    }

    /// <summary>
    /// Creates a template: an object outside every scene. It takes no part in frames and is never found by searches;
    /// <see cref="Object.Instantiate{T}(T, Transform?)"/> makes live copies of it.
    /// </summary>
    public static GameObject CreateTemplate(string name) => new(name, scene: null);

    internal static GameObject CreateDetached(string name) => new(name, scene: null);

    public override string name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value), "A game object's name cannot be null.");
    }

    /// <summary>A label the physics queries and searches filter by.</summary>
    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? UntaggedTag : value;
    }

    public Transform transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf { get; private set; }

    /// <summary>True when this object and every parent are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The scene this object belongs to; null for a template.</summary>
    public Scene? scene => transform.root.gameObject.RootScene;

    /// <summary>True when the object belongs to a loaded scene and is neither a template nor destroyed.</summary>
    public bool IsLive => !IsDestroyed && scene is { isLoaded: true };

    internal Scene? RootScene { get; set; }

    internal bool IsLiveAndActive => IsLive && activeInHierarchy;

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; behaviours below it get OnEnable or OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        World.RefreshSubtree(this);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; a behaviour on a live, active object is awoken and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(Transform))
        {
            throw new InvalidOperationException($"'{_name}' already has its Transform; a game object holds exactly one.");
        }

        ThrowIfDestroyed();
        var component = new T();
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        Components.Add(component);
        if (component is Behaviour behaviour && IsLive)
        {
            World.Register(behaviour);
            World.Refresh(behaviour);
        }
    }

    internal void DetachComponent(Component component) => Components.Remove(component);

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in Components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in transform.Children)
        {
            if (!includeInactive && !child.gameObject.activeSelf)
            {
                continue;
            }

            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type <typeparamref name="T"/>; returns the count.</summary>
    public int GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var component in Components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }

        return results.Count;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type <typeparamref name="T"/> on this object and below; returns the count.</summary>
    public int GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
        return results.Count;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }

        foreach (var component in Components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }

        foreach (var child in transform.Children)
        {
            child.gameObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>Finds the first live, active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => World.FindByName(name);

    /// <summary>Finds the first live, active object with this tag in the loaded scenes.</summary>
    public static GameObject? FindWithTag(string tag) => World.FindByTag(tag);

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"The game object '{_name}' has been destroyed; it can no longer be changed.");
        }
    }
}
