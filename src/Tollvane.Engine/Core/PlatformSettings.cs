namespace Tollvane.Engine.Core;

/// <summary>Settings the game changes at run time and the backend applies.</summary>
/// <param name="TargetFrameRate">Frames per second to pace to; 0 or less means the backend's default.</param>
/// <param name="KeepScreenOn">Keep the display from dimming or sleeping.</param>
/// <param name="FullScreen">Fill the monitor instead of a window.</param>
public readonly record struct PlatformSettings(int TargetFrameRate, bool KeepScreenOn, bool FullScreen);
