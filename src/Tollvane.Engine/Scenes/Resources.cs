namespace Tollvane.Engine.Scenes;

/// <summary>
/// The resource folder's templates, by path ("UI/Common/GiftCode"). Templates are made in code: a content module
/// registers a builder for a path, and the first load builds the template and keeps it.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<GameObject>> s_builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> s_built = new(StringComparer.Ordinal);
    private static readonly Lock s_gate = new();

    /// <summary>Registers (or replaces) the builder of the template at <paramref name="path"/>.</summary>
    public static void Register(string path, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        lock (s_gate)
        {
            s_builders[path] = build;
            s_built.Remove(path);
        }
    }

    /// <summary>Forgets the template at <paramref name="path"/>; true when there was one.</summary>
    public static bool Unregister(string path)
    {
        lock (s_gate)
        {
            s_built.Remove(path);
            return s_builders.Remove(path);
        }
    }

    /// <summary>The template at <paramref name="path"/>, or null when none is registered there.</summary>
    public static GameObject? Load(string path)
    {
        Func<GameObject>? build;
        lock (s_gate)
        {
            if (s_built.TryGetValue(path, out var template))
            {
                return template;
            }

            if (!s_builders.TryGetValue(path, out build))
            {
                return null;
            }
        }

        var made = build();
        lock (s_gate)
        {
            s_built[path] = made;
        }

        return made;
    }
}
