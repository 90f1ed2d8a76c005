namespace Tollvane.Engine.Audio;

/// <summary>Plays clips on a device. Volumes are 0 to 1 and already include the master volumes.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no device; every call then does nothing.</summary>
    bool IsAvailable { get; }

    void PlaySound(AudioClip clip, float volume, float pitch);

    /// <summary>Starts <paramref name="clip"/> as the music, replacing what played before.</summary>
    void PlayMusic(AudioClip clip, float volume, bool loop);

    void SetMusicVolume(float volume);

    void StopMusic();

    /// <summary>Called once a frame to keep streams fed.</summary>
    void Update();
}
