/*
 * Scripts pointer, key and text input on a headless platform and checks what Input reports after
 * each step. Input queued or set before a step shows in that step's frame, so the tests set it
 * first, step, then read. The drag test reads from inside a behaviour's Update instead, turning
 * the screen position into world coordinates through the main camera.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tests.Inputs;

[Collection(StaticStateCollection.Name)]
public sealed class InputTests
{
    [Fact]
    public void The_pointer_is_down_for_one_frame_held_while_pressed_and_up_for_one_frame()
    {
        using var host = new HeadlessHost();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        void Sample() => seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));

        host.Platform.MovePointer(new Vector2(10f, 20f));
        host.Platform.SetPointerHeld(true);
        host.StepFrame();
        Sample();
        host.StepFrame();
        Sample();
        host.Platform.SetPointerHeld(false);
        host.StepFrame();
        Sample();
        host.StepFrame();
        Sample();
        // A queued click presses and releases within one frame, so down, held and up are all true
        // in the last sample.
        host.Platform.QueueClick(new Vector2(5f, 5f));
        host.StepFrame();
        Sample();

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false), (true, true, true)], seen);
        Assert.Equal(new Vector3(5f, 5f, 0f), Input.mousePosition);
    }

    private sealed class PointerTrace : Behaviour
    {
        public List<string> Frames { get; } = [];

        protected override void Update()
        {
            var world = Camera.main!.ScreenToWorldPoint(Input.mousePosition);
            // Held is also true in the frame of a press, so down is tested first; otherwise the
            // press would be logged as held.
            var state = Input.GetMouseButtonDown(0) ? "down" : Input.GetMouseButtonUp(0) ? "up" : Input.GetMouseButton(0) ? "held" : "free";
            Frames.Add($"{state} {world.X:0.0},{world.Y:0.0}");
        }
    }

    [Fact]
    public void A_scripted_drag_presses_moves_in_a_line_and_releases_at_world_positions()
    {
        using var host = new HeadlessHost();
        new GameObject("camera").AddComponent<Camera>();
        var trace = new GameObject("trace").AddComponent<PointerTrace>();
        host.StepFrame();
        trace.Frames.Clear();

        // Takes three frames: the press at the start, then two equal moves. Halfway from (-2, 0)
        // to (2, 2) is (0, 1).
        host.Drag(new Vector3(-2f, 0f, 0f), new Vector3(2f, 2f, 0f), frames: 2);
        host.Release();
        host.StepFrame();

        Assert.Equal(["down -2.0,0.0", "held 0.0,1.0", "held 2.0,2.0", "up 2.0,2.0"], trace.Frames);
    }

    [Fact]
    public void Keys_and_typed_text_last_for_the_frame_they_arrive_in()
    {
        using var host = new HeadlessHost();
        host.Platform.QueueKey(KeyCode.Backspace, true);
        host.Platform.QueueText("ab\u0007c");
        host.StepFrame();

        Assert.True(Input.GetKeyDown(KeyCode.Backspace));
        Assert.True(Input.GetKey(KeyCode.Backspace));
        Assert.Equal("abc", Input.inputString);

        host.StepFrame();
        Assert.False(Input.GetKeyDown(KeyCode.Backspace));
        // No release was queued, so the key stays held while its down flag and the text last one
        // frame.
        Assert.True(Input.GetKey(KeyCode.Backspace));
        Assert.Equal("", Input.inputString);
    }
}
