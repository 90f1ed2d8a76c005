using Tollvane.Engine.Core;
using Tollvane.Engine.Scenes;

namespace Tollvane.Game.Core;

/// <summary>
/// A scene object that exists once per scene and is reached through <see cref="Instance"/>. A second one destroys
/// itself at creation; the instance clears itself when destroyed, so the next scene's object takes over.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    public static T? Instance;

    // An engine reset forgets every object without destroying it; the instance must be forgotten with it.
    static Singleton() => EngineState.AddResetHandler(static () => Instance = null);

    /// <summary>The instance; when unset, the first object of type T in the loaded scenes (none: null).</summary>
    public static T? InstanceAwake()
    {
        if (Instance is null || Instance.IsDestroyed)
        {
            Instance = FindObjectOfType<T>();
        }

        return Instance;
    }

    /// <summary>True when this object is the instance (false for a duplicate that is destroying itself).</summary>
    protected bool IsInstance => ReferenceEquals(Instance, this);

    /// <summary>Registers the instance; managers that override it call it first and stop when it returns false.</summary>
    protected override void Awake() => RegisterInstance();

    protected bool RegisterInstance()
    {
        if (Instance is not null && !Instance.IsDestroyed && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return false;
        }

        Instance = (T)this;
        return true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
