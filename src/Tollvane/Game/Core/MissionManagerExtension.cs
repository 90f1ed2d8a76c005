/*
 * Extension methods that forward to the current MissionEventDispatcher and return null when there
 * is none; the sender only gives the call its form and is not passed on.
 */
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Game.Core;

/// <summary>The way game code reaches the mission bus. Missions open at <see cref="GameConfig.UnlockMissionLevel"/>: below it posts are dropped.</summary>
public static class MissionManagerExtension
{
    public static MissionEventDispatcher? RegisterMissionEvent(this object sender, MissionEnums.MissionId id, Action<object?> callback) =>
        MissionEventDispatcher.InstanceAwake()?.RegisterEvent(id, callback);

    public static MissionEventDispatcher? RemoveMissionEvent(this object sender, MissionEnums.MissionId id, Action<object?> callback) =>
        MissionEventDispatcher.InstanceAwake()?.RemoveEvent(id, callback);

    /// <summary>
    /// Only posting checks the level: a listener may register earlier and hears posts from the
    /// unlock level itself onwards.
    /// </summary>
    public static MissionEventDispatcher? PostMissionEvent(this object sender, MissionEnums.MissionId id, object? parameter = null) =>
        PlayerData.Level >= GameConfig.UnlockMissionLevel ? MissionEventDispatcher.InstanceAwake()?.PostEvent(id, parameter) : null;
}
