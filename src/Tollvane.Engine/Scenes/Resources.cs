namespace Tollvane.Engine.Scenes;

/// <summary>
/// The resource folder's templates, by path ("UI/Common/GiftCode"). Templates are made in code: a content module
/// registers a builder for a path, and the first load builds the template and keeps it.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Built = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Registers (or replaces) the builder of the template at <paramref name="path"/>.</summary>
    public static void Register(string path, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        lock (Gate)
        {
            Builders[path] = build;
            Built.Remove(path);
        }
    }

    /// <summary>Forgets the template at <paramref name="path"/>; true when there was one.</summary>
    public static bool Unregister(string path)
    {
        lock (Gate)
        {
            Built.Remove(path);
            return Builders.Remove(path);
        }
    }

    /// <summary>The template at <paramref name="path"/>, or null when none is registered there.</summary>
    public static GameObject? Load(string path)
    {
        Func<GameObject>? build;
        lock (Gate)
        {
            if (Built.TryGetValue(path, out var template))
            {
                return template;
            }

            if (!Builders.TryGetValue(path, out build))
            {
                return null;
            }
        }

        var made = build();
        lock (Gate)
        {
            Built[path] = made;
        }

        return made;
    }
}
