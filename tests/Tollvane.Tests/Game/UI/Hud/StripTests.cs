using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.UI.Hud;

[Collection(StaticStateCollection.Name)]
public sealed class StripTests
{
    [Fact]
    public void The_experience_bar_shows_the_loaded_experience_from_the_first_frame()
    {
        using var board = new BoardHost(
            playerLevel: 6,
            seed: () => Preferences.SetInt(PlayerData.KeyExp, 97),
            configure: _ => Contains.ExpNeedReach = 185);

        var hud = UIGameManager.Instance!;
        Assert.Equal("97/185", hud._TextExp!.text);
        Assert.Equal(97f / 185f, hud._LevelProcess!.localScale.X, 3);
    }
}
