/*
 * Checks interface components that act after a time or on activation: closing, hiding, random
 * choice, countdown, delayed switching, animation and rotation. A test builds its scene through
 * UiFixture.Host, then steps the host by a counted number of frames and reads the state. Frames
 * last 0.1 s, except for the countdown bar, which runs at 1/16 s. Several tests look at the state
 * both just before and on the frame where a change is due, so their step counts are part of what
 * is tested.
 */
using System.Numerics;
using Tambrix.Engine;
using Tambrix.UI;

namespace Tambrix.Tests.Ui;

public sealed class TimedBehaviourTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_hides_the_panel_after_a_moment_then_shows_and_collapses_the_others(bool withOthers)
    {
        // The build callback fills these before Host returns; null! only satisfies the compiler
        // until then.
        SceneObject tab = null!, next = null!, shrink = null!;
        UIClose close = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            tab = UiFixture.Panel(canvas, "Settings");
            next = UiFixture.Panel(canvas, "Home", active: false);
            shrink = UiFixture.Panel(canvas, "Frame");
            close = tab.AddComponent(new UIClose { UITab = tab });
            if (!withOthers) return;
            close.UIActivate = next;
            close.setScaleZero = RectTransform.Of(shrink);
        });
        host.Step();
        close.CloseTab();
        // The wait outlasts two frames (0.2 s) and ends on the third, so the panel is checked on
        // both sides of that frame.
        host.Step(2);
        Assert.True(tab.ActiveSelf);
        host.Step();
        Assert.False(tab.ActiveSelf);
        // With UIActivate and setScaleZero left unset, closing still works and leaves the other
        // two panels as they were.
        Assert.Equal(withOthers, next.ActiveSelf);
        Assert.Equal(withOthers ? Vector3.Zero : Vector3.One, shrink.Transform.LocalScale);
    }

    [Fact]
    public void An_object_hides_itself_once_after_its_seconds()
    {
        SceneObject mark = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            mark = UiFixture.Panel(canvas, "NewRecord");
            mark.AddComponent(new UIDeactivateAfterSeconds { seconds = 1f });
        });
        // Ten frames of 0.1 s make up the whole second, yet the object is still on after them; the
        // eleventh frame hides it.
        host.Step(10);
        Assert.True(mark.ActiveSelf);
        host.Step();
        Assert.False(mark.ActiveSelf);
        // Switched on again, it stays up for 30 frames, three times its seconds, so activation
        // does not start a second countdown.
        mark.SetActive(true);
        host.Step(30);
        Assert.True(mark.ActiveSelf);
    }

    /// <summary>Seeds whose first draw in [0, 100) is the given number.</summary>
    private static int SeedDrawing(int r)
    {
        // Tries seeds from 0 upwards. The loop has no other exit, so r must be a value the range
        // can yield, 0 to 99. The seed only helps if the code under test makes its draw first
        // after seeding.
        for (int seed = 0; ; seed++)
            if (new GameRandom(seed).Range(0, 100) == r) return seed;
    }

    /// <summary>
    /// The draw counts as a hit when it is at most probability times 100: at 0.5 a 50 shows the
    /// object and a 51 does not. A probability of 0 therefore still hits on a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 50, true)]
    [InlineData(0.5f, 51, false)]
    [InlineData(0f, 0, true)]
    [InlineData(0f, 1, false)]
    [InlineData(0.99f, 99, true)]
    [InlineData(1f, 99, true)]
    [InlineData(0.3f, 30, true)]
    [InlineData(0.3f, 31, false)]
    public void The_random_choice_includes_its_bound(float probability, int draw, bool shown)
    {
        SceneObject chooser = null!, a = null!, b = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            // Both panels start in the opposite of the expected state, so a component that did
            // nothing would fail.
            a = UiFixture.Panel(canvas, "A", active: !shown);
            b = UiFixture.Panel(canvas, "B", active: shown);
            // The chooser starts inactive so that its draw waits until the generator has been
            // seeded; the choice is then made within SetActive, with no frame stepped.
            chooser = UiFixture.Panel(canvas, "Chooser", active: false);
            chooser.AddComponent(new UIRandomActivation { probability = probability, activate = a, deactivate = b });
        });
        host.Loop.Random.Seed(SeedDrawing(draw));
        chooser.SetActive(true);
        Assert.Equal(shown, a.ActiveSelf);
        Assert.Equal(!shown, b.ActiveSelf);
    }

    [Fact]
    public void A_random_choice_without_an_opposite_only_sets_its_own_object()
    {
        SceneObject chooser = null!, a = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            a = UiFixture.Panel(canvas, "A");
            chooser = UiFixture.Panel(canvas, "Chooser", active: false);
            chooser.AddComponent(new UIRandomActivation { probability = 0f, activate = a });
        });
        // A draw of 7 against probability 0 is a miss, so the panel goes off; deactivate stays
        // unset and must be tolerated.
        host.Loop.Random.Seed(SeedDrawing(7));
        chooser.SetActive(true);
        Assert.False(a.ActiveSelf);
    }

    // Sixteenths of a second add up exactly, so 2.5 s and 5 s fall on frames.
    private const float BarFrameTime = 1f / 16f;

    /// <summary>
    /// Builds a bar 400 units wide inside a 400-unit frame, with 5 s to run, which is 80 frames.
    /// The anchors are parameters because they decide whether the parent's span adds to the bar's
    /// width. No frame is stepped here, so the caller's first step is also the countdown's first.
    /// </summary>
    private static (HeadlessHost host, SceneObject bar, SceneObject button, SceneObject next) CountdownBar(Vector2 anchorMin, Vector2 anchorMax)
    {
        SceneObject bar = null!, button = null!, next = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            button = UiFixture.Panel(canvas, "SaveMe");
            next = UiFixture.Panel(canvas, "NoThanks", active: false);
            var frame = UiFixture.Panel(canvas, "BarFrame");
            bar = frame.CreateChild("Bar");
            bar.AddComponent(new RectTransform { AnchorMin = anchorMin, AnchorMax = anchorMax, SizeDelta = new Vector2(400f, 20f) });
            bar.AddComponent(new UITimeDeactivator { button = button, activateNewButton = next, time = 5f });
        }, BarFrameTime);
        return (host, bar, button, next);
    }

    [Fact]
    public void The_countdown_bar_shrinks_over_its_time_then_retires_the_button()
    {
        var (host, bar, button, next) = CountdownBar(new Vector2(0.5f), new Vector2(0.5f));
        var rect = RectTransform.Of(bar);
        // 40 of 80 frames leave half the time, so 400 becomes 200 and percentage 0.5. The button
        // must then last through frame 79 and go on frame 80.
        host.Step(40);
        Assert.Equal(200f, rect.Size.X, 3);
        Assert.Equal(0.5f, bar.GetComponent<UITimeDeactivator>()!.percentage, 4);
        Assert.True(button.ActiveSelf);
        host.Step(39);
        Assert.True(button.ActiveSelf);
        host.Step();
        Assert.False(button.ActiveSelf);
        Assert.True(next.ActiveSelf);

        // Time is up: the retirement repeats every frame while the bar stays on.
        button.SetActive(true);
        host.Step();
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void Reactivating_the_countdown_bar_restarts_it_at_full_width()
    {
        var (host, bar, button, _) = CountdownBar(new Vector2(0.5f), new Vector2(0.5f));
        // 64 frames use up 4 s before the restart. One frame after it the width is 400 × 79/80 =
        // 395. With 70 more, 71 frames have run, still short of 80; a countdown that had carried
        // on would have ended long before.
        host.Step(64);
        bar.SetActive(false);
        bar.SetActive(true);
        host.Step();
        Assert.Equal(395f, RectTransform.Of(bar).Size.X, 3);
        host.Step(70);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void A_bar_stretched_between_its_anchors_counts_from_its_stored_size()
    {
        // Anchors a fifth apart in a 400-unit frame: 80 units of span plus 400 stored.
        var (host, bar, _, _) = CountdownBar(new Vector2(0.4f, 0.5f), new Vector2(0.6f, 0.5f));
        // At half time the width is half of the stored 400. Halving the full 480 would give 240,
        // and halving only the stored part would give 280.
        host.Step(40);
        Assert.Equal(200f, RectTransform.Of(bar).Size.X, 3);
    }

    [Fact]
    public void Each_delayed_activation_switches_on_its_own_time()
    {
        SceneObject target = null!;
        DelayActivation delayed = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            target = UiFixture.Panel(canvas, "Target");
            var holder = UiFixture.Panel(canvas, "Holder");
            delayed = holder.AddComponent(new DelayActivation { delay = 0.5f, uiObjects = [target], newState = false, onEnable = false });
        });
        // The delay of 0.5 s is five frames. The calls come at frames 0 and 2, so the target goes
        // off at frame 5 and, once switched back on, again at frame 7. The second call neither
        // cancels nor postpones the first.
        host.Step();
        delayed.Activate();
        host.Step(2);
        delayed.Activate();
        host.Step(2);
        Assert.True(target.ActiveSelf);
        host.Step();
        Assert.False(target.ActiveSelf);
        target.SetActive(true);
        host.Step(1);
        Assert.True(target.ActiveSelf);
        host.Step(1);
        Assert.False(target.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_delayed_activation_starts_on_enable_only_when_asked_to(bool onEnable, bool switched)
    {
        SceneObject target = null!, holder = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            target = UiFixture.Panel(canvas, "Target", active: false);
            holder = UiFixture.Panel(canvas, "Holder", active: false);
            // newState is left at its default, which the first case shows to mean switching on.
            // The 0.2 s delay ends on the second frame after the holder is enabled.
            holder.AddComponent(new DelayActivation { delay = 0.2f, uiObjects = [target], onEnable = onEnable });
        });
        host.Step();
        holder.SetActive(true);
        host.Step(2);
        Assert.Equal(switched, target.ActiveSelf);
    }

    [Fact]
    public void An_animation_is_held_on_its_first_frame_then_runs_and_stops_when_hidden()
    {
        SceneObject badge = null!;
        Animator animator = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            badge = UiFixture.Panel(canvas, "Badge", active: false);
            animator = badge.AddComponent(new Animator { Enabled = false });
            badge.AddComponent(new AnimatorDelayActivation { delay = 0.3f });
        });
        host.Step();
        // Activation enables the animator at once, but its speed is held at 0 until the third
        // frame (0.3 s). Hiding the object disables it again without a step.
        badge.SetActive(true);
        Assert.True(animator.Enabled);
        host.Step(2);
        Assert.Equal(0f, animator.Speed);
        host.Step();
        Assert.Equal(1f, animator.Speed);
        badge.SetActive(false);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void The_deactivator_stops_its_objects_animation()
    {
        Animator animator = null!;
        AnimatorDeactivator deactivator = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            var badge = UiFixture.Panel(canvas, "Badge");
            animator = badge.AddComponent(new Animator());
            deactivator = badge.AddComponent(new AnimatorDeactivator());
        });
        host.Step();
        deactivator.Deactivate();
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void A_spinner_turns_counter_clockwise_on_screen_at_its_speed()
    {
        RectTransform spinner = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            var o = UiFixture.Panel(canvas, "Spinner");
            spinner = RectTransform.Of(o);
            o.AddComponent(new RotatingUI { speed = 90f });
        });
        // Ten frames of 0.1 s at 90 degrees per second make a quarter turn.
        host.Step(10);
        Assert.Equal(90f, spinner.Transform.LocalEulerAngles.Z, 3);
        // The rectangle's own x axis now points up the screen.
        var axis = Vector2.Normalize(Vector2.TransformNormal(Vector2.UnitX, spinner.WorldMatrix));
        Assert.Equal(0f, axis.X, 4);
        Assert.Equal(1f, axis.Y, 4);
    }
}
