using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;

namespace Tollvane.Content.Board;

/// <summary>Fits the garage floor to the board's active rows, so it grows with the player level as the grid does.</summary>
public sealed class YardView : Behaviour
{
    public SpriteRenderer? floor;

    private int _rows;

    protected override void LateUpdate()
    {
        var board = GameManager.Instance;
        if (board is null || floor is null || board._Row == _rows || board._Row < 1)
        {
            return;
        }

        _rows = board._Row;
        floor.sprite = BoardArt.Yard(_rows);
        floor.transform.position = new System.Numerics.Vector3(0f, board._DefaultPosition.Y, 0f);
    }
}
