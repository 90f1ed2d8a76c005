using Tollvane.Engine.Rendering;

namespace Tollvane.Game.Board;

/// <summary>The art behind the tables' sprite ids ("car.7", "box.shop_box"), handed to the board by the scene builder.</summary>
public interface IBoardSprites
{
    /// <summary>The sprite of an id, or null for an id that names no board art.</summary>
    Sprite? Resolve(string? id);

    /// <summary>The see-through copy of a picture left on a cell while its car is dragged away.</summary>
    Sprite? Ghost(Sprite? source);
}
