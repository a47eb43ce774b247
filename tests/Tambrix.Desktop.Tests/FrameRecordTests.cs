/*
 * Checks how a FrameRecord decides whether the frame just recorded equals the one on screen. A
 * frame is opened with Begin, filled with Add and made the reference by Shown; SameAsShown then
 * compares each later recording with that reference until Forget drops it.
 */
using Tambrix.Desktop.Drawing;

namespace Tambrix.Desktop.Tests;

public sealed class FrameRecordTests
{
    /// <summary>
    /// Writes the bytes 0, 1, 2 and so on, with 0xFF at changedAt. Zero there means no change, so
    /// byte 0 cannot be altered.
    /// </summary>
    private static void Record(FrameRecord record, int length, byte changedAt = 0)
    {
        record.Begin();
        for (int i = 0; i < length; i++) record.Add(i == changedAt && changedAt > 0 ? (byte)0xFF : (byte)i);
    }

    [Fact]
    public void A_frame_matches_the_one_shown_only_when_every_byte_and_the_length_agree()
    {
        var record = new FrameRecord();
        Record(record, 100);
        Assert.False(record.SameAsShown); // nothing shown yet
        record.Shown();
        Record(record, 100);
        Assert.True(record.SameAsShown);
        Record(record, 100, changedAt: 99);
        Assert.False(record.SameAsShown);
        Record(record, 99);
        Assert.False(record.SameAsShown); // a prefix of the shown frame is another frame
        Record(record, 100);
        record.Forget(); // the window lost its picture
        Assert.False(record.SameAsShown);
    }

    [Fact]
    public void Frames_larger_than_the_first_room_still_compare_exactly()
    {
        var record = new FrameRecord();
        var big = new int[700_000]; // 2.8 MB, past the room made up front
        big[^1] = 7;
        record.Begin();
        record.Add<int>(big);
        record.Shown();
        record.Begin();
        record.Add<int>(big);
        Assert.True(record.SameAsShown);
        // Only the final element differs, so a comparison limited to the first room would wrongly
        // pass.
        big[^1] = 8;
        record.Begin();
        record.Add<int>(big);
        Assert.False(record.SameAsShown);
    }
}
