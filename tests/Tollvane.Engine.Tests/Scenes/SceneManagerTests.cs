/*
 * Drives the static SceneManager through a headless host that steps frames by hand, checking when
 * a scene switch takes effect and what it destroys. Each test creates a host, registers two scenes
 * whose builders add one root object with a Marker, then loads by name or index. Outside a frame a
 * load takes effect at once; from inside Update it waits for the frame's end, and an async load
 * also waits for permission.
 */
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tests.Scenes;

/// <summary>
/// Scenes and objects live in static state, so the shared collection keeps xUnit from running these
/// tests beside others in it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class SceneManagerTests
{
    /// <summary>
    /// Counts OnDestroy calls, so a test can tell one destruction from none or a repeated one.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public int Destroyed { get; private set; }

        protected override void OnDestroy() => Destroyed++;
    }

    /// <summary>
    /// Asks for a load from inside Update and at once records the active scene, which shows whether
    /// the switch was deferred.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        public string Target { get; set; } = "";

        public string? SceneSeenAfterLoad { get; private set; }

        protected override void Update()
        {
            SceneManager.LoadScene(Target);
            SceneSeenAfterLoad = SceneManager.GetActiveScene().name;
        }
    }

    /// <summary>
    /// Call once per test: a second registration of either name or either index throws.
    /// </summary>
    private static void RegisterTwoScenes()
    {
        SceneManager.RegisterScene("Scene-Init", 0, _ => new GameObject("init-root").AddComponent<Marker>());
        SceneManager.RegisterScene("Scene-Dev", 1, _ => new GameObject("dev-root").AddComponent<Marker>());
    }

    [Fact]
    public void Loading_by_name_or_index_replaces_the_scene_and_keeps_persistent_objects()
    {
        using var host = new HeadlessHost();
        RegisterTwoScenes();
        var loaded = new List<string>();
        SceneManager.sceneLoaded += scene => loaded.Add($"{scene.buildIndex}:{scene.name}");

        SceneManager.LoadScene(0);
        var initMarker = Object.FindObjectOfType<Marker>()!;
        var keeper = new GameObject("keeper");
        var keeperMarker = keeper.AddComponent<Marker>();
        Object.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("Scene-Dev");

        Assert.Equal(["0:Scene-Init", "1:Scene-Dev"], loaded);
        Assert.Equal(1, initMarker.Destroyed);
        // The C# reference is still set; the engine's equality reports a destroyed object as null.
        Assert.True(initMarker == null);
        Assert.Equal(0, keeperMarker.Destroyed);
        Assert.Equal(SceneManager.PersistentSceneName, keeper.scene!.name);
        Assert.Equal("Scene-Dev", SceneManager.GetActiveScene().name);
        var markers = new List<Marker>();
        // The two are the keeper's marker and the one built by Scene-Dev.
        Assert.Equal(2, Object.FindObjectsOfType(markers));
        Assert.Equal("Scene-Init", SceneManager.GetSceneNameByBuildIndex(0));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        using var host = new HeadlessHost();
        RegisterTwoScenes();
        SceneManager.LoadScene("Scene-Init");
        var loader = new GameObject("loader").AddComponent<Loader>();
        loader.Target = "Scene-Dev";

        host.StepFrame();

        // The loader still saw the old scene after its request, and was itself destroyed with that
        // scene once the frame ended.
        Assert.Equal("Scene-Init", loader.SceneSeenAfterLoad);
        Assert.Equal("Scene-Dev", SceneManager.GetActiveScene().name);
        Assert.True(loader == null);
    }

    [Fact]
    public void An_async_load_waits_at_ninety_percent_until_activation_is_allowed()
    {
        using var host = new HeadlessHost();
        RegisterTwoScenes();
        SceneManager.LoadScene(0);

        var operation = SceneManager.LoadSceneAsync("Scene-Dev");
        operation.allowSceneActivation = false;
        host.RunFrames(3);
        // Three frames pass without activation, so progress stays at 0.9 and the old scene stays
        // active.
        Assert.Equal(0.9f, operation.progress);
        Assert.False(operation.isDone);
        Assert.Equal("Scene-Init", SceneManager.GetActiveScene().name);

        operation.allowSceneActivation = true;
        host.StepFrame();
        Assert.True(operation.isDone);
        Assert.Equal("Scene-Dev", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Unknown_scenes_and_duplicate_registrations_are_refused_with_what_exists()
    {
        using var host = new HeadlessHost();
        RegisterTwoScenes();

        var byName = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Scene-Nope"));
        Assert.Contains("'Scene-Nope'", byName.Message);
        Assert.Contains("0 'Scene-Init', 1 'Scene-Dev'", byName.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
        // Name and index are each unique: the first call reuses only a name, the second only an
        // index.
        Assert.Throws<InvalidOperationException>(() => SceneManager.RegisterScene("Scene-Dev", 5, _ => { }));
        Assert.Throws<InvalidOperationException>(() => SceneManager.RegisterScene("Other", 1, _ => { }));
    }
}
