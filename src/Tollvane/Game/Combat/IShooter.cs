namespace Tollvane.Game.Combat;

/// <summary>A weapon: its fire routine runs while active; a paused weapon keeps its rhythm and skips volleys.</summary>
public interface IShooter
{
    void Active();

    void DeActive();

    void Pause();

    void Resume();

    void Fire();
}
