using System.Numerics;
using Tollvane.Engine.Core;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Rendering;

namespace Tollvane.Engine.Backends.Headless;

/// <summary>
/// A platform with no window: input comes from a script, the window state is set by the test, and drawing is
/// handed to an optional renderer hook.
/// </summary>
public sealed class HeadlessPlatform : IPlatformBackend
{
    private readonly List<char> _typedQueue = [];
    private readonly List<(KeyCode Key, bool Held)> _keyQueue = [];
    private Vector2 _pointer;
    private bool _pointerHeld;
    private bool _clickQueued;

    /// <summary>Called for every drawn frame; plug a renderer in here to draw without a window.</summary>
    public Action? DrawHook { get; set; }

    /// <summary>The settings the loop last applied.</summary>
    public PlatformSettings AppliedSettings { get; private set; }

    public int DrawnFrames { get; private set; }

    public bool QuitRequested { get; set; }

    public bool IsFocused { get; set; } = true;

    public bool IsPaused { get; set; }

    public int WindowWidth { get; set; } = Screen.LogicalWidth;

    public int WindowHeight { get; set; } = Screen.LogicalHeight;

    /// <summary>Moves the pointer to a logical screen position; it stays held or released as it was.</summary>
    public void MovePointer(Vector2 screen) => _pointer = screen;

    /// <summary>Sets whether the pointer is down from the next frame on.</summary>
    public void SetPointerHeld(bool held) => _pointerHeld = held;

    /// <summary>A press and release that both land in the next frame.</summary>
    public void QueueClick(Vector2 screen)
    {
        _pointer = screen;
        _clickQueued = true;
    }

    public void QueueKey(KeyCode key, bool held) => _keyQueue.Add((key, held));

    public void QueueText(string text) => _typedQueue.AddRange(text);

    public void PollEvents(InputState input)
    {
        if (_clickQueued)
        {
            _clickQueued = false;
            input.ClickPointer(_pointer);
        }
        else
        {
            input.SetPointer(_pointer, _pointerHeld);
        }

        foreach (var (key, held) in _keyQueue)
        {
            input.SetKey(key, held);
        }

        _keyQueue.Clear();
        foreach (var character in _typedQueue)
        {
            input.AddCharacter(character);
        }

        _typedQueue.Clear();
    }

    public void DrawFrame()
    {
        DrawnFrames++;
        DrawHook?.Invoke();
    }

    public void ApplySettings(PlatformSettings settings) => AppliedSettings = settings;
}
