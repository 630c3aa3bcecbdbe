/*
 * Checks tweens of a transform's position, rotation and scale. Each test starts one on a new
 * object, steps the test world beyond or partway through the duration, and reads the transform or
 * a completion flag. The call that starts a tween returns a handle, which takes the completion
 * callback and can kill the tween or change its clock. Tests also pause time, destroy or reparent
 * the target and reuse old handles to see what a running tween survives.
 */
using System.Numerics;

namespace Stackyard.Engine.Tests.Tweens;

public sealed class TweenTests : WorldTest
{

    [Fact]
    public void Jump_ends_at_the_target_after_rising_by_its_height()
    {
        var tile = World.CreateObject("tile").Transform;
        var done = 0;
        var highest = 0f;
        tile.DoLocalJump(new Vector3(2, 1, 0), height: 3, jumps: 1, duration: 0.2f).OnComplete(() => done++);
        // The height is sampled after each frame because the final position says nothing about how
        // high the jump went.
        for (var i = 0; i < 20; i++)
        {
            Test.Step();
            highest = Math.Max(highest, tile.LocalPosition.Y);
        }

        Assert.Equal(new Vector3(2, 1, 0), tile.LocalPosition);
        // The target lies 1 above the start, so a parabola of height 3 on top of that climb would
        // peak near 3.5. The range also allows for frames that miss the exact top.
        Assert.InRange(highest, 3.0f, 3.6f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Jump_moves_x_and_z_linearly()
    {
        var tile = World.CreateObject("tile").Transform;
        tile.DoLocalJump(new Vector3(4, 0, 8), 1, 1, 1f);
        Test.Run(0.5);

        // Halfway through one second, X is 2 of 4 and Z is 4 of 8. Comparing to one decimal
        // absorbs the frame that does not fall exactly on the half.
        Assert.Equal(2f, tile.LocalPosition.X, 1);
        Assert.Equal(4f, tile.LocalPosition.Z, 1);
    }

    [Fact]
    public void Rotation_goes_the_shortest_way_and_not_at_all_when_already_there()
    {
        var flipped = World.CreateObject("flipped").Transform;
        flipped.LocalEulerAngles = new Vector3(180, 0, 0);
        var angles = new List<Quaternion>();
        // Start and target are the same orientation, so any movement would be a detour. Each frame
        // is recorded, since the end value alone would hide one.
        flipped.DoLocalRotate(new Vector3(180, 0, 0), 0.5f);
        for (var i = 0; i < 40; i++)
        {
            Test.Step();
            angles.Add(flipped.LocalRotation);
        }

        var start = Euler.FromDegrees(180, 0, 0);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared; a value near 1 means the same orientation.
        Assert.All(angles, q => Assert.True(MathF.Abs(Quaternion.Dot(q, start)) > 0.9999f));

        var turning = World.CreateObject("turning").Transform;
        turning.LocalEulerAngles = new Vector3(0, 0, 0);
        turning.DoLocalRotate(new Vector3(0, 270, 0), 0.5f);
        Test.Run(1);
        // Turning 270 degrees about Y ends in the same orientation as turning -90 degrees.
        var expected = Euler.FromDegrees(0, -90, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(turning.LocalRotation, expected)) > 0.9999f);
    }

    [Fact]
    public void Scale_tween_stands_still_at_time_scale_zero_and_completes_after()
    {
        var panel = World.CreateObject("panel").Transform;
        panel.LocalScale = Vector3.Zero;
        var done = false;
        panel.DoScale(new Vector3(0.9f, 0.8f, 1), 0.5f).OnComplete(() => done = true);
        World.Time.TimeScale = 0;
        // Runs four times the duration while paused; neither the scale nor the callback may react
        // until scaled time moves again.
        Test.Run(2);
        Assert.False(done);
        Assert.Equal(Vector3.Zero, panel.LocalScale);

        World.Time.TimeScale = 1;
        Test.Run(0.6);
        Assert.True(done);
        Assert.Equal(new Vector3(0.9f, 0.8f, 1), panel.LocalScale);
    }

    [Fact]
    public void Tween_dies_with_its_target_without_completing()
    {
        var target = World.CreateObject("t");
        var done = false;
        target.Transform.DoScale(2f, 0.5f).OnComplete(() => done = true);
        // One frame gets the tween under way before its target is destroyed.
        Test.Step();
        World.Destroy(target);
        Test.Run(1);

        Assert.False(done);
        // The tween must also leave the active set, not merely skip its callback.
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void Jump_started_before_a_reparent_plays_in_the_new_parents_frame()
    {
        var receiver = World.CreateObject("receiver");
        receiver.Transform.Position = new Vector3(10, 0, 0);
        var tile = World.CreateObject("tile").Transform;
        tile.Position = new Vector3(0, 0, 0);

        tile.DoLocalJump(new Vector3(0, 0.5f, 0), 3, 1, 0.2f);
        // Reparenting comes after the start, and the tween keeps writing local positions. Ending
        // at local (0, 0.5, 0) under a parent at X 10 gives the world position (10, 0.5, 0).
        tile.SetParent(receiver.Transform);
        Test.Run(0.3);

        Assert.True(Vector3.Distance(new Vector3(10, 0.5f, 0), tile.Position) < 1e-4f);
    }

    [Fact]
    public void A_completion_callback_that_throws_is_logged_with_its_component_and_other_tweens_finish()
    {
        var failing = World.CreateObject("failing").AddComponent<FailingOnComplete>();
        var other = World.CreateObject("other").Transform;
        var done = false;
        // Passing the instance method makes the component the delegate's target, and the log line
        // asserted below names that component and its object.
        failing.Transform.DoScale(2, 0.1f).OnComplete(failing.Complete);
        other.DoScale(3, 0.1f).OnComplete(() => done = true);

        Test.Run(0.2);

        Assert.True(done);
        Assert.Equal(new Vector3(3), other.LocalScale);
        Assert.Contains(Test.Log.Lines, l => l.Level == LogLevel.Error &&
            l.Message.StartsWith("Tween completion callback of FailingOnComplete on \"failing\" failed", StringComparison.Ordinal));
    }

    private sealed class FailingOnComplete : Component
    {
        public void Complete() => throw new InvalidOperationException("no target");
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_leaves_the_tween_that_reused_its_slot_alone()
    {
        var target = World.CreateObject("t").Transform;
        var first = target.DoScale(2f, 0.1f);
        // Outlasts the 0.1 s tween, so the first handle is already stale when the second tween
        // starts.
        Test.Run(0.2);
        var secondDone = false;
        var second = target.DoScale(3f, 0.1f).OnComplete(() => secondDone = true);

        // Were these calls to reach the second tween, Kill would stop it short of scale 3 and
        // OnComplete would swap in a callback that throws, leaving secondDone false.
        first.Kill();
        first.OnComplete(() => throw new InvalidOperationException("a stale handle set this callback"));
        first.SetClock(Clock.Real);
        Test.Run(0.2);

        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.True(secondDone);
        Assert.Equal(new Vector3(3f), target.LocalScale);
    }

    [Fact]
    public void Completion_with_the_target_hands_over_the_animated_transform_once()
    {
        var target = World.CreateObject("t").Transform;
        var seen = new List<Transform>();
        target.DoScale(0f, 0.2f).OnComplete(seen.Add);
        // Runs five times the duration, so a callback repeated on later frames would show up as
        // extra entries.
        Test.Run(1);

        Assert.Equal([target], seen);
    }
}
