using Tollvane.Engine.Audio;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Content.Common;

/// <summary>Registers synthesised clips by sound id, each made only the first time: a scene built again keeps the clips it has.</summary>
public static class SoundClips
{
    public static void AddOnce(AudioEnums.SoundId id, Func<AudioClip> make)
    {
        if (!Audio.HasSound((int)id))
        {
            Audio.RegisterSound((int)id, make());
        }
    }
}
