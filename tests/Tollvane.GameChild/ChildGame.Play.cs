using System.Numerics;
using Tollvane.Game.Board;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.State;

namespace Tollvane.GameChild;

internal sealed partial class ChildGame
{
    /// <summary>Buys two cars in the shop, opens their crates and merges them into one of level 2.</summary>
    public void BuyAndMerge()
    {
        Buy();
        Buy();
        var ones = Cars().Where(c => c.Level == 1).Take(2).ToArray();
        Host.Drag(Cell(ones[0].X, ones[0].Y), Cell(ones[1].X, ones[1].Y), 6);
        Host.Release();
        Until(() => Cars().Any(c => c.Level == 2) && Board.CanCommitBoard, "the merge", paced: false);
        Host.RunFor(1.5);
    }

    /// <summary>Every car on the board as (column, row, level); boxes and empty cells left out.</summary>
    public (int X, int Y, int Level)[] Cars()
    {
        var cars = new List<(int, int, int)>();
        var cells = Board._ItemNode;
        for (var x = 0; x < cells.Length; x++)
        {
            for (var y = 0; y < cells[x].Length; y++)
            {
                if (cells[x][y] is BasePlaneComponent car)
                {
                    cars.Add((x, y, car.GetLevel()));
                }
            }
        }

        return [.. cars];
    }

    private void Buy()
    {
        PlayerData.Coins = 1e6;
        PlayerData.SaveCoins();
        var shop = ShopManager.Instance!;
        shop.EnableItemShop();
        var before = Cars().Length;
        shop.cat_shop_view!.InteractBuyItems();
        shop.DisableHud();

        // The car comes in a crate that lands on a free cell; a tap opens it.
        Until(() => Crate() is { IsReady: true }, "the crate of the bought car", paced: false);
        var crate = Crate()!;
        Host.Tap(Cell(crate._XColumn, crate._YRow));
        Until(() => Cars().Length > before && Board.CanCommitBoard, "the bought car", paced: false);
    }

    private BoxBehaviour? Crate()
    {
        var cells = Board._ItemNode;
        for (var x = 0; x < cells.Length; x++)
        {
            for (var y = 0; y < cells[x].Length; y++)
            {
                if (cells[x][y] is BoxBehaviour box)
                {
                    return box;
                }
            }
        }

        return null;
    }

    private Vector3 Cell(int x, int y)
    {
        var saved = Board._SetPosition;
        var position = Board.GetPositionWithIndex(x, y);
        Board._SetPosition = saved;
        return position;
    }
}
