/*
 * Checks 2D ray casts and body movement in a small world that each test fills with its own
 * colliders. The helpers place a circle or box on a layer; the test then casts from the origin and
 * compares the hit with distances worked out by hand. The last test steps the world instead and
 * compares a falling body with a gliding one.
 */
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.Physics;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Physics;

public sealed class RaycastTests : WorldTest
{
    private static CircleCollider2D Circle(string name, float x, float y, int layer, float radius = 0.5f)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var c = obj.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return c;
    }

    /// <summary>
    /// The size is the full width and height, centred on the position, so each side reaches half of
    /// it.
    /// </summary>
    private static BoxCollider2D Box(string name, float x, float y, float w, float h, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var b = obj.AddComponent<BoxCollider2D>();
        b.Size = new Vector2(w, h);
        return b;
    }

    [Fact]
    public void Nearest_hit_on_the_masked_layers_with_point_normal_and_distance()
    {
        Circle("near-other-layer", 0, 2, layer: 8);
        var far = Circle("far", 0, 5, layer: 9);

        // The mask has one bit per layer, so 1 << 9 selects layer 9 alone and the ray passes the
        // nearer circle on layer 8. The far circle is centred at 5 with radius 0.5, so its edge is
        // met at 4.5.
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 100, 1 << 9);
        Assert.Same(far, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector2(0, 4.5f), hit.Point);
        Assert.Equal(-Vector2.UnitY, hit.Normal);

        var any = Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 100, (1 << 8) | (1 << 9));
        Assert.Equal("near-other-layer", any.Collider!.Name);
    }

    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void Max_distance_limits_hits(float maxDistance, bool expectHit)
    {
        Circle("c", 0, 5, layer: 9);
        // The direction has length 3 on purpose. The limit is in world units along the ray, not in
        // multiples of the direction: 4.4 stops short of the edge at 4.5, while 4.6 reaches it.
        Assert.Equal(expectHit, Physics2D.Raycast(Vector2.Zero, new Vector2(0, 3), maxDistance, 1 << 9).Hit);
    }

    [Fact]
    public void Disabled_inactive_and_behind_colliders_are_not_hit()
    {
        // Each circle is missed for one reason only, as ~0 lets every layer through and the
        // distance is ample.
        Circle("disabled", 0, 2, 9).Enabled = false;
        Circle("inactive", 0, 3, 9).SceneObject.SetActive(false);
        Circle("behind", 0, -3, 9);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 100, ~0).Hit);
    }

    [Fact]
    public void Ray_starting_inside_reports_distance_zero_unless_turned_off()
    {
        Circle("around", 0, 0, 9, radius: 1);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, ~0);
        Assert.True(hit.Hit);
        Assert.Equal(0f, hit.Distance);

        // The setting belongs to the current physics world, and the same cast from inside the
        // circle now finds nothing.
        Physics2D.Current.QueriesStartInColliders = false;
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, ~0).Hit);
    }

    [Fact]
    public void Box_walls_give_their_face_normals()
    {
        Box("right", 5, 0, 1, 20, 10);
        Box("left", -5, 0, 1, 20, 10);
        // The right wall is centred at 5 and 1 wide, so its near face is at x = 4.5. The diagonal
        // ray meets it at y = 4.5, well within the wall's reach of 10 up and down.
        var right = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 1), 100, 1 << 10);
        Assert.Equal("right", right.Collider!.Name);
        Assert.Equal(-Vector2.UnitX, right.Normal);
        Assert.Equal(4.5f, right.Point.X, 4);
        Assert.Equal(4.5f, right.Point.Y, 4);

        var left = Physics2D.Raycast(Vector2.Zero, new Vector2(-1, 0.2f), 100, 1 << 10);
        Assert.Equal(Vector2.UnitX, left.Normal);
    }

    [Fact]
    public void Scaled_circle_grows_its_radius()
    {
        var c = Circle("c", 0, 5, 9);
        // Only x is scaled, yet the ray comes along y: the shape stays a circle and its radius
        // becomes 0.5 * 2 = 1, so the hit is at 5 - 1 = 4.
        c.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(4f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 100, ~0).Distance, 4);
    }

    [Fact]
    public void Dynamic_bodies_fall_kinematic_ones_keep_velocity()
    {
        var falling = new SceneObject("f").AddComponent<Rigidbody2D>();
        var gliding = new SceneObject("g").AddComponent<Rigidbody2D>();
        gliding.BodyType = RigidbodyType2D.Kinematic;
        gliding.Velocity = new Vector2(1, 0);
        // Ten steps of 0.1 make one second, so a velocity of 1 moves the gliding body by 1. The
        // fall is checked only against a bound, since its exact length depends on how the steps
        // add up.
        Step(10, 0.1f);
        Assert.True(falling.Transform.Position.Y < -4f);
        Assert.Equal(0f, gliding.Transform.Position.Y);
        Assert.Equal(1f, gliding.Transform.Position.X, 3);
    }
}
