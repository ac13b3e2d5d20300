using System.Numerics;
using HexPop.Game.Views;
using HexPop.Runtime.Physics;

namespace HexPop.Game;

/// <summary>
/// Where a traced shot comes to rest: an empty cell next to the bubble or top border its path met.
/// </summary>
/// <remarks>
/// The ray cast back from the hit along the way the shot came usually meets that cell first. It does not when
/// the path ran through the half-cell gap beside a wall (the walls touch only alternate rows): the way back
/// then leaves through the wall and meets no cell, or a cell that touches nothing the shot met. Then the empty
/// cell next to what was hit whose centre lies nearest the path's last segment is taken, nearness to the hit
/// point breaking ties, which is where a bubble sliding along that path would settle. The cell the path
/// crossed last competes with them when it touches a bubble next to the one hit: that is the mouth of the
/// wall's gap the path slipped through, and often the only cell a shot can reach without passing through
/// bubbles (a bubble met through a gap may have every neighbour taken).
/// </remarks>
public static class ShotLanding
{
    /// <summary>Longest backward ray, in world units.</summary>
    public const float RayLength = 100f;

    /// <summary>
    /// How far from where the top border was met a cell still counts as under it: the top-row cells beside the
    /// hit, and the cell in a wall's corner gap below the top row.
    /// </summary>
    private const float TopBorderReach = 3f * GameCont.BubbleRadius;

    /// <summary>Distances closer than this are a tie.</summary>
    private const float TieTolerance = 1e-4f;

    /// <summary>The first empty cell met by a ray from <paramref name="start"/> along <paramref name="dir"/>, or null.</summary>
    public static GridItem? CastBack(Vector2 start, Vector2 dir)
    {
        var hit = Physics2D.Raycast(start, dir, RayLength, GameCont.GridLayer);
        return hit.Hit ? hit.Collider!.SceneObject.GetComponent<GridItem>() : null;
    }

    /// <summary>
    /// The cell a shot rests in after its last segment, from <paramref name="segmentStart"/> along
    /// <paramref name="dir"/>, met <paramref name="hit"/> (a placed bubble, or the top border when
    /// <paramref name="topBorder"/>); <paramref name="incomingDir"/> is the direction of the segment before a
    /// bounce off a wall at <paramref name="segmentStart"/>, zero without one. Null when no cell next to what
    /// was met is free.
    /// </summary>
    public static GridItem? Find(in RaycastHit2D hit, bool topBorder, Vector2 segmentStart, Vector2 dir, Vector2 incomingDir)
    {
        var hitCell = topBorder ? null : HitCell(hit);

        // The way back leaves the field through the wall it bounced off; before the bounce it came through cells.
        var back = CastBack(hit.Point, -dir);
        if (back == null && incomingDir != Vector2.Zero)
        {
            back = CastBack(segmentStart, -incomingDir);
        }

        if (back != null && IsNextTo(back, hitCell, hit.Point))
        {
            return back;
        }

        if (topBorder)
        {
            return Nearest(GridMgr.Instance.AllBubblePos, null, null, hit.Point, segmentStart);
        }

        if (hitCell == null)
        {
            return null;
        }

        // The cell the path crossed last, at the mouth of the wall's gap it slipped through, is where the shot
        // stops if it lies nearer the path than any free neighbour: reaching those would pass through bubbles.
        var gapMouth = back != null && IsAtGapMouth(back, hitCell) ? back : null;
        return Nearest(hitCell.AroundPos, hitCell, gapMouth, hit.Point, segmentStart);
    }

    /// <summary>Whether the empty <paramref name="cell"/> touches a bubble that sits next to <paramref name="hitCell"/>.</summary>
    public static bool IsAtGapMouth(GridItem cell, GridItem hitCell)
    {
        if (cell.CurBubble != null)
        {
            return false;
        }

        var around = cell.AroundPos;
        for (var i = 0; i < around.Count; i++)
        {
            if (around[i].CurBubble != null && hitCell.AroundPos.Contains(around[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether an empty cell lies next to what was met: a neighbour of <paramref name="hitCell"/>, or with no
    /// cell (the top border), a top-row cell near the hit point or a corner cell hanging from a top-row bubble.
    /// </summary>
    public static bool IsNextTo(GridItem cell, GridItem? hitCell, Vector2 hitPoint)
    {
        if (cell.CurBubble != null)
        {
            return false;
        }

        if (hitCell != null)
        {
            return hitCell.AroundPos.Contains(cell);
        }

        var centre = cell.Transform.Position;
        if (Vector2.Distance(new Vector2(centre.X, centre.Y), hitPoint) > TopBorderReach)
        {
            return false;
        }

        var top = GridMgr.Instance.MaxRowIndex;
        if (cell.RowIndex == top)
        {
            return true;
        }

        var around = cell.AroundPos;
        for (var i = 0; i < around.Count; i++)
        {
            if (around[i].RowIndex == top && around[i].CurBubble != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The grid cell of the bubble whose collider was hit, or null.</summary>
    private static GridItem? HitCell(in RaycastHit2D hit) =>
        hit.Collider?.SceneObject.GetComponent<BubbleEntity>()?.CurBubble?.Pos;

    /// <summary>
    /// Among <paramref name="cells"/> next to what was met, and <paramref name="extra"/> when given, the one
    /// whose centre is nearest the segment, then nearest the hit point.
    /// </summary>
    private static GridItem? Nearest(List<GridItem> cells, GridItem? hitCell, GridItem? extra, Vector2 hitPoint, Vector2 segmentStart)
    {
        GridItem? best = null;
        var bestToPath = float.PositiveInfinity;
        var bestToHit = float.PositiveInfinity;
        for (var i = 0; i <= cells.Count; i++)
        {
            var cell = i < cells.Count ? cells[i] : extra;
            if (cell == null || (i < cells.Count && !IsNextTo(cell, hitCell, hitPoint)))
            {
                continue;
            }

            var position = cell.Transform.Position;
            var centre = new Vector2(position.X, position.Y);
            var toPath = DistanceToSegment(centre, segmentStart, hitPoint);
            var toHit = Vector2.Distance(centre, hitPoint);
            var closer = toPath < bestToPath - TieTolerance
                || (toPath <= bestToPath + TieTolerance && toHit < bestToHit);
            if (closer)
            {
                best = cell;
                bestToPath = toPath;
                bestToHit = toHit;
            }
        }

        return best;
    }

    private static float DistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSq = ab.LengthSquared();
        var t = lengthSq < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / lengthSq, 0f, 1f);
        return Vector2.Distance(point, a + (t * ab));
    }
}
