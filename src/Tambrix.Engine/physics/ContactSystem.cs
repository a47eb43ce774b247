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
    private List<ContactPair> current = [];
    private List<ContactPair> next = [];
    private HashSet<long> currentKeys = [];
    private HashSet<long> nextKeys = [];

    public int ColliderCount => colliders.Count;

    public void Add(Collider c) => colliders.Add(c);

    public void RemoveDestroyed()
    {
        colliders.RemoveAll(static c => c.IsDestroyed);
        // Pairs with destroyed colliders are dropped without an end callback at the next step.
    }

    public void Step(Scene scene)
    {
        int n = colliders.Count;
        for (int i = 0; i < n; i++)
            if (colliders[i].IsActiveAndEnabled) colliders[i].UpdateWorldShape();

        next.Clear();
        nextKeys.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = colliders[i];
            if (!a.IsActiveAndEnabled) continue;
            for (int j = i + 1; j < n; j++)
            {
                var b = colliders[j];
                if (!b.IsActiveAndEnabled || a.Owner == b.Owner) continue;
                if (!Overlap.Test(a, b)) continue;
                next.Add(new ContactPair(a, b));
                nextKeys.Add(Key(a, b));
            }
        }

        foreach (var p in current)
        {
            if (nextKeys.Contains(Key(p.A, p.B))) continue;
            // A collider that went inactive or was destroyed leaves without a callback.
            if (!p.A.IsActiveAndEnabled || !p.B.IsActiveAndEnabled) continue;
            Deliver(scene, p.A, p.B, begin: false);
        }
        foreach (var p in next)
        {
            if (currentKeys.Contains(Key(p.A, p.B))) continue;
            Deliver(scene, p.A, p.B, begin: true);
        }

        (current, next) = (next, current);
        (currentKeys, nextKeys) = (nextKeys, currentKeys);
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
