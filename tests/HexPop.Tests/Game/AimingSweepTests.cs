using System.Numerics;
using HexPop.Game;
using HexPop.Game.Views;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.Physics;
using Xunit.Abstractions;

namespace HexPop.Tests.Game;

/// <summary>
/// The real aiming swept every half degree across the valid cone over many fields: every direction whose path
/// meets a bubble (straight or after the one bounce) or the top border must mark an empty cell next to what it
/// met, and every other direction must mark nothing.
/// </summary>
public sealed class AimingSweepTests : GameTest
{
    private const double SweepStep = 0.5;

    /// <summary>A cell under the top border counts as next to it within a cell and a half of the hit point.</summary>
    private const float TopBorderReach = 3f * GameCont.BubbleRadius;

    /// <summary>A gap's mouth lies within two cells of where the bubble beyond it was met.</summary>
    private const float GapMouthReach = 4f * GameCont.BubbleRadius;

    private readonly ITestOutputHelper output;

    public AimingSweepTests(ITestOutputHelper output)
    {
        this.output = output;
        StartPlaying();
    }

    /// <summary>What the shot's path meets under the angle and one-bounce rules, told from the colliders alone.</summary>
    private enum Meets
    {
        Nothing,
        Bubble,
        BubbleAfterRightWall,
        BubbleAfterLeftWall,
        TopBorder,
        TopBorderAfterWall,
    }

    public static TheoryData<int> PlayedSeeds() => Seeds(0, 12);

    public static TheoryData<int> RandomSeeds() => Seeds(100, 28);

    /// <summary>
    /// The game's dealt field, then as many shots as the seed at random attached cells, with the game's own
    /// merges, drops and scrolls (seed 0 is the field as dealt).
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayedSeeds))]
    public void Played_fields_fire_in_every_allowed_direction(int seed)
    {
        GameRandom.SetSeed(seed);
        var random = new Random(seed);
        for (var shot = 0; shot < seed; shot++)
        {
            if (Levels.CurLevelState != EnumLevelState.Start)
            {
                StartPlaying();
            }

            var cell = RandomAttachedCell(random);
            if (cell == null)
            {
                break;
            }

            FireAt(cell);
            WaitForShooter();
        }

        Step(30); // a scroll the last shot started comes to rest
        StartPlaying();
        AssertSweepFiresEverywhereAllowed("played " + seed);
    }

    /// <summary>Random fields hanging from the top, with gaps beside the walls, on either row parity.</summary>
    [Theory]
    [MemberData(nameof(RandomSeeds))]
    public void Random_fields_with_gaps_by_the_walls_fire_in_every_allowed_direction(int seed)
    {
        var random = new Random(seed);
        ClearField();
        if (seed % 2 == 1)
        {
            // An odd number of scrolls turns the top row odd, which moves the wall gaps to the other rows.
            Grid.MoveGrid(false);
            Step(30);
        }

        FillHangingField(random);
        AssertSweepFiresEverywhereAllowed("random " + seed);
    }

    private static TheoryData<int> Seeds(int first, int count)
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < count; i++)
        {
            data.Add(first + i);
        }

        return data;
    }

    /// <summary>An empty cell a shot could stick to (top row or next to a bubble), chosen at random; null if none.</summary>
    private static GridItem? RandomAttachedCell(Random random)
    {
        var candidates = new List<GridItem>();
        foreach (var cell in Grid.AllBubblePos)
        {
            if (cell.CurBubble == null && cell.RowIndex > Grid.MinRowIndex + 1
                && (cell.RowIndex == Grid.MaxRowIndex || cell.AroundPos.Exists(n => n.CurBubble != null)))
            {
                candidates.Add(cell);
            }
        }

        return candidates.Count == 0 ? null : candidates[random.Next(candidates.Count)];
    }

    /// <summary>
    /// Fills from the top row down: each cell joins with some chance when it hangs from a bubble above it (or is
    /// in the top row); the cells beside the walls are often left empty. Numbers never repeat, so nothing merges.
    /// </summary>
    private static void FillHangingField(Random random)
    {
        var fill = 0.45 + (random.NextDouble() * 0.45);
        var depth = 3 + random.Next(5);
        var num = 20;
        for (var row = Grid.MaxRowIndex; row > Grid.MaxRowIndex - depth; row--)
        {
            var clearLeft = random.NextDouble() < 0.5;
            var clearRight = random.NextDouble() < 0.5;
            for (var col = 0; col < GameCont.MaxCol; col++)
            {
                if ((col == 0 && clearLeft) || (col == GameCont.MaxCol - 1 && clearRight) || random.NextDouble() >= fill)
                {
                    continue;
                }

                var cell = Cell(row, col);
                var hangs = row == Grid.MaxRowIndex || cell.AroundPos.Exists(n => n.RowIndex > row && n.CurBubble != null);
                if (hangs)
                {
                    Place(row, col, num++);
                }
            }
        }
    }

    private void AssertSweepFiresEverywhereAllowed(string field)
    {
        var allowed = new int[6];
        var rejected = new int[6];
        var wrongCells = new List<string>();
        var falseTargets = 0;
        var directions = 0;
        PressAt(GameCont.ValidAngle + SweepStep);
        Assert.True(Aim.IsPress);
        for (var degrees = GameCont.ValidAngle + SweepStep; degrees < 180 - GameCont.ValidAngle; degrees += SweepStep)
        {
            Finger(Towards(degrees), true);
            Step();
            directions++;
            var meets = TraceByTheRules(out var hit, out var hitPoint);
            var target = Aim.TargetGrid;
            if (meets == Meets.Nothing)
            {
                if (target != null || Aim.IsLineShown)
                {
                    falseTargets++;
                }

                continue;
            }

            allowed[(int)meets]++;
            if (target == null || !Aim.IsLineShown)
            {
                rejected[(int)meets]++;
                continue;
            }

            var expectedPoints = meets is Meets.Bubble or Meets.TopBorder ? 2 : 3;
            if (target.CurBubble != null || !IsNextTo(target, meets, hit!, hitPoint) || Aim.LinePosList.Count != expectedPoints)
            {
                wrongCells.Add(degrees + " deg: " + meets + " -> cell " + target.X + "," + target.Y);
            }
        }

        Release();
        var totalAllowed = 0;
        var totalRejected = 0;
        for (var i = 1; i < allowed.Length; i++)
        {
            totalAllowed += allowed[i];
            totalRejected += rejected[i];
        }

        output.WriteLine(field + ": " + directions + " directions, " + totalAllowed + " meet a bubble or the top border, "
            + totalRejected + " rejected; " + falseTargets + " marked where nothing is met; " + wrongCells.Count + " wrong cells");
        for (var i = 1; i < allowed.Length; i++)
        {
            output.WriteLine("  " + (Meets)i + ": " + rejected[i] + " of " + allowed[i] + " rejected");
        }

        foreach (var line in wrongCells)
        {
            output.WriteLine("  wrong: " + line);
        }

        Assert.True(totalAllowed > 0, "the sweep met nothing at all");
        Assert.Equal(0, totalRejected);
        Assert.Equal(0, falseTargets);
        Assert.Empty(wrongCells);
    }

    /// <summary>
    /// Next to a bubble: one of its cell's neighbours, or the mouth of the wall's gap the path slipped through,
    /// against a bubble next to it. Next to the top border: a top-row cell, or a cell in the wall's corner gap
    /// under it that hangs from a top-row bubble, close to where the border was met.
    /// </summary>
    private static bool IsNextTo(GridItem target, Meets meets, Collider2D hit, Vector2 hitPoint)
    {
        var position = target.Transform.Position;
        var toHit = Vector2.Distance(new Vector2(position.X, position.Y), hitPoint);
        if (meets is Meets.TopBorder or Meets.TopBorderAfterWall)
        {
            var hangs = target.RowIndex == Grid.MaxRowIndex
                || target.AroundPos.Exists(n => n.RowIndex == Grid.MaxRowIndex && n.CurBubble != null);
            return toHit <= TopBorderReach && hangs;
        }

        var cell = hit.SceneObject.GetComponent<BubbleEntity>()?.CurBubble?.Pos;
        return cell != null && (cell.AroundPos.Contains(target)
            || (toHit <= GapMouthReach && target.AroundPos.Exists(n => n.CurBubble != null && cell.AroundPos.Contains(n))));
    }

    /// <summary>
    /// The pointer's direction traced from the shooter by the aiming's rules, with the physics alone: a bubble,
    /// else the top border, else a side wall and then, flipped once, a bubble or the top border.
    /// </summary>
    private Meets TraceByTheRules(out Collider2D? hitCollider, out Vector2 hitPoint)
    {
        var world = Camera.ScreenToWorldPoint(Input.MousePosition);
        var origin = new Vector2(GameCont.FirePos.X, GameCont.FirePos.Y);
        var dir = new Vector2(world.X, world.Y) - origin;
        hitCollider = null;
        hitPoint = default;
        var hit = Physics2D.Raycast(origin, dir, 100f, GameCont.BallLayer);
        var meets = Meets.Bubble;
        if (!hit.Hit)
        {
            hit = Physics2D.Raycast(origin, dir, 100f, GameCont.BorderLayer);
            if (!hit.Hit)
            {
                return Meets.Nothing;
            }

            meets = Meets.TopBorder;
            if (hit.Collider!.SceneObject.Tag != InputMgr.TopBorderTag)
            {
                var wall = hit.Point;
                var flipped = new Vector2(-dir.X, dir.Y);
                meets = dir.X > 0 ? Meets.BubbleAfterRightWall : Meets.BubbleAfterLeftWall;
                hit = Physics2D.Raycast(wall, flipped, 100f, GameCont.BallLayer);
                if (!hit.Hit)
                {
                    hit = Physics2D.Raycast(wall + (0.2f * Vector2.Normalize(flipped)), flipped, 100f, GameCont.BorderLayer);
                    if (!hit.Hit || hit.Collider!.SceneObject.Tag != InputMgr.TopBorderTag)
                    {
                        return Meets.Nothing;
                    }

                    meets = Meets.TopBorderAfterWall;
                }
            }
        }

        hitCollider = hit.Collider;
        hitPoint = hit.Point;
        return meets;
    }
}
