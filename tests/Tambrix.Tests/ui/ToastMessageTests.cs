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
    public void AHiddenPanelShowsTheNewMessageForThreeSeconds()
    {
        var (host, owner, panel, text) = Toasts();
        ToastMessage.Show("Can't do it now, try later.", owner);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Can't do it now, try later.", text.Content);
        host.Step(29);
        Assert.True(panel.ActiveSelf);
        host.Step();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void ASecondToastReplacesTheTextAndIsCutShortByTheFirst()
    {
        var (host, owner, panel, text) = Toasts();
        ToastMessage.Show("first", owner);
        host.Step(10);
        ToastMessage.Show("second", owner);
        Assert.Equal("second", text.Content);
        host.Step(19);
        Assert.True(panel.ActiveSelf);
        host.Step();
        Assert.False(panel.ActiveSelf);
        host.Step(20);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("second", text.Content);
    }

    [Fact]
    public void WhenItsOwnerGoesTheToastStaysUp()
    {
        var (host, owner, panel, _) = Toasts();
        ToastMessage.Show("first", owner);
        host.Scene.Destroy(owner.Owner);
        host.Step(40);
        Assert.True(panel.ActiveSelf);
    }
}
