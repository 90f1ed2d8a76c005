using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.Board;

/// <summary>
/// The object pools of the scene: parked objects by pool key, oldest first, and the registers that can make more.
/// Takes and parks never allocate once a pool's list exists; only an expandable pool grows, one copy per empty take.
/// </summary>
public sealed class PoolManager : Singleton<PoolManager>
{
    public Dictionary<string, PoolQueue> poolSaver = new(StringComparer.Ordinal);

    public List<PoolRegister> poolRegister = new();

    public int m_Length;

    public PoolManager RegisterPoolExtension(PoolRegister register)
    {
        ArgumentNullException.ThrowIfNull(register);
        if (!poolRegister.Contains(register))
        {
            poolRegister.Add(register);
            m_Length++;
        }

        return this;
    }

    public PoolManager RemovePoolExtension(PoolRegister register)
    {
        if (poolRegister.Remove(register))
        {
            m_Length--;
        }

        return this;
    }

    public PoolManager RemovePoolKeys(PoolEnums.PoolId poolID, bool IsDestroy)
    {
        var key = PoolEnums.GetPoolKey(poolID);
        if (IsDestroy && poolSaver.TryGetValue(key, out var parked))
        {
            foreach (var item in parked)
            {
                if (item)
                {
                    Destroy(item.gameObject);
                }
            }
        }

        poolSaver.Remove(key);
        return this;
    }

    /// <summary>A new copy from the first register that can make one for this pool, or null.</summary>
    public Transform? InstancePool(PoolEnums.PoolId poolID)
    {
        foreach (var register in poolRegister)
        {
            if (!register)
            {
                continue;
            }

            var copy = register.InstancePool(poolID);
            if (copy is not null)
            {
                return copy;
            }
        }

        return null;
    }

    /// <summary>The object parked longest ago in this pool, or a new copy when the pool may grow; null otherwise.</summary>
    public Transform? GetPools(PoolEnums.PoolId poolID, bool IsEnable)
    {
        var key = PoolEnums.GetPoolKey(poolID);
        Transform? item = null;
        if (poolSaver.TryGetValue(key, out var parked))
        {
            // A parked object destroyed with its register (or by a scene teardown) must never be handed out.
            while (item is null && parked.TryTake(out var first))
            {
                if (first)
                {
                    item = first;
                }
            }
        }

        item ??= InstancePool(poolID);
        if (item is null)
        {
            return null;
        }

        if (item.gameObject.activeSelf != IsEnable)
        {
            item.gameObject.SetActive(IsEnable);
        }

        return item;
    }

    /// <summary>Parks an object: appended once to its pool's list and deactivated where it stands.</summary>
    public PoolManager SetPools(PoolEnums.PoolId poolID, Transform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var key = PoolEnums.GetPoolKey(poolID);
        if (poolSaver.TryGetValue(key, out var parked))
        {
            parked.Add(item);
        }
        else
        {
            parked = new PoolQueue();
            parked.Add(item);
            poolSaver.Add(key, parked);
        }

        if (item.gameObject.activeSelf)
        {
            item.gameObject.SetActive(false);
        }

        return this;
    }
}
