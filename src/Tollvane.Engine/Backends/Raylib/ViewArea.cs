namespace Tollvane.Engine.Backends.Raylib;

/// <summary>Where the view is drawn, in pixels of the surface drawn to (the window's back buffer or a texture), top-left origin.</summary>
internal readonly record struct ViewArea(int X, int Y, int Width, int Height);
