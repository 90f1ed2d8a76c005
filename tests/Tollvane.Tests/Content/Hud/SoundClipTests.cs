using Tollvane.Engine.Audio;
using Tollvane.Game.Config.Enums;
using Tollvane.Tests.Game.Combat;

namespace Tollvane.Tests.Content.Hud;

/// <summary>Every sound the game can ask for has a clip once the game scene is built: none is silent or logged as unknown.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SoundClipTests
{
    [Fact]
    public void Every_sound_id_has_a_clip_once_the_game_scene_is_built()
    {
        Audio.Reset();
        using var host = new CombatHost();

        var missing = Enum.GetValues<AudioEnums.SoundId>()
            .Where(id => id != AudioEnums.SoundId.None && !Audio.HasSound((int)id))
            .ToArray();

        Assert.Empty(missing);
    }
}
