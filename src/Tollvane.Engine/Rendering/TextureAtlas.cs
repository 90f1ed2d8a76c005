using Tollvane.Engine.Core;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// Packs the small textures made while a scene is built into shared pages, so that draws of different art follow
/// each other in one GPU batch. A packed texture keeps its own pixels and size (sprites, art code and tests see no
/// difference); only the backends draw it from its page. Off until a backend that batches turns it on.
/// </summary>
public static class TextureAtlas
{
    /// <summary>Width and height of a page in pixels.</summary>
    public const int PageSize = 2048;

    /// <summary>Textures with a side this long or longer stay on their own (they are few, and keep their mipmaps).</summary>
    public const int MaxPackedSide = 256;

    // Each texture's edge pixels are repeated this far around it, so bilinear filtering never reads a neighbour.
    private const int Padding = 2;

    private static readonly List<Texture> s_pending = [];
    private static readonly List<Texture> s_pages = [];

    static TextureAtlas()
    {
        Texture.Created += OnCreated;
        EngineState.AddResetHandler(Reset);
    }

    /// <summary>True while textures are gathered for packing.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The pages made so far.</summary>
    public static IReadOnlyList<Texture> Pages => s_pages;

    /// <summary>
    /// Packs the textures made since the last call into new pages (earlier pages are never changed, so nothing is
    /// uploaded twice); returns how many were packed.
    /// </summary>
    public static int Pack()
    {
        var packable = new List<Texture>(s_pending.Count);
        foreach (var texture in s_pending)
        {
            if (IsPackable(texture))
            {
                packable.Add(texture);
            }
        }

        s_pending.Clear();

        // Tallest first on shelves: simple, and close to tight for painted art of similar sizes.
        packable.Sort(static (a, b) => b.height != a.height ? b.height.CompareTo(a.height) : b.width.CompareTo(a.width));
        Texture? page = null;
        int x = 0, y = 0, shelf = 0;
        foreach (var texture in packable)
        {
            var width = texture.width + (2 * Padding);
            var height = texture.height + (2 * Padding);
            if (page is not null && x + width > PageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            if (page is null || y + height > PageSize)
            {
                page = NewPage();
                x = 0;
                y = 0;
                shelf = 0;
            }

            Place(texture, page, x + Padding, y + Padding);
            x += width;
            shelf = Math.Max(shelf, height);
        }

        return packable.Count;
    }

    /// <summary>
    /// Drops the textures gathered since the last pack: made during play, they were uploaded on their own already,
    /// and holding them until the next scene load would only keep them alive.
    /// </summary>
    public static void ForgetPending() => s_pending.Clear();

    private static bool IsPackable(Texture texture) =>
        texture.smooth && !texture.IsAtlasPage && texture.AtlasPage is null
        && texture.width < MaxPackedSide && texture.height < MaxPackedSide;

    private static Texture NewPage()
    {
        var page = new Texture(PageSize, PageSize, $"atlas-{s_pages.Count}", isAtlasPage: true);
        s_pages.Add(page);
        return page;
    }

    private static void Place(Texture texture, Texture page, int left, int top)
    {
        var from = texture.Pixels;
        var to = page.Pixels;
        var rowBytes = texture.width * 4;
        for (var row = -Padding; row < texture.height + Padding; row++)
        {
            var sourceRow = Math.Clamp(row, 0, texture.height - 1);
            var source = from.Slice(sourceRow * rowBytes, rowBytes);
            var target = ((top + row) * PageSize * 4) + (left * 4);
            source.CopyTo(to[target..]);
            for (var p = 1; p <= Padding; p++)
            {
                source[..4].CopyTo(to[(target - (p * 4))..]);
                source[^4..].CopyTo(to[(target + rowBytes + ((p - 1) * 4))..]);
            }
        }

        texture.AtlasPage = page;
        texture.AtlasX = left;
        texture.AtlasY = top;
    }

    private static void OnCreated(Texture texture)
    {
        if (Enabled && !texture.IsAtlasPage)
        {
            s_pending.Add(texture);
        }
    }

    private static void Reset()
    {
        s_pending.Clear();
        s_pages.Clear();
        Enabled = false;
    }
}
