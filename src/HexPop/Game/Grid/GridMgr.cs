using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework;
using HexPop.Framework.Pool;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;

namespace HexPop.Game;

/// <summary>
/// The playing field: nine rows of six cells under this object's transform, which is what scrolls. Rows are
/// numbered upward; scrolling removes a row at one end and adds one at the other.
/// </summary>
public sealed class GridMgr : SingletonComponent<GridMgr>
{
    /// <summary>Height of one row in world units (radius times the square root of 3).</summary>
    public const float RowHeight = 0.8660254f;

    private const float ScrollTime = 0.2f;

    /// <summary>Every cell, in creation order until the rearrange booster re-sorts it.</summary>
    public List<GridItem> AllBubblePos = new(GameCont.MaxCol * GameCont.MaxRow);

    /// <summary>The lowest row number present.</summary>
    public int MinRowIndex;

    /// <summary>The highest row number present (the top row); always <see cref="MinRowIndex"/> + 8.</summary>
    public int MaxRowIndex;

    // Net number of downward scrolls; the grid's height is this times minus one row.
    private int moveIndex;
    private Tween? moveTween;
    private readonly List<GridItem> removing = new(GameCont.MaxCol);

    /// <summary>Net number of downward scrolls since start-up.</summary>
    public int MoveIndex => moveIndex;

    /// <summary>The scene object holding the walls and the top border, placed by <see cref="Init"/>.</summary>
    public SceneObject? Borders { get; private set; }

    public void Init()
    {
        EnsureBorders();
        for (var row = 0; row < GameCont.MaxRow; row++)
        {
            for (var col = 0; col < GameCont.MaxCol; col++)
            {
                var cell = TakeCell();
                if (cell == null)
                {
                    continue;
                }

                cell.SetPos(row, col, row);
                AllBubblePos.Add(cell);
            }
        }

        RefreshAroundPos();
        MinRowIndex = 0;
        MaxRowIndex = GameCont.MaxRow - 1;
        Transform.Position = Vector3.Zero;
    }

    /// <summary>The first cell at row <paramref name="x"/>, column <paramref name="y"/>, or null.</summary>
    public GridItem? GetBubblePos(int x, int y)
    {
        for (var i = 0; i < AllBubblePos.Count; i++)
        {
            var cell = AllBubblePos[i];
            if (cell.X == x && cell.Y == y)
            {
                return cell;
            }
        }

        return null;
    }

    public void RefreshAroundPos()
    {
        for (var i = 0; i < AllBubblePos.Count; i++)
        {
            AllBubblePos[i].RefreshAroundPos();
        }
    }

    /// <summary>Scrolls one row: down adds a filled top row and drops the bottom one; up does the reverse, empty.</summary>
    public void MoveGrid(bool isDown)
    {
        var removeRow = isDown ? MinRowIndex : MaxRowIndex;

        // Emptied before it is filled; the last scroll's cells stay listed until then.
        removing.Clear();
        for (var i = 0; i < AllBubblePos.Count; i++)
        {
            if (AllBubblePos[i].RowIndex == removeRow)
            {
                removing.Add(AllBubblePos[i]);
            }
        }

        for (var i = 0; i < removing.Count; i++)
        {
            var cell = removing[i];

            // Scrolled away silently: no effect, no score, no drop.
            cell.CurBubble?.DestroySelf(0f, false);
            AllBubblePos.Remove(cell);
            ObjectPool.Instance.Recycle(cell.SceneObject, true);
        }

        var newRow = isDown ? MaxRowIndex + 1 : MinRowIndex - 1;
        for (var col = 0; col < GameCont.MaxCol; col++)
        {
            var cell = TakeCell();
            if (cell == null)
            {
                continue;
            }

            cell.SetPos(newRow, col, newRow);
            AllBubblePos.Add(cell);
            if (isDown)
            {
                // Drawn before the lists are rebuilt, so the draw sees the neighbour list of the cell's last use.
                var bubbles = BubbleMgr.Instance;
                var bubble = bubbles.Spawn(bubbles.GetRandomNum(cell), cell);
                bubbles.AddBubble(bubble);
            }
        }

        var step = isDown ? 1 : -1;
        MinRowIndex += step;
        MaxRowIndex += step;
        moveIndex += step;
        RefreshAroundPos();
        BubbleMgr.Instance.CheckConnect();

        // A second scroll right behind the first carries on from wherever the first has got to.
        moveTween?.Kill();
        moveTween = Transform.DoMove(new Vector3(0f, moveIndex * -RowHeight, 0f), ScrollTime);
    }

    /// <summary>The grid's resting height once its scroll animation has finished.</summary>
    public float TargetHeight => moveIndex * -RowHeight;

    private GridItem? TakeCell()
    {
        var obj = ObjectPool.Instance.Get(string.Empty, GameTemplates.Grid, Transform, false);
        if (obj == null)
        {
            // The loader has logged the missing template.
            return null;
        }

        var cell = obj.GetOrAddComponent<GridItem>();
        cell.Init();
        return cell;
    }

    /// <summary>
    /// The walls and the top border are part of the field's scene; a scene built without them gets them here,
    /// so the aiming always has something to bounce off and stop at.
    /// </summary>
    private void EnsureBorders()
    {
        if (SceneObject.IsAlive(Borders))
        {
            return;
        }

        Borders = SceneObject.Find(GameTemplates.BorderObjectName);
        if (Borders != null)
        {
            return;
        }

        var template = LocalAssetMgr.Instance.Load_Mold(GameTemplates.Border);
        if (template == null)
        {
            return;
        }

        Borders = template.Instantiate();
        Borders.Name = GameTemplates.BorderObjectName;
    }
}
