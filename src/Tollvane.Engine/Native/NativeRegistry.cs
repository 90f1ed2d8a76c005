namespace Tollvane.Engine.Native;

/// <summary>
/// The desktop stand-in of the platform's class loader: native classes registered by their fully qualified name,
/// each with an optional constructor and any number of static methods. Platform libraries register themselves at
/// start-up; the game reaches them only by name through <see cref="NativeObject"/> and <see cref="NativeClass"/>.
/// </summary>
public static class NativeRegistry
{
    private static readonly Lock s_syncRoot = new();
    private static readonly Dictionary<string, Entry> s_classes = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the constructor of <paramref name="className"/>; its static methods stay.</summary>
    public static void RegisterClass(string className, NativeConstructor constructor)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ArgumentNullException.ThrowIfNull(constructor);
        lock (s_syncRoot)
        {
            GetOrAdd(className).Constructor = constructor;
        }
    }

    /// <summary>Registers (or replaces) the static method <paramref name="method"/> of <paramref name="className"/>.</summary>
    public static void RegisterStaticMethod(string className, string method, NativeStaticMethod handler)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        ArgumentNullException.ThrowIfNull(handler);
        lock (s_syncRoot)
        {
            GetOrAdd(className).StaticMethods[method] = handler;
        }
    }

    /// <summary>Removes the class with its constructor and static methods; instances already created keep working.</summary>
    public static bool Unregister(string className)
    {
        lock (s_syncRoot)
        {
            return s_classes.Remove(className);
        }
    }

    /// <summary>True when a class of that exact name is registered.</summary>
    public static bool IsRegistered(string className)
    {
        lock (s_syncRoot)
        {
            return s_classes.ContainsKey(className);
        }
    }

    /// <summary>Removes every class; for tests and for a host that shuts its platform libraries down.</summary>
    public static void Clear()
    {
        lock (s_syncRoot)
        {
            s_classes.Clear();
        }
    }

    internal static NativeConstructor FindConstructor(string className)
    {
        lock (s_syncRoot)
        {
            if (!s_classes.TryGetValue(className, out var entry))
            {
                throw new NativeClassNotFoundException(className);
            }

            return entry.Constructor
                ?? throw new NativeException($"Native class '{className}' has static methods only and cannot be instantiated.");
        }
    }

    internal static NativeStaticMethod FindStaticMethod(string className, string method, int argumentCount)
    {
        lock (s_syncRoot)
        {
            if (!s_classes.TryGetValue(className, out var entry))
            {
                throw new NativeClassNotFoundException(className);
            }

            return entry.StaticMethods.TryGetValue(method, out var handler)
                ? handler
                : throw new NativeMethodNotFoundException(className, method, argumentCount);
        }
    }

    internal static void EnsureRegistered(string className)
    {
        if (!IsRegistered(className))
        {
            throw new NativeClassNotFoundException(className);
        }
    }

    private static Entry GetOrAdd(string className)
    {
        if (!s_classes.TryGetValue(className, out var entry))
        {
            entry = new Entry();
            s_classes.Add(className, entry);
        }

        return entry;
    }

    private sealed class Entry
    {
        public NativeConstructor? Constructor;
        public readonly Dictionary<string, NativeStaticMethod> StaticMethods = new(StringComparer.Ordinal);
    }
}
