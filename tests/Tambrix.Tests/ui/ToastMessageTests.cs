/*
 * Checks how ToastMessage.Show fills and reveals a message panel, and when the panel hides again.
 * Every test starts from Toasts, calls Show with a text and an owner component, and counts 0.1 s
 * frames. The owner sits outside the toast's own objects, so it can be destroyed separately.
 */
using Tambrix.Engine;
using Tambrix.UI;

namespace Tambrix.Tests.Ui;

public sealed class ToastMessageTests
{
    private static (HeadlessHost host, Component owner, SceneObject panel, Text text) Toasts()
    {
        Component owner = null!;
        SceneObject panel = null!;
        Text text = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            var holder = UiFixture.Panel(canvas, "Toasts");
            // Show is never handed the panel or its label; the tests give it only the text and the
            // owner.
            holder.Tag = "ScreenMessage";
            panel = UiFixture.Panel(holder, "Toast", active: false);
            var label = UiFixture.Panel(UiFixture.Panel(panel, "Box"), "Label");
            text = label.AddComponent(new Text { Content = "old" });
            owner = UiFixture.Panel(canvas, "Ads").GetComponent<RectTransform>()!;
        });
        host.Step();
        return (host, owner, panel, text);
    }

    [Fact]
    public void A_hidden_panel_shows_the_new_message_for_three_seconds()
    {
        var (host, owner, panel, text) = Toasts();
        ToastMessage.Show("Can't do it now, try later.", owner);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Can't do it now, try later.", text.Content);
        // Three seconds are 30 frames: still up after 29, gone on the next.
        host.Step(29);
        Assert.True(panel.ActiveSelf);
        host.Step();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_second_toast_replaces_the_text_and_is_cut_short_by_the_first()
    {
        var (host, owner, panel, text) = Toasts();
        ToastMessage.Show("first", owner);
        host.Step(10);
        ToastMessage.Show("second", owner);
        Assert.Equal("second", text.Content);
        // The first call's 30 frames end here, only 20 after the second call. The further 20
        // frames go past the second call's own end, at frame 40.
        host.Step(19);
        Assert.True(panel.ActiveSelf);
        host.Step();
        Assert.False(panel.ActiveSelf);
        host.Step(20);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("second", text.Content);
    }

    [Fact]
    public void When_its_owner_goes_the_toast_stays_up()
    {
        var (host, owner, panel, _) = Toasts();
        ToastMessage.Show("first", owner);
        host.Scene.Destroy(owner.Owner);
        // Hiding depends on the owner: once that is destroyed, even 40 frames do not take the
        // panel down.
        host.Step(40);
        Assert.True(panel.ActiveSelf);
    }
}
