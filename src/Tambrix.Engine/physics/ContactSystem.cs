namespace Tambrix.Engine;

/// <summary>
/// Compares this frame's overlaps with last frame's and reports the changes: ends first, then
/// begins, each in collider creation order, to the components of both objects. All pairs are
/// tested; the scene has a few dozen colliders. The pair sets are reused, so steady play does
/// not allocate.
/// </summary>
internal sealed class ContactSystem
{
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> awake = [];
    private List<ContactPair> current = [];
    private List<ContactPair> next = [];

    /// <summary>Room for twice the colliders there are now, and a contact or so each.</summary>
    public void Reserve()
    {
        int n = colliders.Count * 2 + 16;
        colliders.EnsureCapacity(n);
        awake.EnsureCapacity(n);
        current.EnsureCapacity(n);
        next.EnsureCapacity(n);
    }

    public void Add(Collider c) => colliders.Add(c);

    public void RemoveDestroyed() => colliders.RemoveAll(static c => c.IsDestroyed);

    /// <summary>Drops the collider's current contacts without end callbacks.</summary>
    public void Forget(Collider c)
    {
        int kept = 0;
        for (int i = 0; i < current.Count; i++)
        {
            var p = current[i];
            if (p.A != c && p.B != c) current[kept++] = p;
        }
        current.RemoveRange(kept, current.Count - kept);
    }

    public void Step(Scene scene)
    {
        awake.Clear();
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            c.UpdateWorldShape();
            awake.Add(c);
        }

        next.Clear();
        int n = awake.Count;
        for (int i = 0; i < n; i++)
        {
            var a = awake[i];
            var ownerA = a.Owner;
            for (int j = i + 1; j < n; j++)
            {
                var b = awake[j];
                // Bounding circles first: almost every pair stops here.
                float reach = a.WorldRadius + b.WorldRadius;
                if (System.Numerics.Vector2.DistanceSquared(a.WorldCenter, b.WorldCenter) > reach * reach) continue;
                if (ownerA == b.Owner || !Overlap.Test(a, b)) continue;
                next.Add(new ContactPair(a, b));
            }
        }

        // Both lists are in collider creation order, so one merge walk finds what changed.
        Walk(scene, current, next, begins: false);
        Walk(scene, next, current, begins: true);
        (current, next) = (next, current);
    }

    /// <summary>Delivers the pairs of <paramref name="from"/> that <paramref name="other"/> lacks.</summary>
    private static void Walk(Scene scene, List<ContactPair> from, List<ContactPair> other, bool begins)
    {
        int j = 0;
        foreach (var p in from)
        {
            long key = Key(p.A, p.B);
            while (j < other.Count && Key(other[j].A, other[j].B) < key) j++;
            if (j < other.Count && Key(other[j].A, other[j].B) == key) continue;
            Deliver(scene, p.A, p.B, begins);
        }
    }

    private static void Deliver(Scene scene, Collider a, Collider b, bool begin)
    {
        Send(scene, a.Owner, b, begin);
        Send(scene, b.Owner, a, begin);
    }

    private static void Send(Scene scene, SceneObject target, Collider other, bool begin)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.Awoken || !target.ActiveInHierarchy) continue;
            try
            {
                if (begin) c.OnContactBegin(other);
                else c.OnContactEnd(other);
            }
            catch (Exception e) when (scene.ErrorSink is not null)
            {
                scene.ErrorSink(e);
            }
        }
    }

    private static long Key(Collider a, Collider b) => ((long)a.CreationIndex << 32) | (uint)b.CreationIndex;

    private readonly record struct ContactPair(Collider A, Collider B);
}
