using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// The intro's cut: the first clip from 10.5 s, an explosion past 14.2 s behind which the second
/// clip takes over at 45 s, a second explosion past 51 s, then the two logos. It only follows the
/// player's position; scene events start the picture and the sound.
/// </summary>
public sealed class VideoController : Component
{
    public VideoPlayer videoPlayer = null!;
    public VideoClip sClip = null!;
    public SceneObject explosion1_open = null!;
    public SceneObject explosion1_close = null!;
    public SceneObject explosion2_open = null!;
    public SceneObject logo_tambrix = null!;
    public SceneObject logo_quenlo = null!;
    private float time;
    private bool firstClip = true;
    private bool canRunSecondClip;
    private bool waitingSecondExp;
    public AudioSource audio = null!;

    // The first clip's cue is the single-precision 14.2, compared as a double.
    private const double FirstCue = 14.2f;
    private const double SecondCue = 51;

    protected override void Start() => videoPlayer.Time = 10.5;

    public void StartVideo() => videoPlayer.Play();

    public void StartAudio() => audio.Play();

    protected override void Update()
    {
        time = (float)Time.Time;
        if (firstClip && videoPlayer.Time > FirstCue)
        {
            firstClip = false;
            explosion1_open.SetActive(true);
            StartRoutine(wait());
        }
        if (!firstClip && canRunSecondClip)
        {
            videoPlayer.Play();
            canRunSecondClip = false;
            return;
        }
        if (waitingSecondExp && videoPlayer.Time > SecondCue)
        {
            // Once is enough: the logos follow a single explosion.
            waitingSecondExp = false;
            explosion2_open.SetActive(true);
            StartRoutine(wait2());
        }
    }

    private IEnumerator<Wait> wait()
    {
        yield return Wait.Seconds(0.4f);
        explosion1_open.SetActive(false);
        explosion1_close.SetActive(true);
        canRunSecondClip = true;
        videoPlayer.Clip = sClip;
        videoPlayer.Time = 45;
        waitingSecondExp = true;
    }

    private IEnumerator<Wait> wait2()
    {
        yield return Wait.Seconds(0.6f);
        logo_tambrix.SetActive(true);
        logo_quenlo.SetActive(true);
    }
}
