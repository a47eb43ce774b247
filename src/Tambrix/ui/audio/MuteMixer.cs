using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// A group's mute button: silences the group (−80 dB), locks its slider and stores the state, or
/// brings the group back at the slider's level. Whether it mutes or unmutes is decided from the
/// mixer's live level, so a slider at zero (already −80 dB) makes the button unmute.
/// <para>The pictures are symbols drawn in the button's own text.</para>
/// </summary>
public sealed class MuteMixer : Component
{
    /// <summary>Shown while the group sounds.</summary>
    public string active = "";

    /// <summary>Shown while the group is muted.</summary>
    public string muted = "";

    /// <summary>The group's slider; its object carries the group's <see cref="AudioSlider"/>.</summary>
    public Slider slider = null!;

    public AudioMixer mixer = null!;

    /// <summary>The group's mixer parameter and stored key base.</summary>
    public string volumeName = "";

    public GameServices services = null!;

    private Text? picture;

    /// <summary>The group is silenced, by this button or by the M key.</summary>
    public bool IsMuted => mixer.GetFloat(volumeName, out float level) && level == AudioMixer.SilenceDb;

    // Looked up on first use: the M key may mute before the settings panel was ever shown.
    private Text Picture => picture ??= Owner.GetComponentInChildren<Text>(includeInactive: true)!;

    protected override void Start() => LoadState();

    public void LoadState()
    {
        if (services.Settings.GetInt(GameAudioController.StateKey(volumeName), 1) != 1) Mute();
    }

    /// <summary>Bound to the button's press.</summary>
    public void Mute_Unmute()
    {
        if (IsMuted) Unmute(0f);
        else Mute();
    }

    public void Mute()
    {
        Picture.Content = muted;
        mixer.SetFloat(volumeName, AudioMixer.SilenceDb);
        slider.Interactable = false;
        services.Settings.SetInt(GameAudioController.StateKey(volumeName), 0);
    }

    /// <summary>Back at the slider's current level (not the stored one); the argument is not used.</summary>
    public void Unmute(float volume)
    {
        slider.Interactable = true;
        // A slider never shown yet (the M key, before the settings panel was opened) has not
        // taken its stored level; that level is the one it would show.
        var levels = slider.Owner.GetComponent<AudioSlider>()!;
        float level = levels.Shown ? levels.GetVolume() : services.Settings.GetFloat(volumeName, 0f);
        Picture.Content = active;
        mixer.SetFloat(volumeName, level);
        services.Settings.SetInt(GameAudioController.StateKey(volumeName), 1);
    }
}
