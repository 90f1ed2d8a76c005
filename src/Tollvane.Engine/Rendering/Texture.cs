namespace Tollvane.Engine.Rendering;

/// <summary>
/// An RGBA image held in memory (straight alpha, rows top to bottom). The render backend uploads it when it
/// is first drawn and again after <see cref="Apply"/>; headless runs never upload at all.
/// </summary>
public sealed class Texture
{
    private readonly byte[] _pixels;

    public Texture(int width, int height, string name = "")
        : this(width, height, name, isAtlasPage: false)
    {
    }

    internal Texture(int width, int height, string name, bool isAtlasPage)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size; got {width}x{height}.");
        }

        this.width = width;
        this.height = height;
        this.name = name;
        IsAtlasPage = isAtlasPage;
        _pixels = new byte[width * height * 4];
        Created?.Invoke(this);
    }

    /// <summary>Raised for every new texture, so a window backend can upload it before it is first drawn.</summary>
    internal static event Action<Texture>? Created;

    public int width { get; }

    public int height { get; }

    public string name { get; set; }

    /// <summary>Bilinear filtering by default; set false for crisp pixel art.</summary>
    public bool smooth { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/> so that the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's own object for the uploaded image.</summary>
    internal object? BackendHandle { get; set; }

    internal int UploadedVersion { get; set; } = -1;

    /// <summary>True for a page of <see cref="TextureAtlas"/>.</summary>
    internal bool IsAtlasPage { get; }

    /// <summary>The atlas page this texture is drawn from, or null when it is drawn on its own.</summary>
    internal Texture? AtlasPage { get; set; }

    /// <summary>Where this texture's top-left pixel lies on its page.</summary>
    internal int AtlasX { get; set; }

    internal int AtlasY { get; set; }

    /// <summary>Raw RGBA bytes, four per pixel, row by row from the top.</summary>
    public Span<byte> Pixels => _pixels;

    private int _opaqueVersion = -1;
    private bool _fullyOpaque;

    /// <summary>True when every pixel has full alpha (checked again after <see cref="Apply"/>).</summary>
    internal bool IsFullyOpaque
    {
        get
        {
            if (_opaqueVersion != Version)
            {
                _fullyOpaque = IsOpaque(new Rect(0f, 0f, width, height));
                _opaqueVersion = Version;
            }

            return _fullyOpaque;
        }
    }

    /// <summary>True when every pixel of <paramref name="area"/> (whole pixels it touches) has full alpha.</summary>
    public bool IsOpaque(Rect area)
    {
        var x0 = Math.Clamp((int)MathF.Floor(area.xMin), 0, width);
        var x1 = Math.Clamp((int)MathF.Ceiling(area.xMax), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(area.yMin), 0, height);
        var y1 = Math.Clamp((int)MathF.Ceiling(area.yMax), 0, height);
        for (var y = y0; y < y1; y++)
        {
            for (var i = ((y * width) + x0) * 4 + 3; i < ((y * width) + x1) * 4; i += 4)
            {
                if (_pixels[i] != 255)
                {
                    return false;
                }
            }
        }

        return x1 > x0 && y1 > y0;
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        _pixels[i] = Color.ToByte(color.r);
        _pixels[i + 1] = Color.ToByte(color.g);
        _pixels[i + 2] = Color.ToByte(color.b);
        _pixels[i + 3] = Color.ToByte(color.a);
    }

    /// <summary>Marks the pixels changed; the next draw uploads them (a packed texture leaves its page for that).</summary>
    public void Apply()
    {
        Version++;
        AtlasPage = null;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {width}x{height} texture '{name}'.");
        }

        return ((y * width) + x) * 4;
    }
}
