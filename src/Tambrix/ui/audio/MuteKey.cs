using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// The M key mutes everything, and unmutes it when everything is muted, through the groups' own
/// mute buttons, so their pictures, sliders and stored states stay as a press would leave them.
/// Not while an input field has the keyboard: there M is a letter.
/// </summary>
public sealed class MuteKey : Component
{
    public MuteMixer[] groups = [];

    protected override void Update()
    {
        if (!Input.IsKeyPressed("m") || Input.KeyboardTakenByInterface) return;
        bool anySounding = false;
        foreach (var group in groups) anySounding |= !group.IsMuted;
        foreach (var group in groups)
        {
            if (anySounding && !group.IsMuted) group.Mute();
            else if (!anySounding) group.Unmute(0f);
        }
    }
}
