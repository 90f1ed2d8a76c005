using Tollvane.Engine.Audio;
using Tollvane.Game.Core;

namespace Tollvane.Game.Combat;

/// <summary>Plays combat sounds when the player's sound switch is on.</summary>
public static class CombatAudio
{
    public static void Play(AudioEnums.SoundId id)
    {
        if (Contains.IsSoundOn)
        {
            Audio.PlaySound((int)id, VariablesEnums.VolumeSoundPlayer);
        }
    }
}
