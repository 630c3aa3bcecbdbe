/*
 * Checks the life of particles in a layer: motion, expiry, the pool limit, pausing and
 * independence from the game's random numbers. CreateLayer adds a layer and runs one frame; the
 * tests then emit with Burst or Confetti, let time pass through Test and read Count or Particles.
 * The central rule is that a layer's content depends on the time played and not on how often it is
 * read, which is tested by keeping two layers in step and reading one of them rarely.
 */
using System.Numerics;

namespace Stackyard.Engine.Tests.Rendering;

public sealed class ParticleLayerTests : WorldTest
{
    private ParticleLayer CreateLayer()
    {
        var layer = World.CreateObject("Effects").AddComponent<ParticleLayer>();
        Test.Step();
        return layer;
    }

    [Fact]
    public void A_burst_rises_then_falls_and_is_gone_after_its_lifetime()
    {
        var layer = CreateLayer();
        var origin = new Vector3(1, 2, 3);

        layer.Burst(origin, Color.White, 30, 3f, 0.2f, 2f);
        Assert.Equal(30, layer.Count);
        Test.Run(0.1);
        Assert.True(Average(layer).Y > origin.Y, "the chips fly up first");
        var high = Average(layer).Y;
        // Now 0.9 seconds in, all 30 are still alive. The later run brings it to 2.4, past the 2
        // passed to Burst, and none may be left.
        Test.Run(0.8);
        Assert.Equal(30, layer.Count);
        Assert.True(Average(layer).Y < high, "then gravity brings them down");

        Test.Run(1.5);
        Assert.Equal(0, layer.Count);
    }

    [Fact]
    public void A_full_pool_keeps_its_size_and_gives_the_oldest_places_to_new_particles()
    {
        var layer = CreateLayer();
        layer.Burst(Vector3.Zero, Color.Black, ParticleLayer.Capacity, 1f, 0.1f, 5f);

        layer.Burst(Vector3.Zero, Color.White, 10, 1f, 0.1f, 5f);

        Assert.Equal(ParticleLayer.Capacity, layer.Count);
        // Ten white particles enter a pool full of black ones, so the end of the list turns white
        // while its start stays black. The 0.5 threshold tells the two apart without requiring an
        // exact shade.
        Assert.True(layer.Particles[^1].Color.R > 0.5f, "the newest particles are the last ones");
        Assert.True(layer.Particles[0].Color.R < 0.5f);
    }

    [Fact]
    public void Particles_stand_still_while_the_game_is_paused()
    {
        var layer = CreateLayer();
        layer.Confetti([Color.White], 20, 1f);
        // Time is stopped after the particles exist, and one frame passes before the position is
        // noted, so the comparison covers paused frames only.
        World.Time.TimeScale = 0;
        Test.Step();
        var before = layer.Particles[0].Position;

        Test.Run(2);

        Assert.Equal(20, layer.Count);
        Assert.Equal(before, layer.Particles[0].Position);
        Assert.All(layer.Particles.ToArray(), p => Assert.Equal(ParticleSpace.Screen, p.Space));
    }

    [Fact]
    public void Bursts_do_not_draw_from_the_game_s_random_numbers()
    {
        var layer = CreateLayer();
        var untouched = new GameRandom(1);

        layer.Burst(Vector3.Zero, Color.White, 50, 1f, 0.1f, 1f);

        // Passes only if World.Random also starts from seed 1 and nothing has drawn from it, in
        // making the layer or in the burst.
        Assert.Equal(untouched.Range(0, 1000000), World.Random.Range(0, 1000000));
    }

    public static TheoryData<string, double[]> BurstTimings => new()
    {
        // Seconds of play before each burst (the first at once): all alive together, some gone before the next,
        // longer between reads than the layer holds steps for, a pause in between.
        { "overlapping", [0, 0.3, 0.2] },
        { "one gone before the next", [0, 2.5, 0.4] },
        { "read after a long while", [0, 6.0, 0.1] },
        { "paused", [0, -1.0, 0.5] },
    };

    [Theory]
    [MemberData(nameof(BurstTimings))]
    public void A_layer_read_only_now_and_then_holds_exactly_what_one_read_every_frame_holds(string _, double[] waits)
    {
        // Both layers get the same calls in the same frames. The comparisons allow no tolerance,
        // so their random draws have to agree as well.
        var everyFrame = CreateLayer();
        var seldom = CreateLayer();
        var seen = new List<int>();
        foreach (var wait in waits)
        {
            World.Time.TimeScale = wait < 0 ? 0 : 1;
            // The small margin stops rounding in the running sum from adding one frame too many.
            for (var t = 0.0; t < Math.Abs(wait) - 1e-9; t += TestWorld.FrameSeconds)
            {
                Test.Step();
                // Only everyFrame is read here. Reading seldom in this loop as well would remove
                // the difference under test.
                seen.Add(everyFrame.Count);
            }
            World.Time.TimeScale = 1;
            Assert.Equal(everyFrame.Particles.ToArray(), seldom.Particles.ToArray());
            foreach (var layer in new[] { everyFrame, seldom })
            {
                layer.Burst(new Vector3(0, 1, 0), Color.White, 40, 3f, 0.2f, 1.5f);
                layer.Confetti([Color.Black, Color.White], 20, 5f);
            }
        }
        for (var i = 0; i < 90; i++)
        {
            Test.Step();
            seen.Add(everyFrame.Count);
        }

        // More than two distinct counts show that the number really changed during the run, so the
        // equality is not between two layers that never lost a particle.
        Assert.True(seen.Distinct().Count() > 2, "particles died along the way");
        Assert.Equal(everyFrame.Particles.ToArray(), seldom.Particles.ToArray());
        Test.Run(6);
        Assert.Equal(0, seldom.Count);
    }

    [Fact]
    public void A_layer_nobody_reads_keeps_its_longest_lived_particle_to_the_end_of_its_life()
    {
        var layer = CreateLayer();
        layer.Confetti([Color.White], 20, 5f);
        var longest = layer.Particles.ToArray().Max(p => p.Lifetime);

        // Stops 0.05 seconds short of the longest lifetime; the next 0.1 seconds carry it across
        // the end.
        Test.Run(longest - 0.05);
        Assert.NotEqual(0, layer.Count);
        Test.Run(0.1);
        Assert.Equal(0, layer.Count);
    }

    /// <summary>
    /// Needs at least one live particle, since an empty layer would divide by zero and give NaN.
    /// </summary>
    private static Vector3 Average(ParticleLayer layer)
    {
        var sum = Vector3.Zero;
        foreach (var particle in layer.Particles)
        {
            sum += particle.Position;
        }
        return sum / layer.Count;
    }
}
