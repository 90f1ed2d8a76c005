using System.Collections;
using System.Numerics;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Timing;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.Combat;

/// <summary>
/// Ticks every bullet in flight at a fixed 0.0167 s, whatever the frame rate: after each frame it runs the ticks that
/// came due, carrying the rest of the time to the next frame, and at most four, so a long hitch cannot pile up work.
/// </summary>
public sealed class BulletsManager : Singleton<BulletsManager>
{
    /// <summary>Seconds between bullet ticks.</summary>
    public const float TickSeconds = 0.0167f;

    /// <summary>Most ticks run after one frame.</summary>
    public const int MaxTicksPerFrame = 4;

    public List<IBullets> iBullets = new(512);

    public int size_bullets;

    public bool IsUpdate;

    public RoutineHandle handle_Update;

    private double _carry;

    // Each bullet's slot in the list, so leaving is a swap with the last one instead of a search and a shift.
    private readonly Dictionary<IBullets, int> _slots = new(512, ReferenceEqualityComparer.Instance);

    // The slot the tick pass is at, or -1 between passes.
    private int _tickAt = -1;

    // Where the enemies' colliders are this tick: a bullet with none of them in reach skips its box cast.
    private Vector2[] _enemyCentres = new Vector2[16];
    private Vector2[] _enemyReach = new Vector2[16];
    private int _enemyCount;

    /// <summary>Ticks run since creation.</summary>
    public long TickCount { get; private set; }

    protected override void Awake()
    {
        if (!RegisterInstance())
        {
            return;
        }

        IsUpdate = true;
        handle_Update = StartRoutine(TickRoutine());
    }

    protected override void OnDestroy()
    {
        ResetRuntimeStateForLogout();
        base.OnDestroy();
    }

    public void Register(IBullets? bullet)
    {
        if (bullet is null || !_slots.TryAdd(bullet, iBullets.Count))
        {
            return;
        }

        iBullets.Add(bullet);
        size_bullets = iBullets.Count;
    }

    public void UnRegister(IBullets? bullet)
    {
        if (bullet is null || !_slots.Remove(bullet, out var slot))
        {
            return;
        }

        var last = iBullets.Count - 1;
        if (_tickAt >= 0 && slot < _tickAt)
        {
            // A bullet already ticked this pass left: the pass's last ticked bullet fills its slot, the current one
            // steps back into that one's, and the last unticked bullet takes the current slot, so every bullet
            // still gets exactly one tick.
            MoveSlot(_tickAt - 1, slot);
            MoveSlot(_tickAt, _tickAt - 1);
            MoveSlot(last, _tickAt);
            _tickAt--;
        }
        else
        {
            MoveSlot(last, slot);
        }

        iBullets.RemoveAt(last);
        size_bullets = Math.Max(iBullets.Count, 0);
    }

    private void MoveSlot(int from, int to)
    {
        if (from == to)
        {
            return;
        }

        var moved = iBullets[from];
        iBullets[to] = moved;
        if (_slots.ContainsKey(moved))
        {
            _slots[moved] = to;
        }
    }

    /// <summary>One tick: every bullet moves, looks ahead and is drawn where it now is.</summary>
    public void Tick()
    {
        TickCount++;
        GatherEnemies();

        // A bullet that leaves the list moves the last one into its slot, which must still get this tick.
        try
        {
            for (_tickAt = 0; _tickAt < size_bullets;)
            {
                var bullet = iBullets[_tickAt];
                bullet.IUpdate();
                bullet.IRenderer();
                if (_tickAt < size_bullets && ReferenceEquals(iBullets[_tickAt], bullet))
                {
                    _tickAt++;
                }
            }
        }
        finally
        {
            _tickAt = -1;
        }
    }

    /// <summary>
    /// True when some enemy collider may touch the box from (x − half.X, y − half.Y) to (x + half.X, y + half.Y + up):
    /// only then can a look-ahead cast find anything.
    /// </summary>
    public bool IsEnemyInReach(float x, float y, Vector2 half, float up)
    {
        for (var i = 0; i < _enemyCount; i++)
        {
            var c = _enemyCentres[i];
            var r = _enemyReach[i];
            if (MathF.Abs(c.X - x) <= r.X + half.X && c.Y + r.Y >= y - half.Y && c.Y - r.Y <= y + half.Y + up)
            {
                return true;
            }
        }

        return false;
    }

    private void GatherEnemies()
    {
        _enemyCount = 0;
        var spawner = EnemyManager.Instance;
        if (spawner is null)
        {
            return;
        }

        var enemies = spawner.IEnemy;
        if (_enemyCentres.Length < enemies.Count)
        {
            _enemyCentres = new Vector2[enemies.Count * 2];
            _enemyReach = new Vector2[enemies.Count * 2];
        }

        for (var i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is EnemyBehaviour { hit_collider: { isActiveAndEnabled: true } collider })
            {
                _enemyCentres[_enemyCount] = collider.WorldCenter;
                _enemyReach[_enemyCount] = collider.WorldHalfExtents;
                _enemyCount++;
            }
        }
    }

    /// <summary>Runs the ticks that <paramref name="seconds"/> more of game time make due; returns how many ran.</summary>
    public int Advance(double seconds)
    {
        _carry += seconds;
        var ticks = 0;
        while (_carry >= TickSeconds && ticks < MaxTicksPerFrame)
        {
            _carry -= TickSeconds;
            ticks++;
            Tick();
        }

        if (ticks == MaxTicksPerFrame && _carry >= TickSeconds)
        {
            _carry %= TickSeconds;
        }

        return ticks;
    }

    private IEnumerator TickRoutine()
    {
        while (IsUpdate)
        {
            yield return Wait.EndOfFrame;
            if (IsUpdate)
            {
                Advance(Time.deltaTime);
            }
        }
    }

    /// <summary>Sign-out: no more ticks, no bullets in the list.</summary>
    public void ResetRuntimeStateForLogout()
    {
        IsUpdate = false;
        handle_Update.Stop();
        handle_Update = RoutineHandle.None;
        iBullets.Clear();
        _slots.Clear();
        size_bullets = 0;
        _carry = 0;
    }
}
