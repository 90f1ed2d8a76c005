namespace Tollvane.Game.Combat;

/// <summary>
/// How an enemy looks alive, drawn by the art: its enemy drives it once a frame, tells it of hits and of the
/// share of hit points left.
/// </summary>
public interface IEnemyView
{
    /// <summary>The hit clip is playing.</summary>
    bool IsPlaying { get; }

    void Play(EnemyClip clip);

    void Stop();

    /// <summary>The white hit flash.</summary>
    void Flash();

    /// <summary>A new life: full bar, no flash.</summary>
    void ResetLife();

    /// <summary>Shows <paramref name="share"/> (0 to 1) of the hit points left.</summary>
    void SetHealth(float share);

    /// <summary>Advances the idle motion, the flash and the hit clip by <paramref name="deltaTime"/> seconds.</summary>
    void Animate(float deltaTime);
}
