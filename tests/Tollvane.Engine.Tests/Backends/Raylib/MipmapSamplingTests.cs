/*
 * Feeds a mipmap state one scale a frame and checks when sampling turns on and off. After returns
 * the next state instead of changing the current one, so each result has to be assigned back.
 */
using Tollvane.Engine.Backends.Raylib;

namespace Tollvane.Engine.Tests.Backends.Raylib;

public sealed class MipmapSamplingTests
{
    // Scales a texture is drawn at, one a frame (0: not drawn), and whether its mipmaps are sampled after them.
    [Theory]
    [InlineData(new[] { 0.9f }, false)]
    [InlineData(new[] { 0.5f }, true)]
    [InlineData(new[] { 0.5f, 0f, 0f }, true)]
    [InlineData(new[] { 0.5f, 1.2f }, true)]
    [InlineData(new[] { 0.74f, 0.75f }, true)]
    public void A_texture_drawn_small_samples_its_mipmaps_from_that_frame_and_a_frame_drawn_large_does_not_drop_them(float[] scales, bool sampled)
    {
        var state = default(MipmapSampling);
        foreach (var scale in scales)
        {
            // An undrawn frame is passed as positive infinity; the 0 stands for it only in the
            // test data.
            state = state.After(scale == 0f ? float.PositiveInfinity : scale);
        }

        Assert.Equal(sampled, state.Sampled);
    }

    [Fact]
    public void Mipmaps_go_only_after_a_run_of_frames_drawn_large_that_undrawn_frames_do_not_break_and_a_small_one_starts_again()
    {
        var state = default(MipmapSampling).After(0.4f);
        for (var frame = 0; frame < 30; frame++)
        {
            state = state.After(1f);
        }

        // This small frame starts the count over, so the 30 large ones above bring the switch-off
        // no nearer.
        state = state.After(0.6f);
        for (var frame = 1; frame < MipmapSampling.FramesBeforeOff; frame++)
        {
            // Each turn adds one large and one undrawn frame. Only the large ones count, which
            // leaves the run one short after the loop.
            state = state.After(1f).After(float.PositiveInfinity);
        }

        Assert.True(state.Sampled);
        Assert.False(state.After(1f).Sampled);
    }
}
