using Tambrix.Engine;
using Tambrix.Platform;
using Tambrix.Platform.Links;
using Tambrix.Tests.Fixtures;
using Tambrix.UI;

namespace Tambrix.Tests.Ui;

public sealed class LinkTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("www.example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("-e http://example.com")]
    [InlineData("")]
    public void Anything_but_an_http_or_https_address_is_refused_and_logged(string link)
    {
        var log = new RecordingLog();
        Assert.False(new SystemUrlOpener(log, HostOs.Linux).Open(link));
        Assert.Single(log.Lines, line => line.StartsWith("warn: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(HostOs.Linux, "xdg-open")]
    [InlineData(HostOs.MacOS, "open")]
    public void The_browser_gets_the_address_as_one_argument_without_a_shell(HostOs os, string program)
    {
        Assert.True(SystemUrlOpener.TryParseWebAddress("HTTPS://Example.com/rate us?x=1;rm -rf ~", out var address));
        var info = SystemUrlOpener.StartInfoFor(address, os);
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://example.com/rate%20us?x=1%3Brm%20-rf%20~"], info.ArgumentList);
    }

    [Theory]
    [InlineData("https://example.com/$(id)/a;b&c'd", "https://example.com/%24%28id%29/a%3Bb%26c%27d")]
    [InlineData("https://example.com/p?a=1&b=$(x)&c='y';z", "https://example.com/p?a=1&b=%24%28x%29&c=%27y%27%3Bz")]
    [InlineData("https://example.com/#frag`x`!*", "https://example.com/#frag%60x%60%21%2A")]
    [InlineData("https://example.com/zo%C3%AB/rate?q=%26", "https://example.com/zo%C3%AB/rate?q=%26")]
    [InlineData("https://example.com/a-b_c.d~e/f:g@h?i=j+k,l/m?", "https://example.com/a-b_c.d~e/f:g@h?i=j+k,l/m?")]
    [InlineData("https://user:pa$$@example.com:8443/", "https://user:pa%24%24@example.com:8443/")]
    public void Shell_significant_characters_reach_the_browser_percent_encoded(string link, string handedOver)
    {
        Assert.True(SystemUrlOpener.TryParseWebAddress(link, out var address));
        Assert.Equal([handedOver], SystemUrlOpener.StartInfoFor(address, HostOs.Linux).ArgumentList);
    }

    [Fact]
    public void On_windows_the_shells_own_handler_opens_the_address()
    {
        Assert.True(SystemUrlOpener.TryParseWebAddress("http://example.com/", out var address));
        var info = SystemUrlOpener.StartInfoFor(address, HostOs.Windows);
        Assert.Equal("http://example.com/", info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
    }

    [Fact]
    public void Rate_us_opens_the_link_of_its_own_link_button()
    {
        var opener = new RecordingUrlOpener();
        RateUs rate = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            var button = UiFixture.Panel(canvas, "Rate");
            button.AddComponent(new LinkButton { link = "https://example.com/rate", urlOpener = opener });
            rate = button.AddComponent(new RateUs());
        });
        host.Step();
        rate.RateUsAction();
        Assert.Equal(["https://example.com/rate"], opener.Opened);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Rate_us_says_so_in_a_toast_when_the_page_could_not_be_opened(bool noBrowser, bool toast)
    {
        var opener = new RecordingUrlOpener { NoBrowser = noBrowser };
        RateUs rate = null!;
        Text message = null!;
        SceneObject panel = null!;
        var host = UiFixture.Host((_, canvas) =>
        {
            var button = UiFixture.Panel(canvas, "Rate");
            button.AddComponent(new LinkButton { link = "https://example.com/rate", urlOpener = opener });
            rate = button.AddComponent(new RateUs { failedMessage = "no page" });
            var holder = UiFixture.Panel(canvas, "toasts");
            holder.Tag = ToastMessage.HolderTag;
            panel = UiFixture.Panel(holder, "toast", active: false);
            message = UiFixture.Panel(panel, "text").AddComponent(new Text());
        });
        host.Step();
        rate.RateUsAction();
        host.Step(2);
        Assert.Equal(toast, panel.ActiveSelf);
        Assert.Equal(toast ? "no page" : "", message.Content);
    }
}
