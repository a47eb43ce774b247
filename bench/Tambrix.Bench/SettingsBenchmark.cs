using System.Diagnostics;
using System.Globalization;
using Tambrix.Platform.Settings;

namespace Tambrix.Bench;

/// <summary>
/// Times one settings write: a SetInt on a store holding a typical set of keys, which serializes
/// the file, writes and fsyncs the temporary file, renames it over the old one keeping the backup,
/// and fsyncs the folder. The folder should be on the same kind of disk as the real data folder
/// (a tmpfs makes fsync free): pass --dir to choose it.
/// </summary>
public static class SettingsBenchmark
{
    public static int Run(string[] args)
    {
        string? folderOption = null;
        int writes = 500;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            if (args[i] == "--dir" && value is not null)
            {
                folderOption = value;
            }
            else if (args[i] == "--writes" && int.TryParse(value, CultureInfo.InvariantCulture, out writes) && writes > 0)
            {
            }
            else
            {
                Console.Error.WriteLine($"settings: bad option {args[i]} {value}");
                return 2;
            }
            i++;
        }

        string folder = Path.Combine(folderOption ?? Path.GetTempPath(), "tambrix-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new JsonFileSettingsStore(folder, new ConsoleLog());
            FillTypically(store);
            for (int i = 0; i < 20; i++)
                store.SetInt("Drops", -i - 1); // warm-up

            var times = new double[writes];
            var clock = new Stopwatch();
            for (int i = 0; i < writes; i++)
            {
                clock.Restart();
                store.SetInt("Drops", i);
                clock.Stop();
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);

            Console.WriteLine($"settings: one write of {new FileInfo(store.FilePath).Length} bytes to {folder}");
            Console.WriteLine($"  writes {writes}   min {times[0]:F3} ms   median {Percentile(times, 0.5):F3} ms   " +
                $"p90 {Percentile(times, 0.9):F3} ms   p99 {Percentile(times, 0.99):F3} ms   max {times[^1]:F3} ms   mean {times.Average():F3} ms");
            return store.HasUnsavedChanges ? 1 : 0;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"settings: could not delete {folder}: {e.Message}");
            }
        }
    }

    private static void FillTypically(JsonFileSettingsStore store)
    {
        store.SetInt("Record", 1234);
        store.SetInt("Drops", 3);
        store.SetInt("GamesPlayed", 87);
        store.SetInt("Continues", 2);
        store.SetFloat("MusicVolume", 0.8f);
        store.SetFloat("SoundVolume", 0.65f);
        store.SetString("PlayerName", "Zoë");
        store.SetString("Language", "en");
        store.SetString("LastDailyBonus", "2025-01-01");
        for (int i = 0; i < 10; i++)
            store.SetInt($"Level{i}Best", i * 100);
    }

    private static double Percentile(double[] sorted, double fraction) =>
        sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
}
