using System.Diagnostics;
using System.Globalization;
using Tambrix.Platform.Settings;
using Tambrix.Tests.Platform;

namespace Tambrix.CrashWriter;

/// <summary>
/// "write DIR FIRST": takes the folder's lock, opens the settings store in DIR and applies
/// <see cref="CrashSteps"/> FIRST, FIRST+1, ... printing each step number once its write has
/// landed (flushed). "hold DIR": takes the lock, prints "locked" and keeps it until stdin closes.
/// Either mode exits 1 with the lock's message when another process holds DIR. Both stop when
/// stdin closes or after a minute, so a child outliving its test does not run on.
/// </summary>
public static class Program
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(1);

    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] is not ("write" or "hold") || (args[0] == "write" && args.Length < 3))
        {
            Console.Error.WriteLine("usage: Tambrix.CrashWriter write DIR FIRST_STEP | hold DIR");
            return 2;
        }

        using var held = DataFolderLock.TryAcquire(args[1], out string message);
        if (held is null)
        {
            Console.Error.WriteLine(message);
            return 1;
        }

        var stdinClosed = new ManualResetEventSlim();
        var watcher = new Thread(() =>
        {
            Console.In.ReadToEnd();
            stdinClosed.Set();
        })
        { IsBackground = true };
        watcher.Start();

        if (args[0] == "hold")
        {
            Console.Out.WriteLine("locked");
            stdinClosed.Wait(Lifetime);
            return 0;
        }

        int first = int.Parse(args[2], CultureInfo.InvariantCulture);
        var store = new JsonFileSettingsStore(args[1], new StderrLog());
        var clock = Stopwatch.StartNew();
        for (int step = first; !stdinClosed.IsSet && clock.Elapsed < Lifetime; step++)
        {
            CrashSteps.Apply(store, step);
            store.Flush();
            Console.Out.WriteLine(step.ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }
}
