using Tollvane.Engine.Core;
using Tollvane.Engine.Logging;

namespace Tollvane.Engine.Scenes;

/// <summary>
/// Scenes are built in code: each is registered by name with a build index and a builder that creates its objects.
/// Loading one destroys every object of the current scene except those moved to the persistent scene.
/// </summary>
public static class SceneManager
{
    /// <summary>Name of the scene that holds the objects kept across scene loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private static readonly Dictionary<string, SceneEntry> s_entriesByName = new(StringComparer.Ordinal);
    private static readonly SortedDictionary<int, SceneEntry> s_entriesByIndex = [];
    private static readonly List<AsyncOperation> s_pendingLoads = [];
    private static readonly List<Scene> s_loaded = new(2);

    private static Scene s_persistent = new(PersistentSceneName, -1);
    private static Scene? s_active;

    // A builder or an Awake that asks for another load gets it queued behind the one running.
    private static bool s_loading;

    /// <summary>Raised after a scene was built and made active.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed by a load.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>How many scenes are registered.</summary>
    public static int sceneCountInBuildSettings => s_entriesByIndex.Count;

    internal static IReadOnlyList<Scene> LoadedScenesInternal
    {
        get
        {
            s_loaded.Clear();
            if (s_active is not null)
            {
                s_loaded.Add(s_active);
            }

            s_loaded.Add(s_persistent);
            return s_loaded;
        }
    }

    internal static Scene ActiveSceneForNewObjects => s_active ??= new Scene("Untitled", -1);

    internal static Scene PersistentScene => s_persistent;

    /// <summary>Registers a scene under its name and build index; <paramref name="build"/> creates its objects when it loads.</summary>
    public static void RegisterScene(string name, int buildIndex, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        if (s_entriesByName.ContainsKey(name))
        {
            throw new InvalidOperationException($"A scene named '{name}' is already registered; scene names must be unique.");
        }

        if (s_entriesByIndex.TryGetValue(buildIndex, out var taken))
        {
            throw new InvalidOperationException(
                $"Build index {buildIndex} is already taken by '{taken.Name}'; give '{name}' another index.");
        }

        var entry = new SceneEntry(name, buildIndex, build);
        s_entriesByName[name] = entry;
        s_entriesByIndex[buildIndex] = entry;
    }

    /// <summary>The scene new objects go to: the last loaded one.</summary>
    public static Scene GetActiveScene() => ActiveSceneForNewObjects;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the loaded scenes, the persistent one last; returns the count.</summary>
    public static int GetLoadedScenes(List<Scene> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(LoadedScenesInternal);
        return results.Count;
    }

    /// <summary>A loaded scene by name (the active or the persistent one), or null.</summary>
    public static Scene? GetSceneByName(string name)
    {
        foreach (var scene in LoadedScenesInternal)
        {
            if (scene.name == name)
            {
                return scene;
            }
        }

        return null;
    }

    /// <summary>The registered name at a build index, or an empty text when none is registered there.</summary>
    public static string GetSceneNameByBuildIndex(int buildIndex)
        => s_entriesByIndex.TryGetValue(buildIndex, out var entry) ? entry.Name : string.Empty;

    /// <summary>The registered path at a build index ("Scenes/Scene-Init.scene"), or an empty text.</summary>
    public static string GetScenePathByBuildIndex(int buildIndex)
        => s_entriesByIndex.TryGetValue(buildIndex, out var entry) ? PathOf(entry.Name) : string.Empty;

    internal static string PathOf(string name) => $"Scenes/{name}.scene";

    /// <summary>
    /// Replaces the current scene with the one registered under <paramref name="name"/>. During a frame the load
    /// happens at the end of it; outside a frame it happens at once.
    /// </summary>
    public static void LoadScene(string name) => Queue(EntryByName(name).Name, allowActivation: true);

    /// <summary>Replaces the current scene with the one registered at <paramref name="buildIndex"/>.</summary>
    public static void LoadScene(int buildIndex) => Queue(EntryByIndex(buildIndex).Name, allowActivation: true);

    /// <summary>Starts a load that the caller can hold back with <see cref="AsyncOperation.allowSceneActivation"/>.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => Queue(EntryByName(name).Name, allowActivation: null);

    public static AsyncOperation LoadSceneAsync(int buildIndex) => Queue(EntryByIndex(buildIndex).Name, allowActivation: null);

    /// <summary>Moves a root object into the persistent scene.</summary>
    internal static void MoveToPersistent(GameObject root)
    {
        if (root.RootScene is null)
        {
            throw new InvalidOperationException(
                $"'{root.name}' is a template, not part of a scene; only live objects can be kept across scene loads.");
        }

        if (ReferenceEquals(root.RootScene, s_persistent))
        {
            return;
        }

        root.RootScene.RemoveRoot(root);
        s_persistent.AddRoot(root);
    }

    /// <summary>Frame step: runs the loads whose activation is allowed, in the order they were asked for.</summary>
    internal static void ProcessPendingLoads()
    {
        while (s_pendingLoads.Count > 0)
        {
            var operation = s_pendingLoads[0];
            operation.progress = 0.9f;
            if (!operation.allowSceneActivation)
            {
                return;
            }

            s_pendingLoads.RemoveAt(0);
            s_loading = true;
            try
            {
                LoadNow(EntryByName(operation.SceneName));
            }
            finally
            {
                s_loading = false;
            }

            operation.Complete();
        }
    }

    private static AsyncOperation Queue(string name, bool? allowActivation)
    {
        var operation = new AsyncOperation(name);
        if (allowActivation is not null)
        {
            operation.allowSceneActivation = allowActivation.Value;
        }

        s_pendingLoads.Add(operation);
        if (!World.InFrame && !s_loading && allowActivation == true)
        {
            ProcessPendingLoads();
        }

        return operation;
    }

    private static void LoadNow(SceneEntry entry)
    {
        var previous = s_active;
        if (previous is not null)
        {
            // Copy the roots: destroying one may destroy or re-parent others.
            var roots = previous.Roots.ToArray();
            foreach (var root in roots)
            {
                World.DestroyNow(root);
            }

            previous.isLoaded = false;
            World.Compact();
            Raise(sceneUnloaded, previous, "sceneUnloaded");
        }

        var scene = new Scene(entry.Name, entry.BuildIndex);
        s_active = scene;
        Log.Info($"Loading scene '{entry.Name}' (build index {entry.BuildIndex})");
        try
        {
            entry.Build(scene);
        }
        catch (Exception exception)
        {
            EngineErrors.Report(exception, $"The builder of scene '{entry.Name}'");
        }

        Raise(sceneLoaded, scene, "sceneLoaded");
    }

    private static void Raise(Action<Scene>? handlers, Scene scene, string eventName)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)handler)(scene);
            }
            catch (Exception exception)
            {
                EngineErrors.Report(exception, $"A {eventName} handler for '{scene.name}'");
            }
        }
    }

    private static SceneEntry EntryByName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (s_entriesByName.TryGetValue(name, out var entry))
        {
            return entry;
        }

        throw new ArgumentException(
            $"No scene named '{name}' is registered. Registered scenes: {RegisteredList()}.", nameof(name));
    }

    private static SceneEntry EntryByIndex(int buildIndex)
    {
        if (s_entriesByIndex.TryGetValue(buildIndex, out var entry))
        {
            return entry;
        }

        throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex,
            $"No scene is registered at build index {buildIndex}. Registered scenes: {RegisteredList()}.");
    }

    private static string RegisteredList()
        => s_entriesByIndex.Count == 0 ? "none" : string.Join(", ", s_entriesByIndex.Values.Select(e => $"{e.BuildIndex} '{e.Name}'"));

    /// <summary>Forgets every scene, registration and pending load without calling into objects (between tests).</summary>
    internal static void Reset()
    {
        s_entriesByName.Clear();
        s_entriesByIndex.Clear();
        s_pendingLoads.Clear();
        sceneLoaded = null;
        sceneUnloaded = null;
        s_persistent = new Scene(PersistentSceneName, -1);
        s_active = null;
        s_loading = false;
    }

    private sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Build);
}
