namespace Tollvane.Engine.UI;

/// <summary>How an image covers its rect.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Nine slices: the sprite's border corners keep their size, the edges and the middle stretch.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.fillAmount"/> of the sprite is shown, by <see cref="Image.fillMethod"/>.</summary>
    Filled,
}
