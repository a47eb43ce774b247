using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Has the music rendered in the background once the first frame is on the screen, and hands
/// it to the scene the frame it is ready, so the program's first frame never waits for it. Then
/// it switches itself off.
/// </summary>
public sealed class MusicArrival : Component
{
    /// <summary>Starts the rendering; the task finishes when the music exists.</summary>
    public Func<Task> render = () => Task.CompletedTask;

    /// <summary>Puts the finished clips on the sources.</summary>
    public Action arrive = () => { };

    private Task? rendering;
    private bool firstFrameShown;

    protected override void Update()
    {
        if (!firstFrameShown)
        {
            firstFrameShown = true;
            return;
        }
        rendering ??= render();
        if (!rendering.IsCompleted) return;
        Enabled = false;
        arrive();
    }
}
