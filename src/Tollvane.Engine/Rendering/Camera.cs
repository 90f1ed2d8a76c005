using System.Numerics;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis at its transform's x and y. It shows
/// 2 × <see cref="orthographicSize"/> world units from bottom to top of the logical screen.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes a camera <see cref="main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> s_enabledCameras = [];

    private float? _aspect;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var camera in s_enabledCameras)
            {
                if (camera.CompareTag(MainCameraTag))
                {
                    return camera;
                }
            }

            return s_enabledCameras.Count > 0 ? s_enabledCameras[0] : null;
        }
    }

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get; set; } = 5f;

    public bool orthographic => true;

    /// <summary>Width over height of the view; the logical screen's unless set.</summary>
    public float aspect
    {
        get => _aspect ?? (float)Screen.width / Screen.height;
        set => _aspect = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A camera's aspect must be above zero.");
    }

    /// <summary>Cameras with a higher depth draw later, on top.</summary>
    public float depth { get; set; }

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    /// <summary>Half the visible width and height in world units.</summary>
    public Vector2 HalfExtents => new(orthographicSize * aspect, orthographicSize);

    /// <summary>
    /// A logical screen position (pixels, origin bottom left) as a world position; z of the result is the camera's
    /// z plus the given z, as a distance in front of the camera.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var center = transform.position;
        var half = HalfExtents;
        var x = center.X + (screen.X / pixelWidth * 2f - 1f) * half.X;
        var y = center.Y + (screen.Y / pixelHeight * 2f - 1f) * half.Y;
        return new Vector3(x, y, center.Z + screen.Z);
    }

    /// <summary>A world position as a logical screen position (pixels, origin bottom left); z is the distance from the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var center = transform.position;
        var half = HalfExtents;
        var x = ((world.X - center.X) / half.X + 1f) * 0.5f * pixelWidth;
        var y = ((world.Y - center.Y) / half.Y + 1f) * 0.5f * pixelHeight;
        return new Vector3(x, y, world.Z - center.Z);
    }

    /// <summary>A viewport position (0 to 1 across the screen) as a world position.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
        => ScreenToWorldPoint(new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var screen = WorldToScreenPoint(world);
        return new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the enabled cameras in the order they were enabled; returns the count.</summary>
    public static int GetAllCameras(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(s_enabledCameras);
        return results.Count;
    }

    protected override void OnEnable() => s_enabledCameras.Add(this);

    protected override void OnDisable() => s_enabledCameras.Remove(this);

    internal static void Reset() => s_enabledCameras.Clear();
}
