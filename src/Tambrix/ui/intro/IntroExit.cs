using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Ends the intro for the home screen behind it: once the last logo has shown for
/// <see cref="holdSeconds"/>, or at once on a click (bound to <see cref="End"/>), the space key,
/// Enter or Esc — players expect to be able to skip it.
/// </summary>
public sealed class IntroExit : Component
{
    public SceneObject intro = null!;
    public VideoPlayer videoPlayer = null!;
    public AudioSource audio = null!;

    /// <summary>Shows with the logos; the intro ends after it has been up this long.</summary>
    public SceneObject lastLogo = null!;

    public float holdSeconds = 1.8f;
    private float shown;

    protected override void Update()
    {
        if (Input.IsKeyPressed("space") || Input.IsKeyPressed("enter") || Input.IsKeyPressed("escape"))
        {
            End();
            return;
        }
        if (!lastLogo.ActiveSelf) return;
        shown += Time.DeltaTime;
        if (shown >= holdSeconds) End();
    }

    public void End()
    {
        videoPlayer.Stop();
        audio.Stop();
        intro.SetActive(false);
    }
}
