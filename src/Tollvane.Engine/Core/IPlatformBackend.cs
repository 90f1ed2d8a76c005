using Tollvane.Engine.Inputs;

namespace Tollvane.Engine.Core;

/// <summary>
/// What the frame loop needs from the platform: the window's events and input once a frame, the drawing of the
/// frame, and the window's state. The desktop window and the headless host implement it.
/// </summary>
public interface IPlatformBackend
{
    /// <summary>Reads this frame's window events and input into <paramref name="input"/> (its events were cleared just before).</summary>
    void PollEvents(InputState input);

    /// <summary>Draws the frame (the last step of a frame; also called while paused so the window stays responsive).</summary>
    void DrawFrame();

    /// <summary>Applies changed settings; called before the first frame and whenever one changes.</summary>
    void ApplySettings(PlatformSettings settings);

    /// <summary>True once the user asked to close the window.</summary>
    bool QuitRequested { get; }

    /// <summary>True while the window has the keyboard focus.</summary>
    bool IsFocused { get; }

    /// <summary>True while the application is in the background (minimised); no frames run then.</summary>
    bool IsPaused { get; }

    /// <summary>Window width in real pixels.</summary>
    int WindowWidth { get; }

    /// <summary>Window height in real pixels.</summary>
    int WindowHeight { get; }
}
