namespace Tollvane.Game.Combat;

/// <summary>Something bullets can damage.</summary>
public interface IHit
{
    void OnHit(double damage, int damageUnit);
}
