using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework;
using HexPop.Framework.Bus;
using HexPop.Framework.Pool;
using HexPop.Framework.Tables;
using HexPop.Runtime;
using HexPop.Runtime.Physics;

namespace HexPop.Game;

/// <summary>
/// Turns the finger into a shot. While it is down the aim is traced every frame from the shooter with at most
/// one bounce off a side wall, the empty cell the bubble would come to rest in is marked, and the aim line is
/// drawn; releasing over a marked cell fires at it.
/// </summary>
/// <remarks>
/// The target is an empty cell next to the bubble or top border the path met (see <see cref="ShotLanding"/>):
/// the one a ray cast back along the way the shot came meets first, or, where that ray slips through the gap
/// beside a wall, the free neighbour nearest the path. A ray that starts inside an empty cell reports that
/// cell at distance 0, which is the cell wanted.
/// </remarks>
public sealed class InputMgr : Singleton<InputMgr>
{
    public const string TopBorderTag = "TopBorder";

    /// <summary>Longest ray of the aim trace, in world units.</summary>
    private const float RayLength = ShotLanding.RayLength;

    /// <summary>How far from the wall the bounced ray looks for the top border, so it does not report the wall it starts on.</summary>
    private const float BounceClearance = 0.2f;

    private readonly List<Vector3> linePosList = new(3);
    private Camera? mainCamera;
    private bool isPress;
    private GridItem? targetGrid;
    private LineRenderer? line;
    private BroadcastCallBack? onLevelStateChange;

    /// <summary>The finger is down and aiming is active.</summary>
    public bool IsPress => isPress;

    /// <summary>The marked target cell, or null.</summary>
    public GridItem? TargetGrid => targetGrid;

    /// <summary>The aim line's points of the last traced frame (the shooter, the first hit, after a bounce the second).</summary>
    public IReadOnlyList<Vector3> LinePosList => linePosList;

    public LineRenderer? Line => line;

    /// <summary>True while the aim line is on screen.</summary>
    public bool IsLineShown => line != null && line.SceneObject.ActiveSelf;

    public void Init()
    {
        mainCamera = GameMgr.MainCamera;
        var obj = ObjectPool.Instance.Get(string.Empty, GameTemplates.Line, false);
        line = obj?.GetComponent<LineRenderer>();
        HideLine();
        onLevelStateChange ??= OnLevelStateChange;
        Send.RegisterMsg(SendType.LevelStateChange, onLevelStateChange);
    }

    /// <summary>Degrees inside the valid cone that a press beyond its edge is brought to.</summary>
    public const float EdgeMargin = 0.5f;

    /// <summary>A valid aim lies strictly between 25 and 155 degrees from the +x axis.</summary>
    public static bool IsValidAngle(float angle) => angle > GameCont.ValidAngle && angle < 180 - GameCont.ValidAngle;

    /// <summary>
    /// The aim for a pointer in direction <paramref name="dir"/> from the shooter: a press above the shooter but
    /// flatter than the lowest allowed angle aims along that edge, so it still shows a line and fires; a press
    /// level with or below the shooter is no aim (false).
    /// </summary>
    public static bool AimFor(ref Vector3 dir, out float angle)
    {
        angle = AngleFromRight(dir);
        if (IsValidAngle(angle))
        {
            return true;
        }

        var length = dir.Length();
        if (dir.Y <= 0f || length < 1e-6f)
        {
            return false;
        }

        angle = Math.Clamp(angle, GameCont.ValidAngle + EdgeMargin, 180f - GameCont.ValidAngle - EdgeMargin);
        var rad = angle * (MathF.PI / 180f);
        dir = new Vector3(MathF.Cos(rad) * length, MathF.Sin(rad) * length, 0f);
        return true;
    }

    /// <summary>Unsigned angle in degrees (0 to 180) between the +x axis and <paramref name="dir"/>; 0 for a zero vector.</summary>
    public static float AngleFromRight(Vector3 dir)
    {
        var length = dir.Length();
        if (length < 1e-6f)
        {
            return 0f;
        }

        var cos = Math.Clamp(dir.X / length, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    public void Tick()
    {
        if (!isPress || !BubbleMgr.CanFire || GameMgr.Instance.CurLevelState != EnumLevelState.Start)
        {
            return;
        }

        linePosList.Clear();
        linePosList.Add(GameCont.FirePos);
        if (!Component.IsAlive(mainCamera))
        {
            mainCamera = GameMgr.MainCamera;
        }

        var valid = false;
        if (mainCamera != null)
        {
            var world = mainCamera.ScreenToWorldPoint(HexPop.Runtime.Input.Input.MousePosition);
            var dir = new Vector3(world.X, world.Y, 0f) - GameCont.FirePos;
            valid = AimFor(ref dir, out _) && Trace(dir);
        }

        if (!valid)
        {
            ChangeTarget(null);
            HideLine();
            return;
        }

        ShowLine();
    }

    /// <summary>The ready bubble's colour, the bomb colour when a bomb is loaded; white with no ready bubble.</summary>
    public static Color ReadyBubbleColor()
    {
        var ready = BubbleMgr.Instance.FireBubble;
        return ready == null ? Color.White : ready.IsBoom ? GameCont.BoomColor : RefBubble.GetColor(ready.NumIndex);
    }

    /// <summary>The finger went down on the input area: aiming starts if the shooter is ready.</summary>
    public void OnPointerDown()
    {
        if (!BubbleMgr.CanFire)
        {
            return;
        }

        isPress = true;
        HideLine();
    }

    /// <summary>The finger was lifted: fires at the marked cell, if any.</summary>
    public void OnPointerUp()
    {
        isPress = false;
        HideLine();
        if (targetGrid != null)
        {
            BubbleMgr.Instance.Fire(targetGrid, linePosList);
            ChangeTarget(null);
        }
    }

    public void OnLevelStateChange(object[] args)
    {
        if (args.Length > 0 && args[0] is EnumLevelState state && state == EnumLevelState.Start)
        {
            return;
        }

        isPress = false;
        ChangeTarget(null);
        HideLine();
    }

    public void ChangeTarget(GridItem? newTarget)
    {
        if (newTarget == targetGrid)
        {
            return;
        }

        targetGrid?.CloseLight();
        targetGrid = newTarget;
        targetGrid?.HighLight();
    }

    /// <summary>Casts back from <paramref name="startPos"/> along <paramref name="dir"/> against empty cells and marks the first one met.</summary>
    public bool GetTargetGrid(Vector3 startPos, Vector3 dir)
    {
        var cell = ShotLanding.CastBack(new Vector2(startPos.X, startPos.Y), new Vector2(dir.X, dir.Y));
        if (cell == null)
        {
            return false;
        }

        ChangeTarget(cell);
        return true;
    }

    /// <summary>Traces the aim; fills the line's points and marks the target. False when the aim is invalid.</summary>
    private bool Trace(Vector3 dir)
    {
        var origin = new Vector2(GameCont.FirePos.X, GameCont.FirePos.Y);
        var dir2 = new Vector2(dir.X, dir.Y);
        var segmentStart = origin;
        var searchDir = dir2;
        var incomingDir = Vector2.Zero;
        var topBorder = false;
        var hit = Physics2D.Raycast(origin, dir2, RayLength, GameCont.BallLayer);
        if (!hit.Hit)
        {
            hit = Physics2D.Raycast(origin, dir2, RayLength, GameCont.BorderLayer);
            if (!hit.Hit)
            {
                return false;
            }

            topBorder = IsTopBorder(hit);
            if (!topBorder)
            {
                // A side wall: one bounce. Both walls stand upright, so either one's reflection flips x.
                segmentStart = hit.Point;
                incomingDir = dir2;
                linePosList.Add(new Vector3(segmentStart, 0f));
                searchDir = new Vector2(-dir2.X, dir2.Y);
                hit = Physics2D.Raycast(segmentStart, searchDir, RayLength, GameCont.BallLayer);
                if (!hit.Hit)
                {
                    hit = Physics2D.Raycast(segmentStart + (BounceClearance * Vector2.Normalize(searchDir)), searchDir, RayLength, GameCont.BorderLayer);
                    if (!hit.Hit || !IsTopBorder(hit))
                    {
                        // The other wall, or nothing: a second bounce is never traced.
                        return false;
                    }

                    topBorder = true;
                }
            }
        }

        linePosList.Add(new Vector3(hit.Point, 0f));
        ChangeTarget(ShotLanding.Find(hit, topBorder, segmentStart, searchDir, incomingDir));
        return targetGrid != null;
    }

    private static bool IsTopBorder(in RaycastHit2D hit) => hit.Collider!.SceneObject.Tag == TopBorderTag;

    private void HideLine() => line?.SceneObject.SetActive(false);

    /// <summary>
    /// Draws the traced path in the ready bubble's colour, keeping the template's fade, from the bubble's edge
    /// rather than over its number. Only the drawn start moves: the points handed to the shot stay as traced.
    /// </summary>
    private void ShowLine()
    {
        if (line == null)
        {
            return;
        }

        var color = ReadyBubbleColor();
        line.StartColor = color.WithAlpha(line.StartColor.A);
        line.EndColor = color.WithAlpha(line.EndColor.A);
        line.SceneObject.SetActive(true);
        line.SetPositions(linePosList);
        var start = linePosList[0];
        var first = linePosList[1] - start;
        var length = first.Length();
        if (length > 1e-6f)
        {
            line.SetPosition(0, start + (first * (MathF.Min(GameCont.BubbleRadius, length) / length)));
        }
    }
}
