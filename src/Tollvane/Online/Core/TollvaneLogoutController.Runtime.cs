/*
 * Stops play at sign-out and restarts the game from its first scene within the same process.
 * ShutdownGameplayRuntime resets the managers, then the bullets and damage texts found by search.
 * ReloadFirstScene runs over several frames: it deactivates the roots that RuntimeRoots lists,
 * destroys them a frame later, then resets the host and loads scene 0. The host must survive until
 * that load is requested.
 */
using System.Collections;
using System.Globalization;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;
using Tollvane.Game.Combat;
using Tollvane.Online.Bootstrap;
using Object = Tollvane.Engine.Scenes.Object;

namespace Tollvane.Online.Core;

public static partial class TollvaneLogoutController
{
    /// <summary>Stops everything that earns, fires or moves: board cars, enemies, bullets and damage numbers.</summary>
    internal static void ShutdownGameplayRuntime()
    {
        // A manager with no instance is skipped, so this also runs where no combat was set up.
        GameManager.Instance?.ShutdownCombatRuntimeForLogout();
        EnemyManager.Instance?.ResetRuntimeStateForLogout();
        BulletsManager.Instance?.ResetRuntimeStateForLogout();

        var bullets = new List<BulletsBehaviour>();
        // Includes inactive bullets, which a search of active objects alone would leave with their
        // old state.
        Object.FindObjectsOfType(bullets, includeInactive: true);
        foreach (var bullet in bullets)
        {
            bullet.ResetRuntimeStateForLogout();
        }

        var texts = new List<FxTextDamage>();
        Object.FindObjectsOfType(texts, includeInactive: true);
        foreach (var text in texts)
        {
            text.ResetRuntimeStateForLogout();
        }
    }

    // Without a restart bridge: every object but the host goes, and the first scene bootstraps from scratch.
    private static IEnumerator ReloadFirstScene(TollvaneNimbraSdkBootstrap host)
    {
        Time.timeScale = 1f;
        // Listed once before the first pause; roots created after this are neither deactivated nor
        // destroyed here.
        var roots = RuntimeRoots(host.gameObject);
        TollvaneCloudDiagnostics.Log("logout_cold_start_cleanup", "rootCount=" + roots.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var root in roots)
        {
            root.SetActive(false);
        }

        yield return null;
        foreach (var root in roots)
        {
            Object.Destroy(root);
        }

        yield return null;
        GC.Collect();
        // The name only feeds the log, since loading goes by index: "Scenes/Start.unity" would log
        // "Start", and an empty path logs StartSceneName.
        string path = SceneManager.GetScenePathByBuildIndex(0);
        string name = string.IsNullOrEmpty(path) ? StartSceneName : Path.GetFileNameWithoutExtension(path);
        TollvaneCloudDiagnostics.Log("logout_scene_reload", "buildIndex=0 scene=" + name);

        // The reset stops this routine at its next pause, so nothing after it waits for a frame.
        host.ResetForColdStartRetry();
        SceneManager.LoadScene(0);
        isSigningOut = false;
    }

    private static List<GameObject> RuntimeRoots(GameObject keep)
    {
        var scenes = new List<Scene>();
        SceneManager.GetLoadedScenes(scenes);
        var roots = new List<GameObject>();
        var sceneRoots = new List<GameObject>();
        foreach (var scene in scenes)
        {
            scene.GetRootGameObjects(sceneRoots);
            foreach (var root in sceneRoots)
            {
                // Compares roots only, so the host must itself be a root to be kept.
                if (!ReferenceEquals(root, keep) && !root.IsDestroyed)
                {
                    roots.Add(root);
                }
            }
        }

        return roots;
    }
}
