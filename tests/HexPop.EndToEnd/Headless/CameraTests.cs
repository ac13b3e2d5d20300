/*
 * Checks the orthographic camera's conversions between world units, screen points and canvas
 * pixels, and the choice of the main camera. The expected numbers follow from a 720 by 1280
 * canvas. Screen points count y upwards from the bottom left, while canvas rows count down from
 * the top. MakeCamera starts a new world for each camera, and objects created afterwards join that
 * world.
 */
using System.Numerics;
using HexPop.Runtime;

namespace HexPop.EndToEnd.Headless;

public sealed class CameraTests
{
    private static Camera MakeCamera(Vector3 position)
    {
        _ = new World();
        var obj = new SceneObject("Main Camera");
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void The_field_lands_where_the_layout_expects_it()
    {
        var camera = MakeCamera(new Vector3(2.25f, 2.45f, -10f));

        // The shooter at y -1.5 sits near canvas row 1015 (rows counted from the top).
        var shooter = camera.WorldToCanvasPixel(new Vector3(2.25f, -1.5f, 0f));
        Assert.Equal(360f, shooter.X, 0.5f);
        // The shooter is 3.95 units below the camera's centre, so at 95 pixels a unit its row is
        // 640 + 375.25 = 1015.25.
        Assert.Equal(1015f, shooter.Y, 1f);
        Assert.Equal(95f, camera.PixelsPerUnit, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(720f, 1280f)]
    [InlineData(123.5f, 987.25f)]
    public void Screen_and_world_points_round_trip(float x, float y)
    {
        var camera = MakeCamera(new Vector3(2.25f, 2.45f, -10f));
        camera.OrthographicSize = 5.5f;

        // The z given here is the distance from the camera: 10 in front of z -10 lands on the z 0
        // plane.
        var world = camera.ScreenToWorldPoint(new Vector3(x, y, 10f));
        var back = camera.WorldToScreenPoint(world);

        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(0f, world.Z, 0.001f);
    }

    [Fact]
    public void Screen_origin_is_the_bottom_left_corner()
    {
        var camera = MakeCamera(new Vector3(0f, 0f, -10f));
        camera.OrthographicSize = 6.4f;

        var bottomLeft = camera.ScreenToWorldPoint(Vector2.Zero);

        // A size of 6.4 is half the view's height, so a unit is 640 / 6.4 = 100 pixels and half
        // the width is 360 / 100 = 3.6.
        Assert.Equal(-3.6f, bottomLeft.X, 0.001f);
        Assert.Equal(-6.4f, bottomLeft.Y, 0.001f);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_and_follows_disabling()
    {
        var first = MakeCamera(Vector3.Zero);
        var second = new SceneObject("Second").AddComponent<Camera>();

        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Deactivating the scene object takes its camera out of the choice too, even though the
        // camera itself is still enabled.
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
