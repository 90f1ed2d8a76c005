using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Board;

/// <summary>The entry points through which game code takes objects from the pools and parks them again.</summary>
public static class PoolExtension
{
    /// <summary>An object of the pool, active or not as asked; null when the pool is empty and cannot grow.</summary>
    /// <exception cref="InvalidOperationException">No pool manager is loaded.</exception>
    public static Transform? GetPool(PoolEnums.PoolId poolId, bool IsEnable)
    {
        var manager = PoolManager.InstanceAwake()
            ?? throw new InvalidOperationException(
                $"No PoolManager is loaded; taking from pool {poolId} needs one in the scene.");
        return manager.GetPools(poolId, IsEnable);
    }

    public static PoolManager? SetPool(PoolEnums.PoolId poolId, Transform transform) =>
        PoolManager.InstanceAwake()?.SetPools(poolId, transform);

    public static PoolManager? RegisterPoolExtension(PoolRegister register) =>
        PoolManager.InstanceAwake()?.RegisterPoolExtension(register);

    public static PoolManager? RemoverPoolExtension(PoolRegister register) =>
        PoolManager.InstanceAwake()?.RemovePoolExtension(register);

    public static PoolManager? RemovePoolKeyExtension(PoolEnums.PoolId poolId, bool IsDestroy) =>
        PoolManager.InstanceAwake()?.RemovePoolKeys(poolId, IsDestroy);
}
