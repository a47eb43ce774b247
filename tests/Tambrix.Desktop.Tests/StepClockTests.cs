using System.Numerics;
using Tambrix.Desktop.Hosting;
using Tambrix.Engine;

namespace Tambrix.Desktop.Tests;

/// <summary>The window's fixed steps: how many real time asks for, and the input of a frame that runs several or none.</summary>
public sealed class StepClockTests
{
    [Theory]
    [InlineData(60, 1.0)]
    [InlineData(144, 1.0)]
    [InlineData(300, 1.0)]
    [InlineData(1000, 0.5)]  // faster than the step: most frames run none
    [InlineData(23.7, 3.0)]  // an uneven, slow rate
    public void Steps_follow_real_time_at_any_display_rate(double hz, double seconds)
    {
        var clock = new StepClock();
        int frames = (int)Math.Round(hz * seconds), total = 0, most = 0;
        for (int f = 0; f < frames; f++)
        {
            int n = clock.StepsFor(1 / hz);
            total += n;
            most = Math.Max(most, n);
        }
        // The first frame's one step up front is all that real time does not account for.
        double asked = frames / hz / GameLoop.StepSeconds;
        Assert.InRange(total, Math.Floor(asked), Math.Round(asked) + 1);
        Assert.InRange(most, 1, (int)Math.Ceiling(300 / hz) + 1);
    }

    [Fact]
    public void A_stall_pays_back_at_most_the_frame_cap_and_a_reset_forgets_what_was_owed()
    {
        var clock = new StepClock();
        Assert.Equal(1, clock.StepsFor(0));
        Assert.Equal(30, clock.StepsFor(5.0));
        Assert.Equal(0, clock.StepsFor(0.0025));
        clock.Reset();
        Assert.Equal(0, clock.StepsFor(0.0025));
        Assert.Equal(1, clock.StepsFor(0.001));
    }

    [Fact]
    public void A_frame_s_press_reaches_exactly_one_step_and_every_frame_draws_once()
    {
        var renderer = new CountingRenderer();
        Presses? presses = null;
        var loop = new LoopSetup
        {
            BuildScene = s => presses = s.CreateObject("presses").AddComponent<Presses>(),
            Renderer = renderer,
        }.Start();
        // Steps per displayed frame, and whether the player pressed during the frame before it.
        (int Steps, bool Press)[] frames = [(1, false), (5, true), (0, true), (0, false), (3, false), (2, true), (0, true), (1, false)];
        long[] expected = [2, 7, 10, 12];
        var autoplayerSteps = 0;
        foreach (var (steps, press) in frames)
        {
            if (press)
            {
                loop.Input.PressPointer(new Vector2(10, 10));
                loop.Input.ReleasePointer(new Vector2(10, 10));
                loop.Input.PressKey("space");
            }
            StepClock.RunFrame(loop, steps, GameLoop.StepSeconds, (_, _) => autoplayerSteps++);
        }
        Assert.Equal(expected, presses!.PointerSteps);
        Assert.Equal(expected, presses.SpaceSteps);
        Assert.Equal(frames.Length, renderer.Draws);
        Assert.Equal(12, autoplayerSteps);
        Assert.Equal(12 * (double)GameLoop.StepSeconds, loop.Time.Time, 6);
    }

    private sealed class Presses : Component
    {
        public List<long> PointerSteps { get; } = [];

        public List<long> SpaceSteps { get; } = [];

        protected override void Update()
        {
            if (Input.PrimaryPressedThisFrame) PointerSteps.Add(Time.FrameCount);
            if (Input.IsKeyPressed("space")) SpaceSteps.Add(Time.FrameCount);
        }
    }

    private sealed class CountingRenderer : IRenderer
    {
        public int Draws { get; private set; }

        public void Render(Scene scene) => Draws++;
    }
}
