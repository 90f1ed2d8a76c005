namespace Tollvane.Online.Core;

/// <summary>The independently time-stamped groups of player state that the cloud snapshot carries.</summary>
public enum TollvaneCloudBucket
{
    Wallet = 0,
    Board = 1,
    Shop = 2,
    Missions = 3,
    Timers = 4,
    LevelState = 5,
    Settings = 6,
}
