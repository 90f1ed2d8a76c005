using System.Numerics;

namespace Tollvane.Engine.Inputs;

/// <summary>
/// The raw input of one frame as a backend reports it: the pointer in logical screen pixels (origin at the bottom
/// left, y up), held keys, and the events of the frame (presses, releases, typed characters, scrolling). The frame
/// loop clears the events before each poll; held state carries over.
/// </summary>
public sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysPressed = new bool[KeyCount];
    private readonly bool[] _keysReleased = new bool[KeyCount];
    private readonly char[] _typed = new char[64];

    /// <summary>Pointer position in logical screen pixels, origin bottom left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True while the pointer (the left mouse button or a touch) is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>A press began this frame, even if it was released again before the poll.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>A press ended this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Wheel movement this frame; positive y scrolls up.</summary>
    public Vector2 ScrollDelta { get; set; }

    internal int TypedCount { get; private set; }

    internal ReadOnlySpan<char> Typed => _typed.AsSpan(0, TypedCount);

    /// <summary>Reports the pointer's state; a change from up to down counts as a press, the reverse as a release.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld)
        {
            PointerPressed = true;
        }
        else if (!held && PointerHeld)
        {
            PointerReleased = true;
        }

        PointerHeld = held;
    }

    /// <summary>Reports a press and release within one poll (a quick click the held state alone would miss).</summary>
    public void ClickPointer(Vector2 position)
    {
        PointerPosition = position;
        PointerPressed = true;
        PointerReleased = true;
        PointerHeld = false;
    }

    /// <summary>Reports a key's state; a change counts as a press or release.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        var index = (int)key;
        if ((uint)index >= (uint)KeyCount || key == KeyCode.None)
        {
            return;
        }

        if (held && !_keysHeld[index])
        {
            _keysPressed[index] = true;
        }
        else if (!held && _keysHeld[index])
        {
            _keysReleased[index] = true;
        }

        _keysHeld[index] = held;
    }

    /// <summary>Appends a typed character (after keyboard layout and shift); control characters are ignored.</summary>
    public void AddCharacter(char character)
    {
        if (char.IsControl(character) || TypedCount == _typed.Length)
        {
            return;
        }

        _typed[TypedCount++] = character;
    }

    internal bool IsHeld(KeyCode key) => (uint)key < (uint)KeyCount && _keysHeld[(int)key];

    internal bool WasPressed(KeyCode key) => (uint)key < (uint)KeyCount && _keysPressed[(int)key];

    internal bool WasReleased(KeyCode key) => (uint)key < (uint)KeyCount && _keysReleased[(int)key];

    internal bool AnyPressed()
    {
        foreach (var pressed in _keysPressed)
        {
            if (pressed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Clears this frame's events before the next poll.</summary>
    internal void ClearEvents()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = Vector2.Zero;
        TypedCount = 0;
        Array.Clear(_keysPressed);
        Array.Clear(_keysReleased);
    }

    internal void ClearAll()
    {
        ClearEvents();
        PointerHeld = false;
        PointerPosition = Vector2.Zero;
        Array.Clear(_keysHeld);
    }
}
