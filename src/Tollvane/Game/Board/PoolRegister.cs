using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Board;

/// <summary>Creates the pooled objects of its entries as its own children and parks them when it starts.</summary>
public sealed class PoolRegister : Behaviour
{
    /// <summary>One pool this register fills: copies of <see cref="template"/>, how many at start, and whether more may follow.</summary>
    public sealed class PoolData
    {
        public PoolEnums.PoolId poolID;

        public Transform? template;

        public int quantity;

        public bool IsExpand;
    }

    public PoolData[] poolData = [];

    protected override void Start()
    {
        InstancePool();
        PoolExtension.RegisterPoolExtension(this);
    }

    protected override void OnDestroy()
    {
        PoolExtension.RemoverPoolExtension(this);
        RemovePoolKey();
    }

    /// <summary>Creates every entry's start quantity and parks the copies in their pools.</summary>
    public void InstancePool()
    {
        foreach (var entry in poolData)
        {
            if (entry.template is null)
            {
                throw new InvalidOperationException(
                    $"Pool register '{name}' has no template for pool {entry.poolID}; every entry needs an object to copy.");
            }

            for (var i = 0; i < entry.quantity; i++)
            {
                var copy = Instantiate(entry.template, transform);
                PoolExtension.SetPool(entry.poolID, copy);
            }
        }
    }

    /// <summary>One more copy for the pool when its first entry may grow; null otherwise.</summary>
    public Transform? InstancePool(PoolEnums.PoolId poolID)
    {
        foreach (var entry in poolData)
        {
            if (entry.poolID != poolID)
            {
                continue;
            }

            return entry.IsExpand && entry.template is not null ? Instantiate(entry.template, transform) : null;
        }

        return null;
    }

    public void RemovePoolKey()
    {
        foreach (var entry in poolData)
        {
            PoolExtension.RemovePoolKeyExtension(entry.poolID, false);
        }
    }
}
