namespace Tollvane.Engine.Scenes;

/// <summary>A part of a game object. Every component belongs to exactly one object for its whole life.</summary>
public abstract class Component : Object
{
    private GameObject? _gameObject;

    private protected Component()
    {
    }

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject
        ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object; create components with GameObject.AddComponent.");

    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public override string name
    {
        get => _gameObject?.name ?? GetType().Name;
        set => gameObject.name = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public int GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);

    public int GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
        => gameObject.GetComponentsInChildren(results, includeInactive);

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal GameObject? TryGetOwner() => _gameObject;

    /// <summary>
    /// Runs on a copy made by <see cref="Object.Instantiate{T}(T, Transform?)"/> after its fields were copied and
    /// references into the copied tree re-pointed. Override it to reset state a copy must not share with its original.
    /// </summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    internal virtual Component CloneForCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.IsDestroyPending = false;
        return copy;
    }

    internal void MarkComponentDestroyed() => MarkDestroyed();
}
