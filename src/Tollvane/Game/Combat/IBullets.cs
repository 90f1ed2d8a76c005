namespace Tollvane.Game.Combat;

/// <summary>A bullet as the bullet manager ticks it.</summary>
public interface IBullets
{
    void Register();

    void UnRegister();

    void IUpdate();

    void IRenderer();
}
