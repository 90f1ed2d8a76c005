/*
 * Wraps one EventBus and turns each mission id into its key through MissionEnums.GetKey, so
 * registering, removing, posting and asking all meet on the same key.
 */
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Core;

/// <summary>The mission bus: player deeds by mission id, counted by the mission manager.</summary>
public sealed class MissionEventDispatcher : Singleton<MissionEventDispatcher>
{
    /// <summary>
    /// Belongs to this object, so a dispatcher that takes over later starts with no subscriptions
    /// and listeners must register with it again.
    /// </summary>
    private readonly EventBus _bus = new("Mission bus");

    public MissionEventDispatcher RegisterEvent(MissionEnums.MissionId id, Action<object?> callback)
    {
        _bus.Register(MissionEnums.GetKey(id), callback);
        return this;
    }

    public MissionEventDispatcher RemoveEvent(MissionEnums.MissionId id, Action<object?> callback)
    {
        _bus.Remove(MissionEnums.GetKey(id), callback);
        return this;
    }

    public MissionEventDispatcher PostEvent(MissionEnums.MissionId id, object? parameter)
    {
        _bus.Post(MissionEnums.GetKey(id), parameter);
        return this;
    }

    public bool HasKey(MissionEnums.MissionId id) => _bus.ContainsKey(MissionEnums.GetKey(id));

    public void Clear() => _bus.Clear();
}
