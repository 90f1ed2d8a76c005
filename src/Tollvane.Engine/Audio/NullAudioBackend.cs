namespace Tollvane.Engine.Audio;

/// <summary>Plays nothing: the audio of headless runs and of machines without a sound device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public void PlaySound(AudioClip clip, float volume, float pitch)
    {
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
    }

    public void SetMusicVolume(float volume)
    {
    }

    public void StopMusic()
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
