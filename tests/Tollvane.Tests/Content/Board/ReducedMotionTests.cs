/*
 * Runs the same board with the reduced-motion setting off and on, and samples 240 frames after a
 * tap. Each live burst is recorded with its active and total parts, and one flag remembers whether
 * any box was ever tilted.
 */
using Tollvane.Content.Board;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Content.Board;

[Collection(StaticStateCollection.Name)]
public sealed class ReducedMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedMotionKeepsAThirdOfABurstsPartsAndNoWiggle(bool reduced)
    {
        using var board = new BoardHost(seed: () =>
        {
            BoardHost.SeedRecord((2, 1, 6, -1), (0, 2, 1, (int)Tollvane.Game.Config.Enums.BoxEnums.BoxId.RandomBox));
            // The setting is written in the seed, along with the record.
            Preferences.SetInt(Contains.KeyReducedMotion, reduced ? 1 : 0);
        });
        board.Tap(board.Cell(2, 1));

        var parts = new List<(int Shown, int All)>();
        var tilted = false;
        for (var frame = 0; frame < 240; frame++)
        {
            board.Host.StepFrame();
            var live = new List<BurstFx>();
            Tollvane.Engine.Scenes.Object.FindObjectsOfType(live, includeInactive: false);
            parts.AddRange(live.Select(fx => (fx.parts.Count(p => p.gameObject.activeSelf), fx.parts.Length)));
            var wiggles = new List<BoxWiggle>();
            Tollvane.Engine.Scenes.Object.FindObjectsOfType(wiggles, includeInactive: false);
            tilted |= wiggles.Any(w => w.transform.localEulerAngles.Z != 0f);
        }

        // Without at least one burst the check below would pass on nothing.
        Assert.NotEmpty(parts);
        // Adding 2 before dividing rounds the third up: 10 parts leave 4, and a single part still
        // leaves 1.
        Assert.All(parts, burst => Assert.Equal(reduced ? (burst.All + 2) / 3 : burst.All, burst.Shown));
        Assert.Equal(!reduced, tilted);
    }
}
