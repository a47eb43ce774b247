/*
 * Checks that of two components sharing one game state only the first to start enables its
 * Animator, and that neither does after a scene reload.
 */
using Tambrix.Engine;
using Tambrix.Tests.Fixtures;
using Tambrix.UI;

namespace Tambrix.Tests.Ui;

public sealed class FirstStartTests
{
    [Fact]
    public void Only_the_first_to_start_in_the_program_run_starts_its_animation()
    {
        var state = new GameHost().Game.State;
        var animators = new List<Animator>();
        var host = UiFixture.Host((_, canvas) =>
        {
            for (int i = 0; i < 2; i++)
            {
                var title = UiFixture.Panel(canvas, "Title" + i);
                animators.Add(title.AddComponent(new Animator { Enabled = false }));
                title.AddComponent(new ActivateOnFirstStart { state = state });
            }
        });
        host.Step();
        Assert.Equal([true, false], animators.Select(a => a.Enabled));

        host.Scene.LoadScene(0);
        host.Step(2);
        // The reload runs the building callback again, which appends two new animators to the same
        // list; the state object was made outside it and carries over.
        Assert.Equal(4, animators.Count);
        Assert.Equal([false, false], animators.Skip(2).Select(a => a.Enabled));
    }
}
