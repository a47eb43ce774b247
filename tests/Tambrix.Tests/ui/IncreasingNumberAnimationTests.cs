/*
 * Steps a counting label frame by frame at chosen frame times and compares its text with the steps
 * due by then. Counter builds the label with "+0" and its start number, and runs one frame before
 * a test sets a target.
 */
using Tambrix.Engine;
using Tambrix.Rewards;

namespace Tambrix.Tests.Ui;

public sealed class IncreasingNumberAnimationTests
{
    private static (HeadlessHost host, IncreasingNumberAnimation counter, Text text) Counter(int startNumber, float frameTime)
    {
        IncreasingNumberAnimation counter = null!;
        Text text = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            var label = UiFixture.Panel(canvas, "Reward");
            text = label.AddComponent(new Text { Content = "+0" });
            counter = label.AddComponent(new IncreasingNumberAnimation { startNumber = startNumber });
        }, frameTime);
        host.Step();
        return (host, counter, text);
    }

    [Fact]
    public void Counts_one_step_a_frame_up_to_the_new_number_at_60_frames_a_second()
    {
        var (host, counter, text) = Counter(0, 1f / 60f);
        counter.SetNewNumber(130);
        for (int frame = 1; frame <= 130; frame++)
        {
            host.Step();
            Assert.Equal("+" + frame, text.Content);
        }
        // A further second of frames shows that the count stops at its target.
        host.Step(60);
        Assert.Equal("+130", text.Content);
    }

    [Theory]
    [InlineData(0, 64, 0.0625f, "+2", "+64")] // two steps due in every frame
    [InlineData(64, 44, 0.1f, "+44", "+44")]  // below the start: the number at the first step
    [InlineData(0, 3, 0.1f, "+0", "+3")]      // a step takes 2/3 s: none in the first frames
    public void Takes_the_steps_due_in_a_frame_together(int start, int target, float frameTime, string afterFirstFrame, string atTheEnd)
    {
        var (host, counter, text) = Counter(start, frameTime);
        counter.SetNewNumber(target);
        host.Step();
        Assert.Equal(afterFirstFrame, text.Content);
        // Forty frames are enough for each row: 64 at two a frame needs 32, and three steps of 2/3
        // s need about 20 frames of 0.1 s.
        host.Step(40);
        Assert.Equal(atTheEnd, text.Content);
    }

    [Fact]
    public void Counting_to_the_start_number_never_changes_the_text()
    {
        var (host, counter, text) = Counter(7, 0.1f);
        counter.SetNewNumber(7);
        host.Step(100);
        // The fixture's own "+0" remains, not "+7", so no step has written the text.
        Assert.Equal("+0", text.Content);
    }

    [Fact]
    public void A_new_number_restarts_from_the_start()
    {
        var (host, counter, text) = Counter(0, 0.0625f);
        counter.SetNewNumber(4);
        host.Step(60);
        Assert.Equal("+4", text.Content);
        counter.SetNewNumber(64);
        host.Step();
        // Two steps from 0; counting on from the 4 already shown would give a higher number.
        Assert.Equal("+2", text.Content);
    }
}
