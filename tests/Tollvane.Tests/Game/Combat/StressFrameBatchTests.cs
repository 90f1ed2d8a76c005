using Tollvane.Content.Combat;
using Tollvane.Engine.Rendering;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Game.Combat;

/// <summary>The heaviest battlefield frame reaches the GPU in few batches once its art is packed as the window packs it.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class StressFrameBatchTests
{
    [Fact]
    public void The_combat_stress_frame_draws_in_under_150_batches()
    {
        using var board = new BoardHost(
            seed: () =>
            {
                TextureAtlas.Enabled = true;
                CombatScenario.Write(CombatScenario.CombatStressName, BoardHost.Tables.LevelData);
            },
            configure: _ =>
            {
                CombatScene.Build(BoardHost.Tables);
                TextureAtlas.Pack();
            });

        board.Host.RunFor(6);
        var renderer = board.Host.Renderer;

        Assert.True(renderer.FrameDraws > 600, $"the stress frame made only {renderer.FrameDraws} draws; is the scenario still under stress?");
        Assert.InRange(renderer.FrameBatches, 1, 149);
    }
}
