using Tollvane.Engine.Storage;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// A TrueType font file. The render backend rasterises it at the sizes the screen needs, so text stays crisp
/// at every window size.
/// </summary>
public sealed class Font
{
    private static Font? s_default;
    private static Font? s_bold;

    public Font(string path, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = path;
        this.name = name;
    }

    public string path { get; }

    public string name { get; }

    /// <summary>The backend's loaded glyph atlases.</summary>
    internal object? BackendHandle { get; set; }

    /// <summary>The game's regular face (Quicksand Medium, shipped in assets/Fonts).</summary>
    public static Font Default => s_default ??= new Font(Path.Combine(AppPaths.AssetsPath, "Fonts", "Quicksand-Medium.ttf"), "Quicksand Medium");

    /// <summary>The game's bold face, for titles, buttons and numbers.</summary>
    public static Font Bold => s_bold ??= new Font(Path.Combine(AppPaths.AssetsPath, "Fonts", "Quicksand-Bold.ttf"), "Quicksand Bold");
}
