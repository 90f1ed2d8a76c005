using Tollvane.Engine.Audio;
using Tollvane.Game.Core;

namespace Tollvane.Game.Board;

/// <summary>Plays the board's sounds and music, following the player's sound and music switches.</summary>
internal static class BoardAudio
{
    public static void Play(AudioEnums.SoundId id)
    {
        if (Contains.IsSoundOn)
        {
            Audio.PlaySound((int)id, VariablesEnums.VolumeSoundPlayer);
        }
    }

    public static void PlayMusic(AudioEnums.MusicId id)
    {
        if (Contains.IsMusicOn && Audio.CurrentMusic != (int)id)
        {
            Audio.musicVolume = VariablesEnums.VolumeMusicPlayer;
            Audio.PlayMusic((int)id);
        }
    }
}
