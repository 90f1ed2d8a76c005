namespace Tollvane.Game.Combat;

/// <summary>Clips an enemy's drawing can play.</summary>
public enum EnemyClip
{
    Idle,
    Hit,
}
