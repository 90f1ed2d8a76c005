/*
 * Checks tweens by stepping a headless host in fixed 0.1 s frames and comparing values with ones
 * worked out by hand. A tween is started on a transform or a Fader, configured through chained
 * calls, and advanced by the host's frames; tests then look at the value, the callbacks and
 * whether the tween is still active. Tweens and Time are static, so each test that runs frames
 * creates its own host first.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Engine.Tweens;

namespace Tollvane.Engine.Tests.Tweens;

[Collection(StaticStateCollection.Name)]
public sealed class TweenTests
{
    /// <summary>
    /// A plain target with no scene object. Alpha starts at 1 and FillAmount at 0, so fades down
    /// and fills up both have room to move.
    /// </summary>
    private sealed class Fader : IAlphaTarget, IFillTarget
    {
        public float Alpha { get; set; } = 1f;

        public float FillAmount { get; set; }
    }

    // Frames of 0.1 s make sample points exact: frame n of a 1 s tween is at t = n / 10.
    private static HeadlessHost Host() => new() { FrameSeconds = 0.1 };

    /// <summary>
    /// The quadratic values can be checked by hand: OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, and
    /// InOutQuad at 0.25 is 2 * 0.0625 = 0.125. The back eases mirror each other, so InBack at 0.3
    /// is 1 - 1.0802 = -0.0802. Results are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutBack, 0.7f, 1.0802f)] // overshoots past the end before settling
    [InlineData(Ease.InBack, 0.3f, -0.0802f)] // pulls back below the start first
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    public void Eases_give_the_expected_value_at_sample_points(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
            // A point just before the end catches a curve that reaches 1 only by a jump at the
            // last instant.
            Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        }
    }

    [Fact]
    public void A_move_follows_its_ease_over_its_duration_from_where_it_was_when_it_started()
    {
        using var host = Host();
        var t = new GameObject("mover").transform;
        var seen = new List<float>();
        Tween.Move(t, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(t.position.X));
        // Set after the tween is created but before its first frame, so the move must start from
        // 2. Halfway it is at 2 + 8 * 0.5 = 6; starting from 0 would give 5.
        t.position = new Vector3(2f, 0f, 0f);

        host.RunFrames(5);
        Assert.Equal(6f, t.position.X, 3);
        host.RunFrames(5);
        Assert.Equal(10f, t.position.X, 3);
        Assert.False(Tween.IsTweening(t));
        // One update per frame, with the final frame included.
        Assert.Equal(10, seen.Count);
        Assert.Equal(10f, seen[^1], 3);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        using var host = Host();
        var fader = new Fader();
        var done = 0;
        Tween.Fade(fader, 0f, 0.5f).SetEase(Ease.Linear).SetDelay(0.3f).OnComplete(() => done++);

        host.RunFrames(2);
        Assert.Equal(1f, fader.Alpha);
        // Changed during the delay, so the fade must start from 0.5 and not from 1.
        fader.Alpha = 0.5f;
        host.RunFrames(3);
        // Five frames are 0.5 s, of which 0.3 is delay. The remaining 0.2 of 0.5 s is 40 percent,
        // and 0.5 * 0.6 = 0.3.
        Assert.Equal(0.3f, fader.Alpha, 3);
        Assert.Equal(0, done);
        host.RunFrames(3);
        Assert.Equal(0f, fader.Alpha, 3);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void Loops_restart_or_go_back_and_the_completion_runs_after_the_last(LoopType loopType, float[] samples)
    {
        using var host = Host();
        var fader = new Fader();
        var done = 0;
        // Two loops of 0.2 s take four frames. With Restart, the frame on the loop boundary
        // already shows the next loop's start, 0, and only the last loop rests at 1; Yoyo reaches
        // 1 there and runs back to 0.
        Tween.Fill(fader, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(2, loopType).OnComplete(() => done++);

        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            host.StepFrame();
            // Rounding removes float noise so the lists can be compared exactly.
            seen.Add(MathF.Round(fader.FillAmount, 3));
            Assert.Equal(i == 3 ? 1 : 0, done);
        }

        Assert.Equal(samples, seen);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_the_completion_once_Kill_runs_none()
    {
        using var host = Host();
        var go = new GameObject("box");
        var completed = 0;
        var killed = 0;
        Tween.Scale(go.transform, 2f, 1f).OnComplete(() => completed++);
        Tween.MoveY(go.transform, 5f, 1f).OnComplete(() => completed++);
        var other = new GameObject("other").transform;
        Tween.MoveY(other, 5f, 1f).OnComplete(() => killed++);
        host.StepFrame();

        // The return value counts the tweens affected: scale and move on the first call, none on
        // the second because both have ended.
        Assert.Equal(2, Tween.Complete(go.transform, withCallbacks: true));
        Assert.Equal(0, Tween.Complete(go.transform, withCallbacks: true));
        // Runs past the 1 s duration, so a completed tween that was still alive would call back
        // again. The tween on the other object ends normally here, which brings killed to 1.
        host.RunFrames(12);
        Assert.Equal(2, completed);
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        Assert.Equal(5f, go.transform.position.Y);

        var yBefore = other.position.Y;
        Assert.Equal(0, Tween.Kill(other));
        Tween.MoveY(other, 9f, 1f).OnComplete(() => killed++);
        host.StepFrame();
        var yKilled = other.position.Y;
        // Killing by game object also finds the tween started on its transform. The value stays
        // where the single frame left it, and killed stays at 1.
        Assert.Equal(1, Tween.Kill(other.gameObject));
        host.RunFrames(12);
        Assert.Equal(1, killed);
        Assert.True(yBefore <= 5f);
        Assert.Equal(yKilled, other.position.Y);
    }

    [Fact]
    public void A_completion_may_start_a_new_tween_on_the_same_object()
    {
        using var host = Host();
        var t = new GameObject("chain").transform;
        var finished = new List<string>();
        var first = Tween.Scale(t, 2f, 0.2f).SetEase(Ease.Linear).OnComplete(() =>
        {
            finished.Add("grow");
            Tween.Scale(t, 1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => finished.Add("shrink"));
        });

        // Two frames finish the 0.2 s growth, and its callback starts the shrink. The first handle
        // is then inactive although the transform is still being tweened.
        host.RunFrames(2);
        Assert.Equal(["grow"], finished);
        Assert.False(first.IsActive);
        Assert.True(Tween.IsTweening(t));

        // Completing the chain finishes what runs now; the completion's own new tween is not the one asked about.
        Tween.Complete(t, withCallbacks: true);
        Assert.Equal(["grow", "shrink"], finished);
        Assert.Equal(Vector3.One, t.localScale);
        // The extra frames would expose a second completion call from the shrink.
        host.RunFrames(3);
        Assert.Equal(["grow", "shrink"], finished);
    }

    [Fact]
    public void Tweens_use_scaled_time_unless_told_otherwise()
    {
        using var host = Host();
        var scaled = new Fader();
        var unscaled = new Fader();
        Tween.Fill(scaled, 1f, 0.5f).SetEase(Ease.Linear);
        Tween.Fill(unscaled, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        // Scaled time stands still, while three unscaled frames give 0.3 / 0.5 = 0.6.
        Time.timeScale = 0f;

        host.RunFrames(3);

        Assert.Equal(0f, scaled.FillAmount);
        Assert.Equal(0.6f, unscaled.FillAmount, 3);
    }

    [Fact]
    public void Shakes_and_punches_move_away_and_end_where_they_started()
    {
        using var host = Host();
        var shaken = new GameObject("shaken").transform;
        var punched = new GameObject("punched").transform;
        var camera = new GameObject("camera").transform;
        // A start away from the origin shows that the shake is applied around the starting
        // position.
        camera.localPosition = new Vector3(0f, 0f, -10f);
        Tween.ShakeScale(shaken, 0.5f, new Vector3(0.1f));
        Tween.PunchScale(punched, new Vector3(0.1f), 0.5f, vibrato: 2);
        Tween.ShakePosition(camera, 0.5f, new Vector3(0.2f, 0.2f, 0f));

        host.StepFrame();
        Assert.NotEqual(Vector3.One, shaken.localScale);
        Assert.True(punched.localScale.X > 1f);
        Assert.NotEqual(new Vector3(0f, 0f, -10f), camera.localPosition);
        // Six frames in all, one more than the 0.5 s effects need. The comparisons below are
        // exact, so no remainder of the motion may stay behind.
        host.RunFrames(5);

        Assert.Equal(Vector3.One, shaken.localScale);
        Assert.Equal(Vector3.One, punched.localScale);
        Assert.Equal(new Vector3(0f, 0f, -10f), camera.localPosition);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_silently_and_a_stale_handle_touches_nothing()
    {
        using var host = Host();
        var go = new GameObject("doomed");
        var completed = 0;
        var stale = Tween.Scale(go.transform, 3f, 1f).OnComplete(() => completed++);
        // Destroying the target must end the tween without running its completion.
        Object.Destroy(go);
        host.RunFrames(2);
        Assert.False(stale.IsActive);

        var survivor = new GameObject("survivor").transform;
        var fresh = Tween.Scale(survivor, 3f, 1f);
        // The old handle is used after a new tween has begun; neither call may reach that newer
        // tween or run the old callback.
        stale.Kill();
        stale.Complete(withCallbacks: true);
        Assert.True(fresh.IsActive);
        Assert.Equal(0, completed);
    }
}
