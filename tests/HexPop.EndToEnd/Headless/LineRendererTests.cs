/*
 * Checks a LineRenderer's point list, its local-to-world conversion and its width and colour
 * gradients. A World is built first although nothing reads it afterwards, because scene objects
 * are created without naming one. No step is run, so the results come straight from the setters
 * and getters.
 */
using System.Numerics;
using HexPop.Runtime;

namespace HexPop.EndToEnd.Headless;

public sealed class LineRendererTests
{
    [Fact]
    public void Points_copy_in_and_local_points_follow_the_transform()
    {
        _ = new World();
        var obj = new SceneObject("line");
        obj.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        var line = obj.AddComponent<LineRenderer>();
        var source = new List<Vector3> { Vector3.Zero, new(0f, 2f, 0f), new(1f, 3f, 0f) };

        line.SetPositions(source);
        source.Clear();

        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(0f, 2f, 0f), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        // Local points are offset by the transform: (0, 2, 0) plus (1, 1, 0) gives (1, 3, 0).
        Assert.Equal(new Vector3(1f, 3f, 0f), line.GetWorldPosition(1));

        line.PositionCount = 1;
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        // Growing again must yield a zero point, not the (0, 2, 0) dropped by shrinking.
        line.PositionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end()
    {
        _ = new World();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.StartWidth = 0.2f;
        line.EndWidth = 0.1f;
        line.StartColor = Color.White;
        line.EndColor = Color.White.WithAlpha(0f);

        Assert.Equal(0.15f, line.WidthAt(0.5f), 0.0001f);
        Assert.Equal(0.5f, line.ColorAt(0.5f).A, 0.0001f);
        // Positions past the end clamp to 1, so 2 gives the end width.
        Assert.Equal(0.1f, line.WidthAt(2f), 0.0001f);

        line.Color = Color.Red;
        Assert.Equal(Color.Red, line.EndColor);
    }
}
