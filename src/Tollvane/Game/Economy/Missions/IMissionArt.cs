using Tollvane.Engine.Rendering;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Economy.Missions;

/// <summary>The pictures of the mission card: an icon per mission kind (by its icon id) and per reward kind.</summary>
public interface IMissionArt
{
    Sprite? Mission(string? iconId);

    Sprite? Reward(RewardEnums.RewardId id);
}
