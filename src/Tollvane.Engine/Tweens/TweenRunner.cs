namespace Tollvane.Engine.Tweens;

/// <summary>
/// Advances every live tween once a frame. Finished tweens go back to the pool only after the pass, so a completion
/// that starts a new tween never gets the object of the tween that is finishing.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<TweenCore> s_live = new(256);
    private static readonly Stack<TweenCore> s_pool = new(256);
    private static readonly Predicate<TweenCore> s_isDone = static core => !core.Active;
    private static bool s_needsCompaction;
    private static int s_passDepth;

    internal static int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var core in s_live)
            {
                if (core.Active)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> tweens at once, so a scene that may run that many never allocates for them.</summary>
    internal static void Reserve(int count)
    {
        s_live.EnsureCapacity(count);
        while (s_pool.Count + s_live.Count < count)
        {
            s_pool.Push(new TweenCore());
        }
    }

    internal static TweenCore Rent()
    {
        var core = s_pool.Count > 0 ? s_pool.Pop() : new TweenCore();
        s_live.Add(core);
        return core;
    }

    /// <summary>Frame step: advances every tween that was live at the start of the pass.</summary>
    internal static void Advance(float deltaTime, float unscaledDeltaTime)
    {
        s_passDepth++;
        try
        {
            // Tweens started by a completion during this pass begin next frame.
            var count = s_live.Count;
            for (var i = 0; i < count; i++)
            {
                var core = s_live[i];
                if (!core.Active)
                {
                    continue;
                }

                if (core.TargetGone)
                {
                    core.Kill();
                    continue;
                }

                core.Advance(core.Unscaled ? unscaledDeltaTime : deltaTime);
                if (!core.Active)
                {
                    s_needsCompaction = true;
                }
            }
        }
        finally
        {
            s_passDepth--;
        }

        Compact();
    }

    /// <summary>Ends every tween of <paramref name="target"/> (all of a game object's when given one); returns how many.</summary>
    internal static int ForEachOf(object target, bool complete, bool withCallbacks)
    {
        var ended = 0;
        s_passDepth++;
        try
        {
            // A completion may start tweens on the same target: those were not asked about and keep running.
            var count = s_live.Count;
            for (var i = 0; i < count; i++)
            {
                var core = s_live[i];
                if (!core.Active || !Matches(core, target))
                {
                    continue;
                }

                ended++;
                if (complete)
                {
                    core.Finish(withCallbacks);
                }
                else
                {
                    core.Kill();
                }
            }
        }
        finally
        {
            s_passDepth--;
        }

        if (ended > 0)
        {
            s_needsCompaction = true;
            if (s_passDepth == 0)
            {
                Compact();
            }
        }

        return ended;
    }

    internal static bool IsTweening(object target)
    {
        foreach (var core in s_live)
        {
            if (core.Active && Matches(core, target))
            {
                return true;
            }
        }

        return false;
    }

    internal static void KillAll()
    {
        foreach (var core in s_live)
        {
            core.Kill();
        }

        s_needsCompaction = true;
        if (s_passDepth == 0)
        {
            Compact();
        }
    }

    internal static void MarkForCompaction() => s_needsCompaction = true;

    private static bool Matches(TweenCore core, object target)
        => ReferenceEquals(core.Target, target) || (target is Scenes.GameObject g && ReferenceEquals(core.Owner, g));

    private static void Compact()
    {
        if (!s_needsCompaction)
        {
            return;
        }

        s_needsCompaction = false;
        for (var i = 0; i < s_live.Count; i++)
        {
            var core = s_live[i];
            if (!core.Active)
            {
                core.Clear();
                s_pool.Push(core);
            }
        }

        s_live.RemoveAll(s_isDone);
    }

    internal static void Reset()
    {
        foreach (var core in s_live)
        {
            core.Clear();
        }

        s_live.Clear();
        s_pool.Clear();
        s_needsCompaction = false;
        s_passDepth = 0;
    }
}
