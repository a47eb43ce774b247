namespace Tambrix.Engine.Tests;

/// <summary>A new window size reaches the scene's components once, at the start of the next frame.</summary>
public sealed class ScreenResizeTests
{
    [Fact]
    public void A_new_size_reaches_every_awake_component_active_or_not_once_before_the_next_updates()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(scene =>
        {
            scene.CreateObject("a").AddComponent(new Probe(journal, "a"));
            var asleep = scene.CreateObject("asleep");
            asleep.SetActive(false);
            asleep.AddComponent(new Probe(journal, "asleep"));
            scene.CreateObject("away").AddComponent(new Probe(journal, "away"));
        });
        host.Step();
        host.Scene.Find("away")!.SetActive(false);
        host.Resize(540, 960);
        host.Step();
        journal.Clear();

        // The same size again tells no one; two sizes before a frame are one change, to the last.
        host.Resize(540, 960);
        host.Resize(800, 600);
        host.Resize(1920, 1080);
        Assert.Empty(journal);
        host.Step();
        Assert.Equal(["a.Resize:1920x1080", "away.Resize:1920x1080", "a.Update", "a.LateUpdate"], journal);

        journal.Clear();
        host.Step();
        Assert.DoesNotContain(journal, e => e.Contains("Resize", StringComparison.Ordinal));
    }
}
