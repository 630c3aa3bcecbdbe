/*
 * Drives an AnimationStatePlayer through named states on a UI panel and checks the panel's offset,
 * its scale and the player's reported state. Build makes a scene with one panel and three states,
 * and steps one frame before handing them over. Tests then call Play or JumpTo and advance the
 * scene's own test world. Each test owns the scene it gets and disposes it through a using
 * variable.
 */
using System.Numerics;

namespace Stackyard.Engine.Tests.UI;

public sealed class AnimationStatePlayerTests
{
    private static readonly Vector2 Shown = new(0, -150);

    private static (UiScene Scene, AnimationStatePlayer Player, UiRect Panel) Build(Clock clock = Clock.Scaled)
    {
        var scene = new UiScene();
        var panel = UiFactory.Rect(scene.Canvas().Transform, "Panel");
        var player = panel.GameObject.AddComponent<AnimationStatePlayer>();
        player.Clock = clock;
        // The two banner states set only an offset and Pop sets only a scale. Tests rely on this
        // to see that a state leaves alone the property it does not name.
        player.AddState(new AnimationState("TopBannerShow", AnchoredPosition: Shown, Duration: 0.5f, Ease: AnimationEase.InOutQuad))
            .AddState(new AnimationState("TopBannerHide", AnchoredPosition: Vector2.Zero, Duration: 0.5f))
            .AddState(new AnimationState("Pop", Scale: new Vector3(0.9f, 0.8f, 1), Duration: 0.25f, Ease: AnimationEase.OutBack));
        scene.Test.Step();
        return (scene, player, panel);
    }

    [Fact]
    public void A_state_reaches_its_offset_at_the_end_of_its_duration_and_not_before()
    {
        var (scene, player, panel) = Build();
        using var _ = scene;

        player.Play("TopBannerShow");
        scene.Test.Run(0.25);
        Assert.True(player.IsPlaying);
        // Half way through, Y must lie between -149 and -1, so the panel has left its start but
        // has not arrived.
        Assert.InRange(panel.AnchoredPosition.Y, Shown.Y + 1, -1);
        scene.Test.Run(0.25);

        Assert.False(player.IsPlaying);
        Assert.Equal(Shown, panel.AnchoredPosition);
        Assert.Equal("TopBannerShow", player.CurrentState);
    }

    [Fact]
    public void A_scale_state_ends_exactly_at_its_scale_even_with_an_overshooting_ease()
    {
        var (scene, player, panel) = Build();
        using var _ = scene;

        player.Play("Pop");
        scene.Test.Run(0.25);

        // OutBack runs past its target on the way, so exact equality shows that the last frame
        // lands on the state's own value.
        Assert.Equal(new Vector3(0.9f, 0.8f, 1), panel.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
    }

    [Theory]
    [InlineData(Clock.Scaled, false)]
    [InlineData(Clock.Real, true)]
    public void At_time_scale_zero_only_a_real_time_player_moves(Clock clock, bool arrives)
    {
        var (scene, player, panel) = Build(clock);
        using var _ = scene;
        scene.World.Time.TimeScale = 0;
        scene.Test.Step();

        player.Play("TopBannerShow");
        scene.Test.Run(1);

        // With game time frozen the scaled player stays at the zero offset and keeps reporting
        // that it plays, while the real one finishes its 0.5 seconds within the run.
        Assert.Equal(arrives ? Shown : Vector2.Zero, panel.AnchoredPosition);
        Assert.Equal(!arrives, player.IsPlaying);
    }

    [Fact]
    public void A_new_state_starts_from_where_the_running_one_left_the_panel()
    {
        var (scene, player, panel) = Build();
        using var _ = scene;
        player.Play("TopBannerShow");
        scene.Test.Run(0.25);
        var midway = panel.AnchoredPosition;

        player.Play("TopBannerHide");

        // Play must not snap the panel to either end: before any frame passes, the offset is still
        // where the interrupted state left it.
        Assert.Equal(midway, panel.AnchoredPosition);
        Assert.Equal("TopBannerHide", player.CurrentState);
        scene.Test.Run(0.5);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
    }

    [Fact]
    public void A_jump_takes_the_states_values_at_once_and_ends_the_one_running()
    {
        var (scene, player, panel) = Build();
        using var _ = scene;
        player.Play("Pop");
        scene.Test.Run(0.1);

        player.JumpTo("TopBannerShow");

        Assert.Equal(Shown, panel.AnchoredPosition);
        Assert.False(player.IsPlaying);
        // Pop was cut off after 0.1 of its 0.25 seconds and the new state has no scale, so the
        // partial scale has to stay. Running on for longer than Pop would need shows that it no
        // longer animates.
        var scale = panel.Transform.LocalScale;
        scene.Test.Run(0.5);
        Assert.Equal(scale, panel.Transform.LocalScale);
        Assert.Equal("TopBannerShow", player.CurrentState);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_changes_nothing()
    {
        var (scene, player, panel) = Build();
        using var _ = scene;
        player.Play("TopBannerShow");
        scene.Test.Run(0.5);

        // No state of this name was added, so the earlier state and offset must survive and a
        // warning must carry the requested name.
        player.Play("BottomBannerShow");

        Assert.Equal("TopBannerShow", player.CurrentState);
        Assert.Equal(Shown, panel.AnchoredPosition);
        Assert.Contains(scene.Test.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("BottomBannerShow"));
    }

    [Fact]
    public void A_state_of_zero_duration_applies_at_once()
    {
        var (scene, player, panel) = Build();
        using var _ = scene;
        // Build already added a state with this name lasting 0.5 seconds; the later one takes its
        // place, or the offset could not arrive without a frame.
        player.AddState(new AnimationState("TopBannerShow", AnchoredPosition: Shown, Duration: 0));

        player.Play("TopBannerShow");

        Assert.Equal(Shown, panel.AnchoredPosition);
        Assert.False(player.IsPlaying);
    }
}
