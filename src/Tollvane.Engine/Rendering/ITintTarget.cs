namespace Tollvane.Engine.Rendering;

/// <summary>Something drawn with a colour whose alpha a fade can drive.</summary>
public interface ITintTarget
{
    Color color { get; set; }

    float alpha { get; set; }
}
