namespace Tollvane.Content.Combat;

/// <summary>Drawing order of the battlefield's layers, between the field's ground and the strip.</summary>
public static class CombatSorting
{
    public const int Barrier = -60;

    public const int Enemy = 60;

    public const int EnemyBar = 66;

    public const int Bullet = 80;

    public const int Effect = 220;

    public const int Number = 260;

    public const int Banner = 450;
}
