namespace Tollvane.Engine.Tweens;

/// <summary>
/// Advances every live tween once a frame. Finished tweens go back to the pool only after the pass, so a completion
/// that starts a new tween never gets the object of the tween that is finishing.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<TweenCore> Live = new(256);
    private static readonly Stack<TweenCore> Pool = new(256);
    private static readonly Predicate<TweenCore> IsDone = static core => !core.Active;
    private static bool _needsCompaction;
    private static int _passDepth;

    internal static int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var core in Live)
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
        Live.EnsureCapacity(count);
        while (Pool.Count + Live.Count < count)
        {
            Pool.Push(new TweenCore());
        }
    }

    internal static TweenCore Rent()
    {
        var core = Pool.Count > 0 ? Pool.Pop() : new TweenCore();
        Live.Add(core);
        return core;
    }

    /// <summary>Frame step: advances every tween that was live at the start of the pass.</summary>
    internal static void Advance(float deltaTime, float unscaledDeltaTime)
    {
        _passDepth++;
        try
        {
            // Tweens started by a completion during this pass begin next frame.
            var count = Live.Count;
            for (var i = 0; i < count; i++)
            {
                var core = Live[i];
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
                    _needsCompaction = true;
                }
            }
        }
        finally
        {
            _passDepth--;
        }

        Compact();
    }

    /// <summary>Ends every tween of <paramref name="target"/> (all of a game object's when given one); returns how many.</summary>
    internal static int ForEachOf(object target, bool complete, bool withCallbacks)
    {
        var ended = 0;
        _passDepth++;
        try
        {
            // A completion may start tweens on the same target: those were not asked about and keep running.
            var count = Live.Count;
            for (var i = 0; i < count; i++)
            {
                var core = Live[i];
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
            _passDepth--;
        }

        if (ended > 0)
        {
            _needsCompaction = true;
            if (_passDepth == 0)
            {
                Compact();
            }
        }

        return ended;
    }

    internal static bool IsTweening(object target)
    {
        foreach (var core in Live)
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
        foreach (var core in Live)
        {
            core.Kill();
        }

        _needsCompaction = true;
        if (_passDepth == 0)
        {
            Compact();
        }
    }

    internal static void MarkForCompaction() => _needsCompaction = true;

    private static bool Matches(TweenCore core, object target)
        => ReferenceEquals(core.Target, target) || (target is Scenes.GameObject g && ReferenceEquals(core.Owner, g));

    private static void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        for (var i = 0; i < Live.Count; i++)
        {
            var core = Live[i];
            if (!core.Active)
            {
                core.Clear();
                Pool.Push(core);
            }
        }

        Live.RemoveAll(IsDone);
    }

    internal static void Reset()
    {
        foreach (var core in Live)
        {
            core.Clear();
        }

        Live.Clear();
        Pool.Clear();
        _needsCompaction = false;
        _passDepth = 0;
    }
}
