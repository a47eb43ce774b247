/*
 * Tests how GlobalVariables picks a matching ring and player colour at each scene load and how it
 * serves theme colours. PaletteHost builds a scene with only that component, on fake services, and
 * Reload loads it again to force a new pick. The pick comes from the scene's random generator,
 * seeded by a given seed or else by the clock, so tests control it through the seed, the clock or
 * a forced index. Stored settings decide the theme, and malformed colour lists must lead to a
 * logged warning and a usable colour.
 */
using Tambrix.Engine;
using Tambrix.Platform.Keyring;
using Tambrix.Platform.Settings;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Playfield;

public sealed class GlobalVariablesTests
{
    /// <summary>
    /// All entries differ, and the player colour at an index is a tenth of the ring colour there,
    /// so a pick that mixed two indices would show up.
    /// </summary>
    private static readonly Color[] Four = [new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(1f, 1f, 0f)];
    private static readonly Color[] FourPlayers = [new(0.1f, 0f, 0f), new(0f, 0.1f, 0f), new(0f, 0f, 0.1f), new(0.1f, 0.1f, 0f)];

    /// <summary>A scene holding just the palette.</summary>
    private sealed class PaletteHost
    {
        /// <summary>
        /// The defaults leave the index to the random draw and the seed to the clock. Services must
        /// be filled before the host is built, because the scene callback hands them to the
        /// component.
        /// </summary>
        public PaletteHost(Color[] active, Color[] players, int testMode = -1, int? seed = null, FakeClock? clock = null, ISettingsStore? settings = null)
        {
            Services = new GameServices
            {
                Settings = settings ?? new MemorySettingsStore(),
                Log = Log,
                Clock = clock ?? new FakeClock(),
                UrlOpener = new RecordingUrlOpener(),
                RemoteConfig = new FakeRemoteConfigService(new RequestQueue()),
                Adverts = new FakeAdverts(),
                FormClient = new ScriptedFormClient(new RequestQueue()),
                Credentials = new KeyringCredentialStore(new MemoryKeyring(), new RequestQueue(), Log),
                NetworkInterfaces = new FakeNetworkInterfaces()
            };
            Host = new HeadlessHost(scene => scene.CreateObject("SceneController").AddComponent(new GlobalVariables
            {
                background = Color.White,
                backgroundDark = Color.Black,
                foreground = new Color(0.2f, 0.2f, 0.2f),
                foregroundDark = new Color(0.9f, 0.9f, 0.9f),
                normalCirclesColor = new Color(0.5f, 0.5f, 0.5f),
                activeCirclesColor = active,
                playerColors = players,
                testMode = testMode,
                services = Services,
                seed = seed,
            }));
        }

        /// <summary>
        /// Set by its initialiser, which runs before the constructor body; the services built there
        /// already use it.
        /// </summary>
        public RecordingLog Log { get; } = new();

        public GameServices Services { get; }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Looked up at every access, so after Reload a test reads the component the scene holds
        /// then and not one kept from an earlier load.
        /// </summary>
        public GlobalVariables Palette => Host.Scene.Find("SceneController")!.GetComponent<GlobalVariables>()!;

        public void Reload()
        {
            // The step after loading lets the new scene run before a test reads its colours.
            Host.Scene.LoadScene(0);
            Host.Step();
        }
    }

    [Fact]
    public void A_forced_index_serves_its_pair_at_every_load_and_still_takes_the_draw()
    {
        var palette = new PaletteHost(Four, FourPlayers, testMode: 2, seed: 77);
        for (int load = 0; load < 3; load++)
        {
            Assert.Equal(Four[2], palette.Palette.GetActiveCirclesColor());
            Assert.Equal(FourPlayers[2], palette.Palette.GetPlayerColor());
            var reference = new GameRandom(77);
            // Stands for the draw that the palette makes even when its index is forced. The next
            // number of both generators must then agree, which keeps everything drawn later the
            // same with or without forcing. Each reload seeds with 77 again, so the comparison
            // holds on every pass.
            reference.Range(0, 4);
            Assert.Equal(reference.NextUInt(), palette.Host.Scene.Random.NextUInt());
            palette.Reload();
        }
    }

    [Fact]
    public void The_seed_is_the_low_32_bits_of_the_local_ticks()
    {
        var when = new DateTime(2026, 5, 1, 8, 30, 0, DateTimeKind.Local);
        var a = new PaletteHost(Four, FourPlayers, clock: new FakeClock(when));
        int seedA = a.Host.Scene.Random.LastSeed;
        int indexA = a.Palette.RandomColor;
        // Adding 2 to the power of 32 ticks changes only the upper half of the 64-bit count, so
        // the seed, the index and the following random numbers must all repeat.
        var b = new PaletteHost(Four, FourPlayers, clock: new FakeClock(when.AddTicks(1L << 32)));
        // The tick count is far beyond the range of int; unchecked keeps the low 32 bits, which
        // may come out negative, instead of raising an overflow.
        Assert.Equal(unchecked((int)when.Ticks), seedA);
        Assert.Equal(seedA, b.Host.Scene.Random.LastSeed);
        Assert.Equal(indexA, b.Palette.RandomColor);
        Assert.Equal(a.Host.Scene.Random.NextUInt(), b.Host.Scene.Random.NextUInt());

        // A given seed wins over the clock.
        var fixedSeed = new PaletteHost(Four, FourPlayers, seed: 5, clock: new FakeClock(when));
        Assert.Equal(5, fixedSeed.Host.Scene.Random.LastSeed);
    }

    [Fact]
    public void Each_load_draws_a_pair_of_ring_and_player_colours()
    {
        var seen = new HashSet<int>();
        var clock = new FakeClock();
        var palette = new PaletteHost(Four, FourPlayers, clock: clock);
        for (int load = 0; load < 40; load++)
        {
            int i = palette.Palette.RandomColor;
            seen.Add(i);
            Assert.Equal(Four[i], palette.Palette.GetActiveCirclesColor());
            Assert.Equal(FourPlayers[i], palette.Palette.GetPlayerColor());
            // Moves the clock on so that the next load gets another seed; with a clock standing
            // still, each load would draw the same index.
            clock.Now = clock.Now.AddMilliseconds(137);
            palette.Reload();
        }
        Assert.Equal(4, seen.Count);

        var single = new PaletteHost([Four[1]], [FourPlayers[3]]);
        // With one pair the only possible index is 0.
        Assert.Equal(0, single.Palette.RandomColor);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_is_the_dark_theme(int? stored, bool dark)
    {
        var settings = new MemorySettingsStore();
        // The null case writes nothing, which tests a store that has no such key.
        if (stored is { } v) settings.SetInt("darkTheme", v);
        var palette = new PaletteHost(Four, FourPlayers, settings: settings).Palette;
        Assert.Equal(dark ? Color.Black : Color.White, palette.GetBackground());
        Assert.Equal(dark ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.2f, 0.2f, 0.2f), palette.GetForeground());
    }

    [Fact]
    public void A_theme_change_shows_at_the_next_call_and_leaves_ring_colours_alone()
    {
        var palette = new PaletteHost(Four, FourPlayers).Palette;
        var ring = palette.GetActiveCirclesColor();
        var foreground = palette.GetForeground();
        // Set on the live component without a reload: the foreground must follow at the next call,
        // while the ring colours do not depend on the theme.
        palette.darkTheme = true;
        Assert.NotEqual(foreground, palette.GetForeground());
        Assert.Equal(ring, palette.GetActiveCirclesColor());
        Assert.Equal(palette.normalCirclesColor, palette.GetNormalCirclesColor());
    }

    /// <summary>
    /// The number of servable pairs is the length of the shorter list: four rings with two players
    /// give 2, and an empty list on either side gives 0. Two rows instead force an index just past
    /// the last usable pair.
    /// </summary>
    public static TheoryData<Color[], Color[], int, int> BrokenPalettes => new()
    {
        // ring colours, player colours, test index, pairs the palette can serve
        { Four, FourPlayers[..2], -1, 2 },
        { Four, FourPlayers, 4, 4 },
        { Four, FourPlayers[..3], 3, 3 },
        { [], FourPlayers, -1, 0 },
        { Four, [], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenPalettes))]
    public void Broken_palette_data_never_reads_outside_a_list_and_says_so(Color[] active, Color[] players, int testMode, int pairs)
    {
        // Twenty seeds vary the draw, so an index taken over the longer list would very likely
        // fall outside the shorter one in some run.
        for (int seed = 0; seed < 20; seed++)
        {
            var host = new PaletteHost(active, players, testMode, seed);
            var palette = host.Palette;
            var ring = palette.GetActiveCirclesColor();
            var player = palette.GetPlayerColor();
            if (pairs == 0)
            {
                // With no pair to serve, both colours fall back to the foreground, so ring and
                // player still get a colour.
                Assert.Equal(palette.GetForeground(), ring);
                Assert.Equal(palette.GetForeground(), player);
            }
            else
            {
                Assert.InRange(palette.RandomColor, 0, pairs - 1);
                Assert.Equal(active[palette.RandomColor], ring);
                Assert.Equal(players[palette.RandomColor], player);
            }
            Assert.Contains(host.Log.Lines, l => l.StartsWith("warn: Palette"));
        }
    }
}
