/*
 * Drives HouseAdverts by hand: Advance moves its clock, and host.Step hands the queued news to the
 * listeners. Both sides share one RequestQueue, so a call such as Show changes the state at once
 * while listeners hear of it in a later step. Run alternates the two calls, and Loaded brings the
 * adverts to the point where they can be shown. Tests read the state directly and compare the
 * news, in order, with the listener's strings.
 */
using Tambrix.Engine;
using Tambrix.Rewards;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Platform;

/// <summary>The house adverts on their own: a loop with an empty scene hands their news over, and the test moves their clock.</summary>
[Collection(AllocationCounts.Name)]
public sealed class HouseAdvertsTests
{
    private const string Interstitial = HouseAdverts.InterstitialPlacement;
    private const string Rewarded = HouseAdverts.RewardedPlacement;

    /// <summary>
    /// Turns each call into one string, so a single list comparison checks kind, placement and
    /// order. A skipped placement p is heard as "Skipped p"; the wording of an error is left out.
    /// </summary>
    private sealed class Listener : IAdvertListener
    {
        public List<string> Heard { get; } = [];

        public void AdvertReady(string placement) => Heard.Add("ready " + placement);

        public void AdvertError(string message) => Heard.Add("error");

        public void AdvertStarted(string placement) => Heard.Add("started " + placement);

        public void AdvertFinished(string placement, AdvertResult result) => Heard.Add($"{result} {placement}");
    }

    private readonly HeadlessHost host;
    private readonly HouseAdverts adverts;
    private readonly Listener listener = new();

    public HouseAdvertsTests()
    {
        // The host and the adverts must get the same queue, or Step would have no news to hand
        // over.
        var requests = new RequestQueue();
        host = new HeadlessHost(new LoopSetup { BuildScene = _ => { }, Requests = requests });
        adverts = new HouseAdverts(requests, new RecordingLog());
        adverts.AddListener(listener);
    }

    /// <summary>Moves the adverts on in frames of 0.05 s, handing the news over as the loop would.</summary>
    private void Run(double seconds)
    {
        // Rounding keeps a quotient a hair above a whole number from adding a frame: 1.05 s is 21
        // frames.
        for (int i = 0; i < Math.Round(seconds / 0.05); i++)
        {
            adverts.Advance(0.05f);
            host.Step();
        }
    }

    private void Loaded()
    {
        adverts.Initialize("test", false);
        // One frame more than the second that loading takes. The "ready" news is then cleared, so
        // a test sees only what it causes itself.
        Run(1.05);
        listener.Heard.Clear();
    }

    [Fact]
    public void Placements_load_after_initialisation_and_again_after_each_showing()
    {
        // Time that passes before Initialize does not count towards loading.
        Run(2);
        Assert.False(adverts.IsReady(Rewarded));
        adverts.Initialize("test", false);
        Run(0.9);
        Assert.False(adverts.IsReady(Rewarded));
        Run(0.15);
        Assert.True(adverts.IsReady(Rewarded) && adverts.IsReady(Interstitial));
        Assert.Equal(["ready " + Interstitial, "ready " + Rewarded], listener.Heard);

        adverts.Show(Rewarded);
        Assert.False(adverts.IsReady(Interstitial)); // one advert at a time
        // One frame past the five seconds of a rewarded advert. Loading starts over after the end,
        // hence another 1.05 s before it is ready again.
        Run(5.05);
        Assert.Null(adverts.Showing);
        Assert.False(adverts.IsReady(Rewarded));
        Run(1.05);
        Assert.True(adverts.IsReady(Rewarded));
        // Skips the two "ready" entries of the first load, which were checked above.
        Assert.Equal(["started " + Rewarded, "Finished " + Rewarded, "ready " + Rewarded], listener.Heard.Skip(2));
    }

    /// <summary>
    /// A null result means that Close was ignored. In the first row Close comes at 1.0 s, the
    /// advert still shows at 5.9 s and is gone at 6.05 s. In the 9.0 rows it ran out before Close,
    /// which then changes nothing, so the result stays Finished.
    /// </summary>
    [Theory]
    [InlineData(Interstitial, 1.0, null, 6.0)] // the close control is not there yet: the advert runs on
    [InlineData(Interstitial, 2.5, AdvertResult.Skipped, 2.5)]
    [InlineData(Interstitial, 9.0, AdvertResult.Finished, 6.0)]
    [InlineData(Rewarded, 0.05, AdvertResult.Skipped, 0.05)]
    [InlineData(Rewarded, 4.9, AdvertResult.Skipped, 4.9)]
    [InlineData(Rewarded, 9.0, AdvertResult.Finished, 5.0)]
    public void Closing_skips_once_the_advert_may_be_closed_and_running_out_finishes_it(string placement, double closeAt, AdvertResult? closed, double endsAt)
    {
        Loaded();
        adverts.Show(placement);
        Run(closeAt);
        adverts.Close();
        if (closed is { } result)
        {
            if (closeAt < endsAt + 0.01) Assert.Null(adverts.Showing);
            // Close only queues its news; one more frame delivers it.
            host.Step();
            // "ready" is filtered out because a long run gives the placement time to load again.
            Assert.Equal(["started " + placement, $"{result} {placement}"], listener.Heard.Where(h => !h.StartsWith("ready")));
            return;
        }
        Assert.NotNull(adverts.Showing);
        Run(endsAt - closeAt - 0.1);
        Assert.NotNull(adverts.Showing);
        Run(0.15);
        Assert.Null(adverts.Showing);
        Assert.Equal("Finished " + placement, listener.Heard[^1]);
    }

    [Fact]
    public void News_comes_in_a_later_frame_and_only_to_listeners_still_registered()
    {
        Loaded();
        adverts.Show(Rewarded);
        Assert.Empty(listener.Heard);
        host.Step();
        Assert.Equal(["started " + Rewarded], listener.Heard);
        adverts.Close();
        // The news of the closing is already queued, so who hears it is decided at delivery and
        // not when it arises.
        adverts.RemoveListener(listener);
        host.Step();
        Assert.Equal(["started " + Rewarded], listener.Heard);
    }

    [Theory]
    [InlineData("loading")]
    [InlineData("showing")]
    [InlineData("unknown")]
    [InlineData("banner")]
    public void A_showing_that_cannot_happen_fails(string why)
    {
        adverts.Initialize("test", false);
        if (why != "loading") Run(1.05);
        if (why == "showing") adverts.Show(Interstitial);
        // Delivers the news of the interstitial's start, so that the Clear below removes it and
        // only the failed showing is left to hear.
        host.Step();
        string placement = why switch { "unknown" => "Video_Android", "banner" => HouseAdverts.BannerPlacement, _ => Rewarded };
        listener.Heard.Clear();
        adverts.Show(placement);
        host.Step();
        Assert.Equal(["error", "Failed " + placement], listener.Heard);
        // A refused showing must not disturb the advert already running.
        Assert.Equal(why == "showing" ? Interstitial : null, adverts.Showing?.Placement);
    }

    [Fact]
    public void The_banner_shows_once_loaded_and_a_hidden_one_comes_back_fresh_a_moment_after_it_is_asked_for()
    {
        // Asked for before Initialize, the banner is remembered and appears once loading is done.
        adverts.ShowBanner(HouseAdverts.BannerPlacement);
        Assert.False(adverts.BannerShown);
        Loaded();
        Assert.True(adverts.BannerShown);
        Assert.Equal(0, adverts.BannerNumber);
        adverts.HideBanner();
        Assert.False(adverts.BannerShown);
        adverts.ShowBanner(HouseAdverts.BannerPlacement);
        // A hidden banner takes the same second as a first load: absent at 0.9 s, there at 1.05 s.
        // Its number then goes from 0 to 1, which marks it as a new one.
        Run(0.9);
        Assert.False(adverts.BannerShown);
        Run(0.15);
        Assert.True(adverts.BannerShown);
        Assert.Equal(1, adverts.BannerNumber);
    }

    [Fact]
    public void Turned_off_it_initialises_but_nothing_is_ever_ready_or_shown()
    {
        var requests = new RequestQueue();
        var off = new HouseAdverts(requests, new RecordingLog(), off: true);
        off.Initialize("test", false);
        off.ShowBanner(HouseAdverts.BannerPlacement);
        // Five seconds in one step, well past the loading time, so being turned off is what keeps
        // the placements from being ready.
        off.Advance(5f);
        off.Show(Interstitial);
        Assert.True(off.IsInitialized);
        Assert.False(off.IsReady(Rewarded) || off.IsReady(Interstitial) || off.BannerShown);
        Assert.Null(off.Showing);
    }

    [Fact]
    public void Telling_listeners_allocates_nothing_once_warmed_up()
    {
        // The usual listener builds strings and would itself allocate, so one that only counts
        // takes its place.
        var quiet = new CountingListener();
        adverts.RemoveListener(listener);
        adverts.AddListener(quiet);
        adverts.Initialize("test", false);
        // 30 frames are 1.5 s, enough to load. The next 150 are 7.5 s, which covers the
        // interstitial's six seconds and the second it needs to load again, so each cycle ends
        // ready for the next.
        void Cycle()
        {
            for (int i = 0; i < 30; i++)
            {
                adverts.Advance(0.05f);
                host.Step();
            }
            adverts.Show(Interstitial);
            for (int i = 0; i < 150; i++)
            {
                adverts.Advance(0.05f);
                host.Step();
            }
        }
        // Runs unmeasured, so that whatever is allocated only on first use is in place before the
        // count starts.
        Cycle();
        Cycle();
        int heard = quiet.Count;
        // Counts this thread only, so work on other threads does not blur the result; Advance and
        // Step are both called on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A showing, its end and the placement loading again were told, and the showing is its placement's own, started again.
        Assert.Equal((3, 0L), (quiet.Count - heard, bytes));
    }

    private sealed class CountingListener : IAdvertListener
    {
        public int Count { get; private set; }

        public void AdvertReady(string placement) => Count++;

        public void AdvertError(string message) => Count++;

        public void AdvertStarted(string placement) => Count++;

        public void AdvertFinished(string placement, AdvertResult result) => Count++;
    }
}
