using Tambrix.Engine;

namespace Tambrix.Desktop.Hosting;

/// <summary>
/// Turns real frame times into whole simulation steps of <see cref="GameLoop.StepSeconds"/>.
/// What is left over waits for the next frame, so the steps follow real time exactly on average;
/// a frame after a stall adds at most <see cref="GameLoop.MaxFrameTime"/>, so a dragged window
/// does not throw the dot across the screen.
/// </summary>
/// <param name="timeScale">Real time counts this many times over (tests that need hours of play in minutes); 1 for play.</param>
public sealed class StepClock(double timeScale = 1)
{
    /// <summary>Rounding room, in steps: the float step does not divide the frame cap exactly.</summary>
    private const double Slack = 1e-6;

    // In steps. The first frame always runs one, so nothing draws a scene that has not started.
    private double owed = 1;

    /// <summary>How many steps a displayed frame that took <paramref name="seconds"/> asks for.</summary>
    public int StepsFor(double seconds)
    {
        owed += Math.Clamp(seconds, 0d, GameLoop.MaxFrameTime) * timeScale / GameLoop.StepSeconds;
        int steps = (int)(owed + Slack);
        owed = Math.Max(0, owed - steps);
        return steps;
    }

    /// <summary>
    /// Runs one displayed frame of <paramref name="count"/> steps, <paramref name="beforeStep"/>
    /// (the autoplayer) before each. The input read for the frame is the first step's and ends
    /// with it; with no step the frame only draws and its input waits for the next step.
    /// </summary>
    public static void RunFrame(GameLoop loop, int count, float stepSeconds, Action<Scene, InputState>? beforeStep)
    {
        if (count == 0) loop.Draw();
        for (int i = 0; i < count; i++)
        {
            beforeStep?.Invoke(loop.Scene, loop.Input);
            loop.RunFrame(stepSeconds, draw: i == count - 1);
        }
    }

    /// <summary>Forgets the time owed: frames held still (an unfocused window) pay nothing back.</summary>
    public void Reset() => owed = 0;
}
