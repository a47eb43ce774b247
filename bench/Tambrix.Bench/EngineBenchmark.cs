/*
 * Fills a headless scene, steps it for a fixed warm-up time and then through equal rounds, and
 * prints the best and median time per frame with the bytes allocated. Build is handed to the host
 * to make the scene; the spinners it adds do the work of each frame through Update, their routines
 * and their contact callbacks. Contacts is static state they share, read once for the report.
 */
using System.Diagnostics;
using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.Bench;

/// <summary>
/// The engine's frame cost: 200 objects, 40 colliders drifting through each other, 10 routines,
/// stepped headless. Warm-up first, then time and allocations over the measured frames.
/// </summary>
public static class EngineBenchmark
{
    private const int Objects = 200;
    private const int Colliders = 40;
    private const int Routines = 10;
    private const int MeasuredFrames = 10_000;
    private const int Rounds = 5;

    // Long enough for the JIT to finish its optimised tiers before anything is measured.
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(2);

    public static int Run()
    {
        var host = new HeadlessHost(Build);
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < Warmup) host.Step(100);

        var perFrame = new double[Rounds];
        long bytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Counts this thread's allocations only. The stopwatch made next falls inside the
            // window, but its few dozen bytes spread over 10 000 frames vanish in the two decimals
            // printed.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.Step(MeasuredFrames);
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            perFrame[round] = watch.Elapsed.TotalNanoseconds / MeasuredFrames;
        }
        Array.Sort(perFrame);

        Console.WriteLine($"engine: {Objects} objects, {Colliders} colliders, {Routines} routines, {Rounds} x {MeasuredFrames} frames");
        Console.WriteLine($"  best {perFrame[0]:F0} ns, median {perFrame[Rounds / 2]:F0} ns per frame; " +
                          $"{(double)bytes / (Rounds * MeasuredFrames):F2} bytes allocated per frame; {Contacts} contact callbacks");
        return 0;
    }

    /// <summary>
    /// Warm-up contacts count too, so the total varies with how many frames the warm-up fitted in.
    /// </summary>
    private static long Contacts;

    private static void Build(Scene scene)
    {
        for (int i = 0; i < Objects; i++)
        {
            var o = scene.CreateObject($"object{i}");
            // Rows of 20, one unit apart: object 47 lands at (-3, -3). Colliders of radius 0.6
            // therefore overlap their neighbours from the start.
            o.Transform.LocalPosition = new Vector3(i % 20 - 10, i / 20 - 5, 0);
            var spin = o.AddComponent(new Spinner { Phase = i * 0.1f });
            if (i < Colliders) o.AddComponent(new CircleCollider { Radius = 0.6f });
            if (i < Routines) spin.StartRoutine(Pulse(spin));
        }
    }

    private static IEnumerator<Wait> Pulse(Spinner s)
    {
        // Made once, outside the loop, so that waiting allocates no new delegate on each pass.
        Func<bool> ready = () => s.Turns > 3;
        while (true)
        {
            yield return Wait.Seconds(0.05f);
            yield return Wait.NextFrame;
            yield return Wait.Until(ready);
            yield return Wait.EndOfFrame;
        }
    }

    private sealed class Spinner : Component
    {
        public float Phase { get; set; }
        public int Turns { get; private set; }

        protected override void Update()
        {
            Phase += Time.DeltaTime;
            Transform.RotateZ(90f * Time.DeltaTime);
            var p = Transform.LocalPosition;
            Transform.LocalPosition = p with { X = p.X + MathF.Sin(Phase) * 0.02f };
            // Takes off at most one unit per frame and keeps the remainder: object 199 starts at
            // 19.9 and gains a turn on each of its first frames.
            if (Phase > 1f)
            {
                Phase -= 1f;
                Turns++;
            }
        }

        protected override void OnContactBegin(Collider other) => Contacts++;
    }
}
