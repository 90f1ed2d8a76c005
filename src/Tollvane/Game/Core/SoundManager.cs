using Tollvane.Engine.Audio;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Game.Core;

/// <summary>
/// Sound effects by <see cref="AudioEnums.SoundId"/> and music by <see cref="AudioEnums.MusicId"/>, at the game's
/// volumes and behind the player's sound and music switches.
/// </summary>
public static class SoundManager
{
    /// <summary>Applies the switches and volumes; call after the settings change.</summary>
    public static void RefreshSettings()
    {
        Audio.soundEnabled = Contains.IsSoundOn;
        Audio.soundVolume = Contains.SoundVolume / 100f;
        Audio.musicVolume = MusicVolume;
        Audio.musicEnabled = Contains.IsMusicOn;
    }

    private static float MusicVolume => VariablesEnums.VolumeMusicPlayer * Contains.MusicVolume / 100f;

    /// <summary>Plays <paramref name="id"/> unless sound is off; <c>None</c> plays nothing.</summary>
    public static void PlaySound(AudioEnums.SoundId id)
    {
        if (id != AudioEnums.SoundId.None && Contains.IsSoundOn)
        {
            Audio.PlaySound((int)id, VariablesEnums.VolumeSoundPlayer);
        }
    }

    /// <summary>Starts <paramref name="id"/> looping (muted while music is off, so switching it on resumes it); <c>None</c> stops the music.</summary>
    public static void PlayMusic(AudioEnums.MusicId id)
    {
        if (id == AudioEnums.MusicId.None)
        {
            Audio.StopMusic();
            return;
        }

        Audio.soundVolume = Contains.SoundVolume / 100f;
        Audio.musicVolume = MusicVolume;
        Audio.musicEnabled = Contains.IsMusicOn;
        Audio.PlayMusic((int)id);
    }
}
