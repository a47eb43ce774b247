namespace Tambrix.Engine;

/// <summary>
/// Plays clips on its object in answer to named triggers, falling back to an idle clip.
/// <para><see cref="SetTrigger"/> only marks the trigger; at the next animation step (frame step 6)
/// the clip bound to it starts from its beginning, even if it was already playing. When several
/// triggers are set before a step, the one set last plays and the others are cleared. Triggers
/// set while the object is inactive or the animator disabled are kept and played at the first
/// step it runs again, so a "destroy" is never lost. Unknown trigger names are ignored.</para>
/// <para>When a one-shot clip ends its events have fired once; then the animator goes back to the
/// idle clip from its start, or stays on the clip's last frame when the clip says
/// <see cref="AnimationClip.HoldLastFrame"/> (or there is no idle clip).</para>
/// <para>Switching <see cref="Component.Enabled"/> off freezes everything where it is and switching
/// it back on resumes; deactivating the object instead starts the idle clip afresh when it is
/// next activated.</para>
/// </summary>
public sealed class Animator : Component, IReusable
{
    private readonly List<AnimatorTrigger> triggers = [];
    private ClipPlayback? idle;
    private ClipPlayback? current;
    private long triggerCount;
    private bool restartOnEnable = true;
    private (ClipPlayback? Idle, float Speed) built;

    /// <summary>Multiplies the frame time; 2 plays twice as fast. Not negative.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Played when the animator first runs, after one-shot clips end, and on reactivation; may loop.</summary>
    public AnimationClip? IdleClip
    {
        get => idle?.Clip;
        set
        {
            if (idle?.Clip == value) return;
            if (current is not null && current == idle) current = null;
            idle = value is null ? null : new ClipPlayback(value);
        }
    }

    /// <summary>The clip playing, or holding its last frame; none before the first step.</summary>
    public AnimationClip? CurrentClip => current?.Clip;

    /// <summary>Seconds into the current clip's pass.</summary>
    public float CurrentTime => current?.Time ?? 0f;

    /// <summary>Binds a trigger name to the clip it plays. A name bound twice plays the later clip.</summary>
    public void AddTrigger(string trigger, AnimationClip clip)
    {
        var playback = new ClipPlayback(clip);
        for (int i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].Name != trigger) continue;
            triggers[i] = new AnimatorTrigger(trigger, playback);
            return;
        }
        triggers.Add(new AnimatorTrigger(trigger, playback));
    }

    public void SetTrigger(string name)
    {
        if (FindTrigger(name) is not { } t) return;
        t.Pending = true;
        t.Order = ++triggerCount;
    }

    public void ResetTrigger(string name)
    {
        if (FindTrigger(name) is { } t) t.Pending = false;
    }

    /// <summary>True while the clip with this name advances (not once it holds its last frame).</summary>
    public bool IsPlaying(string clipName) => current is { Playing: true } c && c.Clip.Name == clipName;

    protected internal override void OnEnable()
    {
        if (!restartOnEnable) return;
        restartOnEnable = false;
        current?.Stop();
        current = null;
    }

    protected internal override void OnDisable() => restartOnEnable = !Owner.ActiveInHierarchy;

    internal override void RememberAsBuilt() => built = (idle, Speed);

    /// <summary>The triggers bound stay (they are the design); none is set and no clip has played.</summary>
    public void ResetForReuse()
    {
        (idle, Speed) = built;
        idle?.Reset();
        foreach (var t in triggers)
        {
            t.Pending = false;
            t.Order = 0;
            t.Playback.Reset();
        }
        current = null;
        triggerCount = 0;
        restartOnEnable = true;
    }

    internal override bool HasEngineStep => true;

    internal override void EngineStep(float dt)
    {
        AnimatorTrigger? chosen = null;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (!t.Pending) continue;
            t.Pending = false;
            if (chosen is null || t.Order > chosen.Order) chosen = t;
        }
        if (chosen is not null) Switch(chosen.Playback);
        else if (current is null && idle is not null) Switch(idle);

        var playing = current;
        if (playing is null) return;
        bool ended = playing.Advance(dt * Speed);
        if (ended && current == playing && !playing.Clip.HoldLastFrame && idle is not null && playing != idle) Switch(idle);
    }

    private void Switch(ClipPlayback next)
    {
        if (current is not null && current != next) current.Stop();
        current = next;
        next.Start(Owner, Scene.ReducedMotion);
    }

    private AnimatorTrigger? FindTrigger(string name)
    {
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].Name == name) return triggers[i];
        return null;
    }
}
