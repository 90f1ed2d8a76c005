using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>Maps canvas space (y up) into logical screen pixels (y down) for the canvas being drawn.</summary>
internal sealed class UIDrawContext
{
    private static Texture? s_white;

    public UIDrawContext(IRenderBackend backend, Vector2 screenSize)
    {
        Backend = backend;
        ScreenSize = screenSize;
    }

    public IRenderBackend Backend { get; }

    public Vector2 ScreenSize { get; }

    /// <summary>Logical pixels per canvas unit.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>A small white texture for plain colour fills.</summary>
    public static Texture White
    {
        get
        {
            if (s_white is null)
            {
                var white = new Texture(4, 4, "white");
                white.Pixels.Fill(255);
                white.Apply();
                s_white = white;
            }

            return s_white;
        }
    }

    public Vector2 ToScreen(Vector3 canvasPoint) => new(canvasPoint.X * Scale, ScreenSize.Y - (canvasPoint.Y * Scale));

    /// <summary>
    /// Draws <paramref name="source"/> of <paramref name="texture"/> over <paramref name="local"/>, a rect in
    /// the transform's own space (relative to its pivot), with the transform's scale and rotation.
    /// </summary>
    public void DrawLocalQuad(Transform transform, Texture texture, Rect source, Rect local, Color tint)
    {
        var scale = transform.lossyScale;
        var sx = scale.X * Scale;
        var sy = scale.Y * Scale;
        if (sx == 0f || sy == 0f || local.width <= 0f || local.height <= 0f)
        {
            return;
        }

        if (sx < 0f)
        {
            local = new Rect(-local.xMax, local.y, local.width, local.height);
            source.width = -source.width;
            sx = -sx;
        }

        if (sy < 0f)
        {
            local = new Rect(local.x, -local.yMax, local.width, local.height);
            source.height = -source.height;
            sy = -sy;
        }

        var pivot = ToScreen(transform.position);
        var destination = new Rect(pivot.X, pivot.Y, local.width * sx, local.height * sy);
        var origin = new Vector2(-local.xMin * sx, local.yMax * sy);
        Backend.DrawQuad(texture, source, destination, origin, -transform.eulerAngles.Z, tint);
    }
}
