using System.Numerics;

namespace Tollvane.Engine.Inputs;

/// <summary>
/// The input of the current frame: one pointer (mouse or touch) and the keyboard. The frame loop fills it once a
/// frame from the backend; reads are stable for the whole frame.
/// </summary>
public static class Input
{
    private static string s_inputString = string.Empty;

    /// <summary>What the backend fills each frame.</summary>
    public static InputState State { get; } = new();

    /// <summary>Pointer position in logical screen pixels (origin bottom left, y up; z is 0).</summary>
    public static Vector3 mousePosition => new(State.PointerPosition, 0f);

    /// <summary>Wheel movement this frame.</summary>
    public static Vector2 mouseScrollDelta => State.ScrollDelta;

    /// <summary>Characters typed this frame, in order.</summary>
    public static string inputString => s_inputString;

    /// <summary>True when any key went down this frame.</summary>
    public static bool anyKeyDown => State.AnyPressed() || State.PointerPressed;

    /// <summary>Only one pointer exists; the flag is kept for code that switches multi-touch off.</summary>
    public static bool multiTouchEnabled { get; set; }

    /// <summary>1 while the pointer is down, else 0.</summary>
    public static int touchCount => State.PointerHeld ? 1 : 0;

    /// <summary>True in the frame the pointer went down. Only button 0 exists.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerPressed;

    /// <summary>True while the pointer is down.</summary>
    public static bool GetMouseButton(int button) => button == 0 && (State.PointerHeld || State.PointerPressed);

    /// <summary>True in the frame the pointer was released.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerReleased;

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => State.WasPressed(key);

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => State.IsHeld(key) || State.WasPressed(key);

    /// <summary>True in the frame the key was released.</summary>
    public static bool GetKeyUp(KeyCode key) => State.WasReleased(key);

    /// <summary>Frame step: clears last frame's events so the backend can report this frame's.</summary>
    internal static void BeginPoll() => State.ClearEvents();

    /// <summary>Frame step: publishes what the backend reported.</summary>
    internal static void EndPoll() => s_inputString = State.TypedCount == 0 ? string.Empty : new string(State.Typed);

    internal static void Reset()
    {
        State.ClearAll();
        s_inputString = string.Empty;
        multiTouchEnabled = false;
    }
}
