/*
 * Checks that the two random streams of GameRandom, the main one and Extras, are both set by
 * SetSeed yet advance independently. Each test seeds, records a sequence, seeds again and
 * compares.
 */
namespace HexPop.Runtime.Tests.Core;

public sealed class GameRandomTests : IDisposable
{
    [Fact]
    public void Draws_for_offers_and_effects_never_shift_the_fields_sequence()
    {
        GameRandom.SetSeed(42);
        var alone = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(1, 1000)).ToList();

        GameRandom.SetSeed(42);
        var interleaved = new List<int>();
        // Between 0 and 3 extra draws precede each main one, 73 in all; a shared generator would
        // diverge from the second number on.
        for (var i = 0; i < 50; i++)
        {
            // An offer arriving at a different moment each run draws in between.
            for (var j = 0; j < i % 4; j++)
            {
                _ = GameRandom.Extras.Range(0, 100);
            }

            interleaved.Add(GameRandom.Range(1, 1000));
        }

        Assert.Equal(alone, interleaved);
    }

    [Fact]
    public void Both_streams_follow_the_seed_and_differ_from_each_other()
    {
        GameRandom.SetSeed(7);
        var field = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1_000_000)).ToList();
        var extras = Enumerable.Range(0, 20).Select(_ => GameRandom.Extras.Range(0, 1_000_000)).ToList();

        GameRandom.SetSeed(7);
        // Extras is drawn first this time, the reverse of the recording, so neither stream may
        // depend on the other's position.
        Assert.Equal(extras, Enumerable.Range(0, 20).Select(_ => GameRandom.Extras.Range(0, 1_000_000)));
        Assert.Equal(field, Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1_000_000)));
        Assert.NotEqual(field, extras);
        Assert.Equal(7, GameRandom.Seed);
    }

    /// <summary>
    /// The generator is static, so its seed outlives the test instance.
    /// </summary>
    public void Dispose() => GameRandom.Reseed();
}
