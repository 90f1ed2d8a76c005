using Tollvane.Engine.Rendering;
using Tollvane.Game.Board;

namespace Tollvane.Content.Board;

/// <summary>The board art the tiles and boxes draw their tables' sprite ids with.</summary>
public sealed class BoardSpriteSource : IBoardSprites
{
    public static BoardSpriteSource Shared { get; } = new();

    private BoardSpriteSource()
    {
    }

    public Sprite? Resolve(string? id) => BoardSprites.Resolve(id);

    public Sprite? Ghost(Sprite? source) => BoardSprites.Ghost(source);
}
