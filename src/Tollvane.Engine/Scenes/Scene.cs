namespace Tollvane.Engine.Scenes;

/// <summary>A loaded scene: a name, its build index and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = [];

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>The index the scene was registered under; -1 for the persistent and the start-up scene.</summary>
    public int buildIndex { get; }

    /// <summary>The registered path of the scene ("Scenes/" + name + ".scene").</summary>
    public string path => SceneManager.PathOf(name);

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => Roots.Count;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the scene's root objects; returns the count.</summary>
    public int GetRootGameObjects(List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(Roots);
        return results.Count;
    }

    internal void AddRoot(GameObject gameObject)
    {
        gameObject.RootScene = this;
        Roots.Add(gameObject);
    }

    internal void RemoveRoot(GameObject gameObject)
    {
        Roots.Remove(gameObject);
        gameObject.RootScene = null;
    }

    internal int RootIndexOf(GameObject gameObject) => Roots.IndexOf(gameObject);

    internal void MoveRoot(GameObject gameObject, int index)
    {
        if (Roots.Remove(gameObject))
        {
            Roots.Insert(Math.Clamp(index, 0, Roots.Count), gameObject);
        }
    }

    public override string ToString() => $"{name} (build index {buildIndex})";
}
