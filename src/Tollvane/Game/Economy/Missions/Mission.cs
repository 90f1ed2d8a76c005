using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Economy.Missions;

/// <summary>One live mission: a kind at its current level and the actions counted towards that level's target.</summary>
public sealed class Mission
{
    public MissionData.MissionProperty MissionProperty = MissionData.MissionProperty.None;

    public MissionEnums.MissionId MissionId;

    /// <summary>Actions counted at this level, never above the target.</summary>
    public int Quantity;

    /// <summary>The target is reached; the reward waits to be collected.</summary>
    public bool IsMax;

    /// <summary>Collected; the next level must be loaded.</summary>
    public bool IsRefresh;

    /// <summary>Complete and collectable: a real level whose count has reached its target.</summary>
    public bool IsCompleted =>
        MissionId != MissionEnums.MissionId.None && MissionProperty.Level >= 0 && Quantity >= MissionProperty.QuantityTarget;
}
