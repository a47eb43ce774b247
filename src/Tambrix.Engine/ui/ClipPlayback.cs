namespace Tambrix.Engine;

/// <summary>
/// One clip playing on one object: the playhead, the targets its tracks resolved to, and the
/// events due. Shared by <see cref="Animator"/> and <see cref="AnimationPlayer"/>.
/// </summary>
internal sealed class ClipPlayback(AnimationClip clip)
{
    // Frame times summed in floats drift; this keeps an end at 0.5 s from slipping a frame at 1/10 s steps.
    private const float Tolerance = 1e-5f;

    // Sized with the clip (and its calm version), so even the first play of a template copy built at load allocates nothing.
    private TrackTarget[] targets = new TrackTarget[Math.Max(clip.Tracks.Count, clip.Calm?.Tracks.Count ?? 0)];
    private List<AnimationTrack> tracks = clip.Tracks;
    private bool fresh;
    private int generation;

    public AnimationClip Clip { get; } = clip;

    /// <summary>Seconds into the current pass.</summary>
    public float Time { get; private set; }

    /// <summary>Advancing; false once a one-shot clip has ended or after <see cref="Stop"/>.</summary>
    public bool Playing { get; private set; }

    /// <summary>
    /// Rewinds to the start and resolves the tracks' targets below <paramref name="root"/> afresh;
    /// <paramref name="calm"/> plays the clip's calm tracks, if it has any, instead of its own.
    /// </summary>
    public void Start(SceneObject root, bool calm)
    {
        tracks = calm && Clip.Calm is { } quiet ? quiet.Tracks : Clip.Tracks;
        Bind(root);
        Time = 0f;
        Playing = true;
        fresh = true;
        generation++;
    }

    public void Stop()
    {
        Playing = false;
        generation++;
    }

    /// <summary>Never played: at the start, no targets bound (a reused copy's clips start over).</summary>
    public void Reset()
    {
        Array.Clear(targets);
        tracks = Clip.Tracks;
        Time = 0f;
        Playing = false;
        fresh = false;
        generation = 0;
    }

    /// <summary>
    /// Moves the playhead, applies the pose and fires the events passed. True when a one-shot clip
    /// ended in this call and nothing restarted or stopped it from an event.
    /// </summary>
    public bool Advance(float dt)
    {
        if (!Playing) return false;
        int gen = generation;
        bool fromStart = fresh;
        fresh = false;
        float from = Time;
        float now = from + dt;
        float length = Clip.Length;

        if (Clip.Loop && length > Tolerance)
        {
            while (now + Tolerance >= length)
            {
                if (!FireEvents(from, length, fromStart, gen)) return false;
                from = 0f;
                fromStart = true;
                now = Math.Max(now - length, 0f);
            }
            Time = now;
            Sample(now);
            FireEvents(from, now, fromStart, gen);
            return false;
        }

        bool ended = now + Tolerance >= length;
        if (ended) now = length;
        Time = now;
        Sample(now);
        if (!FireEvents(from, now, fromStart, gen)) return false;
        if (!ended) return false;
        Playing = false;
        return true;
    }

    private void Sample(float time)
    {
        int n = Math.Min(tracks.Count, targets.Length);
        for (int i = 0; i < n; i++)
        {
            ref readonly var target = ref targets[i];
            var track = tracks[i];
            if (track.NeedsObject && target.Object is null or { IsDestroyed: true }) continue;
            if (track.NeedsColored && target.Colored is null) continue;
            track.Apply(target, time);
        }
    }

    /// <summary>Fires events with times in (from, to], or [from, to] at the start of a pass. False if an event restarted or stopped this playback.</summary>
    private bool FireEvents(float from, float to, bool fromStart, int gen)
    {
        var events = Clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if (t > to + Tolerance) break;
            if (!fromStart && t <= from + Tolerance) continue;
            events[i].Action();
            if (generation != gen) return false;
        }
        return true;
    }

    private void Bind(SceneObject root)
    {
        if (targets.Length != tracks.Count) targets = new TrackTarget[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var obj = track.NeedsObject ? Resolve(root, track.Path) : null;
            targets[i] = new TrackTarget { Object = obj, Colored = track.NeedsColored ? obj?.GetComponent<IColored>() : null };
        }
    }

    /// <summary>Walks a '/'-separated path of names, each found at any depth below the last, without allocating.</summary>
    private static SceneObject? Resolve(SceneObject root, string path)
    {
        var rest = path.AsSpan();
        var current = root;
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var name = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            if (name.Length == 0) continue;
            var found = FindBelow(current, name);
            if (found is null) return null;
            current = found;
        }
        return current;
    }

    private static SceneObject? FindBelow(SceneObject parent, ReadOnlySpan<char> name)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.IsDestroyed && name.SequenceEqual(child.Name)) return child;
            if (FindBelow(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
