/*
 * Drives ParticleBurst through a World's clock and checks its live particles, then checks the fade
 * formula on its own. MakeBurst supplies a seeded burst at (1, 2), so the World must be
 * constructed before it is called. The tests take copies of the particles with ToArray, because
 * the burst's own data changes as the world steps.
 */
using System.Numerics;
using HexPop.Runtime;

namespace HexPop.EndToEnd.Headless;

public sealed class ParticleBurstTests
{
    private static ParticleBurst MakeBurst(World world)
    {
        var obj = new SceneObject("burst");
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        var burst = obj.AddComponent<ParticleBurst>();
        burst.SetSeed(7);
        // A step of zero length lets the world process the new object without any simulated time
        // passing.
        world.Step(0f);
        return burst;
    }

    [Fact]
    public void Particles_start_at_the_transform_fall_and_expire_as_the_world_steps()
    {
        var world = new World();
        var burst = MakeBurst(world);
        // With no spawn radius the start position is exactly the transform's, so it can be
        // compared without a tolerance.
        burst.SpawnRadius = 0f;
        burst.Damping = 1f;
        burst.MinLifetime = burst.MaxLifetime = 0.5f;

        burst.Emit(12, Color.Red);
        Assert.Equal(12, burst.ParticleCount);
        foreach (var p in burst.Particles)
        {
            Assert.Equal(new Vector2(1f, 2f), p.Position);
            Assert.Equal(Color.Red, p.Color);
        }

        var before = burst.Particles.ToArray();
        world.Step(0.1f);
        var after = burst.Particles.ToArray();
        for (var i = 0; i < after.Length; i++)
        {
            // Gravity only ever pulls velocity down.
            Assert.True(after[i].Velocity.Y < before[i].Velocity.Y);
            Assert.NotEqual(before[i].Position, after[i].Position);
        }

        // Together with the step above this makes 0.6 seconds, one step beyond the 0.5 second
        // lifetime, so rounding cannot keep a particle alive.
        world.Run(5, 0.1f);
        Assert.Equal(0, burst.ParticleCount);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void Bursts_grow_past_their_first_capacity_and_clear_when_disabled()
    {
        var world = new World();
        var burst = MakeBurst(world);

        burst.Emit(40, Color.White);
        burst.Emit(40, Color.Blue);
        Assert.Equal(80, burst.ParticleCount);
        // The second burst is appended after the first, so index 79 is the last of its 40.
        Assert.Equal(Color.Blue, burst.Particles[79].Color);

        burst.Enabled = false;
        Assert.Equal(0, burst.ParticleCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles()
    {
        var world = new World();
        var burst = MakeBurst(world);
        burst.Emit(3, Color.White);
        var before = burst.Particles.ToArray();

        world.TimeScale = 0f;
        world.Run(10, 0.1f);

        Assert.Equal(before, burst.Particles.ToArray());
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    public void Particles_fade_over_the_second_half_of_their_life(float progress, float alpha)
    {
        // Alpha stays 1 until half the lifetime, then falls linearly: at 0.75 the age is 1.5 of 2
        // seconds, and (1 - 0.75) / 0.5 gives 0.5.
        var p = new Particle { Lifetime = 2f, Age = progress * 2f };
        Assert.Equal(alpha, ParticleBurst.AlphaOf(p), 0.001f);
    }
}
