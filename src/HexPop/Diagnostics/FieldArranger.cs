using System.Numerics;
using HexPop.Game;

namespace HexPop.Diagnostics;

/// <summary>Sets the field up through the game's own managers, as a level could leave it.</summary>
internal static class FieldArranger
{
    /// <summary>Column used by the merge chain, away from the walls.</summary>
    public const int ChainColumn = 2;

    /// <summary>Exponents hanging below the top row, top first: a shot of the last one merges up all six.</summary>
    private static readonly int[] ChainNumbers = { 8, 7, 6, 5, 4, 3 };

    private static readonly List<Bubble> Removing = new(GameCont.MaxCol * GameCont.MaxRow);

    /// <summary>Every cell taken by a large number (thousands to billions), no two neighbours in a row alike.</summary>
    public static void FillWithLargeNumbers()
    {
        Clear();
        var grid = GridMgr.Instance;
        for (var row = grid.MinRowIndex + 1; row <= grid.MaxRowIndex; row++)
        {
            for (var col = 0; col < GameCont.MaxCol; col++)
            {
                Place(row, col, LargeNumber(row, col));
            }
        }

        BubbleMgr.Instance.CheckConnect();
    }

    /// <summary>
    /// The upper rows full of large numbers with the chain column hanging in them from the top row, and a
    /// ready bubble that starts the chain; returns the empty cell under the column, where the shot lands.
    /// Bubbles already where the arrangement wants them stay: only what the last chain changed is put back,
    /// since rebuilding the whole field every shot would give the frames after it a field's worth of
    /// drawing that no player's shot causes.
    /// </summary>
    public static GridItem? ArrangeChain()
    {
        var grid = GridMgr.Instance;
        var top = grid.MaxRowIndex;
        var bottom = top - ChainNumbers.Length;
        Removing.Clear();
        foreach (var b in BubbleMgr.Instance.AllBubbleList)
        {
            if (b.Pos is not { } at || at.X < bottom || at.X > top || b.NumIndex != ChainArrangement(at.X, at.Y, top))
            {
                Removing.Add(b);
            }
        }

        foreach (var b in Removing)
        {
            b.DestroySelf(0f, false);
        }

        Removing.Clear();
        for (var row = top; row >= bottom; row--)
        {
            for (var col = 0; col < GameCont.MaxCol; col++)
            {
                Place(row, col, ChainArrangement(row, col, top));
            }
        }

        var mgr = BubbleMgr.Instance;
        mgr.FireBubble?.DestroySelf(0f, false);
        var ready = new Bubble(ChainNumbers[^1]);
        ready.Entity!.Trans.Position = GameCont.FirePos;
        mgr.FireBubble = ready;
        mgr.CheckConnect();

        // A level-up in the middle of the chains would turn this state into the level-up window's.
        GameMgr.Instance.MergeCountCurLevel = 0;
        return grid.GetBubblePos(bottom - 1, ChainColumn);
    }

    /// <summary>The number the chain's arrangement puts at a cell of its rows.</summary>
    private static int ChainArrangement(int row, int col, int top) =>
        col == ChainColumn && row < top ? ChainNumbers[top - 1 - row] : LargeNumber(row, col);

    /// <summary>The straight path from the shooter to <paramref name="cell"/>, as the aiming traces it.</summary>
    public static List<Vector3> PathTo(GridItem cell) => new() { GameCont.FirePos, cell.Transform.Position };

    /// <summary>Thousands to billions, never equal to a neighbour in the same row or the chain's numbers.</summary>
    private static int LargeNumber(int row, int col) => 10 + (((row * 7) + (col * 3)) % 29);

    private static void Clear()
    {
        Removing.Clear();
        Removing.AddRange(BubbleMgr.Instance.AllBubbleList);
        foreach (var b in Removing)
        {
            b.DestroySelf(0f, false);
        }

        Removing.Clear();
    }

    private static void Place(int row, int col, int num)
    {
        var cell = GridMgr.Instance.GetBubblePos(row, col);
        if (cell is { CurBubble: null })
        {
            BubbleMgr.Instance.AddBubble(new Bubble(num, cell));
        }
    }
}
