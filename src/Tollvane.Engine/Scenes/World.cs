/*
 * Drives the lifecycle of behaviours from static state shared by the whole engine. Refresh
 * compares what a behaviour should be doing with its flags, then registers it, wakes it, enables
 * it or disables it. Enabling puts it in the start queue and in the update lists its type needs,
 * which RunStarts and RunUpdates then work through. Destroying is split in two: ScheduleDestroy
 * only notes the object, and ProcessDestroys later runs the callbacks and drops the dead entries.
 * User callbacks run inside a catch that reports the exception, so one failing behaviour does not
 * stop the rest.
 */
using Tollvane.Engine.Core;
using Tollvane.Engine.Routines;

namespace Tollvane.Engine.Scenes;

/// <summary>The live behaviours in creation order and the deferred work of the frame (starts, destroys).</summary>
internal static class World
{
    /// <summary>
    /// Sorted by CreationOrder, because Register only appends and numbers only rise. Destroyed
    /// behaviours stay listed until Compact.
    /// </summary>
    private static readonly List<Behaviour> s_behaviours = new(256);
    private static readonly UpdateList s_updates = new(late: false);
    private static readonly UpdateList s_lateUpdates = new(late: true);
    /// <summary>
    /// Holds behaviours in the order they were enabled, which can differ from creation order.
    /// </summary>
    private static readonly List<Behaviour> s_startQueue = new(64);
    private static readonly List<Object> s_pendingDestroys = new(64);
    private static readonly List<DelayedDestroy> s_delayedDestroys = new(16);
    private static readonly Predicate<Behaviour> s_isGone = static b => b.IsDestroyed;
    private static readonly Dictionary<Type, CallbackMask> s_overridesByType = [];

    /// <summary>
    /// The last number given out, so the first behaviour gets 1. Numbers must be unique and rising,
    /// because UpdateList finds a returning behaviour's place by binary search on them.
    /// </summary>
    private static long s_nextCreationOrder;
    private static bool s_needsCompaction;

    /// <summary>Scaled game time the frame loop last published; delayed destroys are due against it.</summary>
    internal static double GameTime { get; set; }

    /// <summary>True while the frame loop runs a frame; scene loads are then deferred to its end.</summary>
    internal static bool InFrame { get; set; }

    /// <summary>
    /// Safe to repeat: the Registered flag keeps a behaviour at one entry and one number for life.
    /// Overrides must be filled in before Join or SendTriggerEnter reads it, which is why Refresh
    /// registers before anything else.
    /// </summary>
    internal static void Register(Behaviour behaviour)
    {
        if (behaviour.Registered)
        {
            return;
        }

        behaviour.Registered = true;
        behaviour.CreationOrder = ++s_nextCreationOrder;
        behaviour.Overrides = MaskOf(behaviour.GetType());
        s_behaviours.Add(behaviour);
    }

    /// <summary>Brings a behaviour's Awake/OnEnable/OnDisable state in line with its object and flag.</summary>
    internal static void Refresh(Behaviour behaviour)
    {
        var owner = behaviour.TryGetOwner();
        if (owner is null || behaviour.IsDestroyed)
        {
            return;
        }

        // An object that is not live gets no Awake and no registration; at most, a behaviour that
        // was running is switched off.
        if (!owner.IsLive)
        {
            Disable(behaviour);
            return;
        }

        Register(behaviour);
        var active = owner.activeInHierarchy && !owner.IsDestroyPending;
        if (active && !behaviour.Awoken)
        {
            // Set before the call, so a Refresh reached from inside Awake does not run Awake
            // again. It also stays set when Awake throws, so a failed Awake is not retried.
            behaviour.Awoken = true;
            Call(behaviour, Callback.Awake);
            if (behaviour.IsDestroyed)
            {
                return;
            }

            // Awake may have switched its own object off.
            active = owner.IsLiveAndActive && !owner.IsDestroyPending;
        }

        // An object waiting to be destroyed counts as inactive, so nothing can be enabled on it
        // between ScheduleDestroy and ProcessDestroys.
        var shouldRun = active && behaviour.enabled && behaviour.Awoken && !behaviour.IsDestroyPending;
        if (shouldRun && !behaviour.ActiveAndEnabled)
        {
            // The flag goes up before OnEnable runs, so a nested Refresh that finds the behaviour
            // unwanted can disable it properly, and one that finds it wanted does nothing.
            behaviour.ActiveAndEnabled = true;
            Join(behaviour);
            // StartQueued prevents a second entry when a behaviour is switched off and on again
            // before its Start has run.
            if (!behaviour.Started && !behaviour.StartQueued)
            {
                behaviour.StartQueued = true;
                s_startQueue.Add(behaviour);
            }

            Call(behaviour, Callback.OnEnable);
        }
        else if (!shouldRun)
        {
            Disable(behaviour);
        }
    }

    /// <summary>
    /// Only lists whose callback the type overrides are joined: a mask of LateUpdate alone leaves
    /// s_updates untouched.
    /// </summary>
    private static void Join(Behaviour behaviour)
    {
        if ((behaviour.Overrides & CallbackMask.Update) != 0)
        {
            s_updates.Add(behaviour);
        }

        if ((behaviour.Overrides & CallbackMask.LateUpdate) != 0)
        {
            s_lateUpdates.Add(behaviour);
        }
    }

    /// <summary>
    /// No mask check is needed, since UpdateList.Remove ignores a behaviour that is not live in
    /// that list.
    /// </summary>
    private static void Leave(Behaviour behaviour)
    {
        s_updates.Remove(behaviour);
        s_lateUpdates.Remove(behaviour);
    }

    /// <summary>Behaviours an Update (or LateUpdate) pass visits: the active ones that take the callback.</summary>
    internal static int UpdateListCount(bool late) => (late ? s_lateUpdates : s_updates).LiveCount;

    internal static void RefreshSubtree(GameObject gameObject) => ForEachBehaviourInTree(gameObject, Refresh);

    // Static method groups are cached delegates, so a walk allocates nothing.
    private static void ForEachBehaviourInTree(GameObject gameObject, Action<Behaviour> visit)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
            {
                visit(behaviour);
            }
        }

        // Children may grow while callbacks run, for example by a SetParent in Awake. Reading
        // Count on each turn picks up the newcomers, where a foreach over the list would throw.
        var children = gameObject.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ForEachBehaviourInTree(children[i].gameObject, visit);
        }
    }

    /// <summary>
    /// Does nothing for a behaviour that is not enabled, so OnDisable pairs with an earlier enable.
    /// The flag is cleared first so that a nested call returns at once, and Leave only marks the
    /// entry, which keeps a running update walk in step.
    /// </summary>
    private static void Disable(Behaviour behaviour)
    {
        if (!behaviour.ActiveAndEnabled)
        {
            return;
        }

        behaviour.ActiveAndEnabled = false;
        Leave(behaviour);
        RoutineScheduler.StopAll(behaviour);
        Call(behaviour, Callback.OnDisable);
    }

    /// <summary>Frame step: Start for every enabled behaviour that has not started, including ones created by a Start.</summary>
    internal static void RunStarts()
    {
        // Count is read anew on each turn: with A and B queued, a C enabled by A's Start is
        // appended and started in this same pass.
        for (var i = 0; i < s_startQueue.Count; i++)
        {
            var behaviour = s_startQueue[i];
            // Cleared even when Start is skipped, so a behaviour that is off right now can be
            // queued again when it is next enabled.
            behaviour.StartQueued = false;
            if (behaviour.ActiveAndEnabled && !behaviour.Started && !behaviour.IsDestroyPending)
            {
                behaviour.Started = true;
                Call(behaviour, Callback.Start);
            }
        }

        s_startQueue.Clear();
    }

    /// <summary>Frame step: Update (or LateUpdate) on every started, active behaviour that takes it, in creation order.</summary>
    internal static void RunUpdates(bool late)
    {
        if (late)
        {
            s_lateUpdates.Walk(Callback.LateUpdate);
        }
        else
        {
            s_updates.Walk(Callback.Update);
        }
    }

    /// <summary>Tells every behaviour of a live, active object about a pause, focus or quit of the application.</summary>
    internal static void Broadcast(Callback callback, bool value)
    {
        // Taken once, so behaviours registered by a callback miss this message. The list must not
        // shrink during the loop, so Compact and Reset must not be called from it.
        var count = s_behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = s_behaviours[i];
            // The enabled flag is not consulted: a disabled behaviour that has had its Awake is
            // still told while its object is active.
            if (behaviour.Awoken && !behaviour.IsDestroyed && behaviour.gameObject.activeInHierarchy)
            {
                Call(behaviour, callback, value);
            }
        }
    }

    /// <summary>
    /// Has its own catch because Call can only pass a bool. The catch sits inside the loop, so the
    /// object's remaining behaviours still get the event.
    /// </summary>
    internal static void SendTriggerEnter(GameObject target, Physics.Collider2D other)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { ActiveAndEnabled: true } behaviour && (behaviour.Overrides & CallbackMask.TriggerEnter) != 0)
            {
                try
                {
                    behaviour.OnTriggerEnter2D(other);
                }
                catch (Exception exception)
                {
                    EngineErrors.Report(exception, $"{behaviour.GetType().Name}.OnTriggerEnter2D on '{target.name}'");
                }
            }
        }
    }

    /// <summary>
    /// A positive delay leaves the object unmarked and fully running until it is due: at GameTime
    /// 10 a delay of 2.5 gives DueAt 12.5. Otherwise the object is marked pending now, and the mark
    /// keeps it from being queued twice.
    /// </summary>
    internal static void ScheduleDestroy(Object obj, float delay)
    {
        if (delay > 0f)
        {
            s_delayedDestroys.Add(new DelayedDestroy(obj, GameTime + delay));
            return;
        }

        if (obj.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        s_pendingDestroys.Add(obj);
    }

    /// <summary>Frame step: removes what was destroyed during the frame (and what a removal destroyed in turn).</summary>
    internal static void ProcessDestroys()
    {
        // Runs backwards so that RemoveAt does not skip an entry. Due objects move to the pending
        // list and are destroyed by the loop below in this same call.
        for (var i = s_delayedDestroys.Count - 1; i >= 0; i--)
        {
            var delayed = s_delayedDestroys[i];
            if (delayed.DueAt <= GameTime)
            {
                s_delayedDestroys.RemoveAt(i);
                ScheduleDestroy(delayed.Target, 0f);
            }
        }

        // OnDisable and OnDestroy may schedule more destroys; these are appended and reached here,
        // because Count is read on each turn.
        for (var i = 0; i < s_pendingDestroys.Count; i++)
        {
            DestroyNow(s_pendingDestroys[i]);
        }

        s_pendingDestroys.Clear();
        Compact();
    }

    /// <summary>
    /// The flag spares a scan of the whole list when nothing was destroyed. RemoveAll keeps the
    /// order of the survivors, so the list stays sorted.
    /// </summary>
    internal static void Compact()
    {
        if (s_needsCompaction)
        {
            s_needsCompaction = false;
            s_behaviours.RemoveAll(s_isGone);
        }
    }

    internal static void DestroyNow(Object obj)
    {
        // A queued object may already be gone, for example a child whose parent was destroyed
        // earlier in the same pass.
        if (obj.IsDestroyed)
        {
            return;
        }

        switch (obj)
        {
            case GameObject gameObject:
                gameObject.IsDestroyPending = true;
                // The whole tree is disabled before any of it is destroyed, so OnDisable reaches
                // the last child before the first OnDestroy runs.
                ForEachBehaviourInTree(gameObject, Disable);
                DestroyTree(gameObject);
                // Detaching comes last, so OnDestroy callbacks can still read the object's parent.
                gameObject.transform.DetachFromParentForDestroy();
                break;
            case Component component:
                component.IsDestroyPending = true;
                if (component is Behaviour behaviour)
                {
                    Disable(behaviour);
                    DestroyBehaviour(behaviour);
                }

                // For a behaviour this repeats the mark DestroyBehaviour has set, so
                // MarkComponentDestroyed must tolerate a second call.
                component.MarkComponentDestroyed();
                component.TryGetOwner()?.DetachComponent(component);
                break;
        }
    }

    /// <summary>
    /// Works from the top down: an object's components get OnDestroy before those of its children,
    /// but the object itself is marked destroyed only after its children.
    /// </summary>
    private static void DestroyTree(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Behaviour behaviour)
            {
                DestroyBehaviour(behaviour);
            }

            component.MarkComponentDestroyed();
        }

        var children = gameObject.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].gameObject);
        }

        gameObject.MarkDestroyed();
    }

    private static void DestroyBehaviour(Behaviour behaviour)
    {
        // Needed besides the stop in Disable, which returns early for a behaviour that was already
        // off.
        RoutineScheduler.StopAll(behaviour);
        // A behaviour that never had Awake gets no OnDestroy. The destroyed mark is set after the
        // call, so OnDestroy still runs on an object that does not count as destroyed.
        if (behaviour.Awoken && !behaviour.IsDestroyed)
        {
            Call(behaviour, Callback.OnDestroy);
        }

        behaviour.MarkComponentDestroyed();
        s_needsCompaction = true;
    }

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in SceneManager.LoadedScenesInternal)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = roots[i].GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The list is handed on from root to root and is not cleared here.
    /// </summary>
    internal static void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var scene in SceneManager.LoadedScenesInternal)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                roots[i].CollectInChildren(results, includeInactive);
            }
        }
    }

    internal static GameObject? FindByName(string name) => FindObject(name, byTag: false);

    internal static GameObject? FindByTag(string tag) => FindObject(tag, byTag: true);

    private static GameObject? FindObject(string key, bool byTag)
    {
        foreach (var scene in SceneManager.LoadedScenesInternal)
        {
            foreach (var root in scene.Roots)
            {
                var found = FindInTree(root, key, byTag);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Searches depth first, testing an object before its children, so a parent wins over a
    /// descendant with the same name.
    /// </summary>
    private static GameObject? FindInTree(GameObject gameObject, string key, bool byTag)
    {
        // Ends the search of this whole branch. Since the walk comes down from a root, testing
        // activeSelf at each level means only objects active in the hierarchy are found.
        if (!gameObject.activeSelf)
        {
            return null;
        }

        if (byTag ? gameObject.CompareTag(key) : gameObject.name == key)
        {
            return gameObject;
        }

        foreach (var child in gameObject.transform.Children)
        {
            var found = FindInTree(child.gameObject, key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Forgets every behaviour and pending work without calling into them (between tests).</summary>
    internal static void Reset()
    {
        // s_nextCreationOrder and the override cache are kept: numbers go on rising, and a type's
        // overrides do not change.
        s_behaviours.Clear();
        s_updates.Clear();
        s_lateUpdates.Clear();
        s_startQueue.Clear();
        s_pendingDestroys.Clear();
        s_delayedDestroys.Clear();
        GameTime = 0;
        InFrame = false;
        s_needsCompaction = false;
    }

    /// <summary>
    /// Flags that callers set beforehand, such as Started, stay set when the callback throws. The
    /// value is read only for pause and focus.
    /// </summary>
    internal static void Call(Behaviour behaviour, Callback callback, bool value = false)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: behaviour.InvokeAwake(); break;
                case Callback.OnEnable: behaviour.InvokeOnEnable(); break;
                case Callback.Start: behaviour.InvokeStart(); break;
                case Callback.Update: behaviour.InvokeUpdate(); break;
                case Callback.LateUpdate: behaviour.InvokeLateUpdate(); break;
                case Callback.OnDisable: behaviour.InvokeOnDisable(); break;
                case Callback.OnDestroy: behaviour.InvokeOnDestroy(); break;
                case Callback.ApplicationPause: behaviour.OnApplicationPause(value); break;
                case Callback.ApplicationFocus: behaviour.OnApplicationFocus(value); break;
                case Callback.ApplicationQuit: behaviour.OnApplicationQuit(); break;
            }
        }
        catch (Exception exception)
        {
            EngineErrors.Report(exception, $"{behaviour.GetType().Name}.{callback} on '{behaviour.name}'");
        }
    }

    /// <summary>
    /// Reflection runs once per type, then the cached mask is used. A type overriding Update and
    /// OnTriggerEnter2D gets 1 | 4 = 5.
    /// </summary>
    private static CallbackMask MaskOf(Type type)
    {
        if (s_overridesByType.TryGetValue(type, out var mask))
        {
            return mask;
        }

        mask = CallbackMask.None;
        if (Overrides(type, "Update", [])) mask |= CallbackMask.Update;
        if (Overrides(type, "LateUpdate", [])) mask |= CallbackMask.LateUpdate;
        if (Overrides(type, "OnTriggerEnter2D", [typeof(Physics.Collider2D)])) mask |= CallbackMask.TriggerEnter;
        s_overridesByType[type] = mask;
        return mask;
    }

    private static bool Overrides(Type type, string method, Type[] parameters)
    {
        var info = type.GetMethod(method,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            binder: null, parameters, modifiers: null);
        // The first test on the declaring type rejects a method that merely shares the name or
        // hides the base one with new; the second rejects a type that inherits Behaviour's own
        // version. An override in a class between the two counts.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }

    /// <summary>
    /// The names appear in error reports, where Call prints the callback.
    /// </summary>
    internal enum Callback
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
        ApplicationPause,
        ApplicationFocus,
        ApplicationQuit,
    }

    /// <summary>
    /// Values must stay separate bits, because they are combined with | and tested with &amp;.
    /// </summary>
    [Flags]
    internal enum CallbackMask
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        TriggerEnter = 4,
    }

    private readonly record struct DelayedDestroy(Object Target, double DueAt);
}
