using Tollvane.Content.Combat;
using Tollvane.Engine.Rendering;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.Combat;

/// <summary>
/// What the game's frames cost to draw, counted by the null renderer with the art packed as the window packs it:
/// few batches, and no more pixels filled than the view shows (the background and the sky under the
/// battlefield are hidden, so they are not drawn).
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class FrameDrawCostTests
{
    [Theory]
    [InlineData(null, 50, 2f)]
    [InlineData(CombatScenario.CombatStressName, 600, 3.5f)]
    public void A_frame_draws_in_under_150_batches_and_fills_few_screens_of_pixels(string? scenario, int leastDraws, float mostScreensFilled)
    {
        using var board = new BoardHost(
            seed: () =>
            {
                TextureAtlas.Enabled = true;
                if (scenario is not null)
                {
                    CombatScenario.Write(scenario, BoardHost.Tables.LevelData);
                }
            },
            configure: _ =>
            {
                CombatScene.Build(BoardHost.Tables);
                TextureAtlas.Pack();
            });

        board.Host.RunFor(6);
        var renderer = board.Host.Renderer;

        Assert.True(renderer.FrameDraws >= leastDraws, $"the frame made only {renderer.FrameDraws} draws; does the scene still show what it did?");
        Assert.InRange(renderer.FrameBatches, 1, 149);
        Assert.InRange(renderer.FrameCoverage, 1f, mostScreensFilled);
    }
}
