using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// A group's volume slider: maps its position (0 … 1) to decibels and back, with 0 as silence
/// (−80 dB), and stores every level the player sets. Each time it is shown it takes the stored level.
/// </summary>
public sealed class AudioSlider : Component
{
    public GameAudioController audioController = null!;

    /// <summary>The group's mixer parameter and stored key: "MusicVolume" or "EffectsVolume".</summary>
    public string mixerParameter = "";

    public Slider volumeSlider = null!;

    /// <summary>Level at position 1, dB.</summary>
    public float maxVolume = 1f;

    /// <summary>Level just above position 0, dB.</summary>
    public float minVolume = -50f;

    internal bool programmaticallyChanged;

    /// <summary>Shown at least once, so the slider holds a level the player saw.</summary>
    internal bool Shown { get; private set; }

    public Action? OnValueChangedNotProgrammatically;

    protected override void Start() => volumeSlider.OnValueChanged.AddListener(_ => ValueChangeCheck());

    protected override void OnEnable()
    {
        float stored = audioController.services.Settings.GetFloat(mixerParameter, 0f);
        // The flag covers exactly this move: on the first showing nothing listens yet, and a
        // slider already in place sends no notification; a flag left set would swallow the
        // player's first movement.
        programmaticallyChanged = true;
        volumeSlider.Value = Position(stored);
        programmaticallyChanged = false;
        Shown = true;
    }

    public void ValueChangeCheck()
    {
        if (programmaticallyChanged)
        {
            programmaticallyChanged = false;
            return;
        }
        OnValueChangedNotProgrammatically?.Invoke();
        audioController.SetVolume(mixerParameter, GetVolume());
    }

    /// <summary>Decibels for the slider's position: −80 at 0, else linear from <see cref="minVolume"/> to <see cref="maxVolume"/>.</summary>
    public float GetVolume()
    {
        float p = volumeSlider.Value;
        return p == 0f ? AudioMixer.SilenceDb : (maxVolume - minVolume) * p + minVolume;
    }

    /// <summary>The slider position of a level (the slider limits it to 0 … 1).</summary>
    public float Position(float decibels) =>
        decibels == AudioMixer.SilenceDb ? 0f : (decibels - minVolume) / (maxVolume - minVolume);
}
