using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Combat;

/// <summary>What the spawner drives each frame: move, push the move to the scene, tell its kind, leave the field.</summary>
public interface IEnemy
{
    void IUpdate();

    void IRenderer();

    EnemyEnums.EnemyId GetEnemyId();

    void Remove();
}
