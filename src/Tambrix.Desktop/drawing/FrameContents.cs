using System.Runtime.InteropServices;
using Tambrix.Engine;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// What one frame draws, gathered in one pass over the scene: the world's sprites, lines, texts
/// and particle emitters in drawing order (by sorting order, creation order among equals), the
/// video players showing a picture, and the input field that has the keyboard. Reused from frame
/// to frame; <see cref="Clear"/> drops the references once the frame is drawn.
/// </summary>
public sealed class FrameContents
{
    public readonly record struct Item(int Order, int Sequence, Component Component);

    /// <summary>Cached: sorting through an <see cref="IComparer{T}"/> would wrap it in a new delegate every frame.</summary>
    private static readonly Comparison<Item> ByOrder = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    private readonly List<Item> world = new(256);
    private readonly List<VideoPlayer> videos = new(4);

    public int WorldCount => world.Count;

    public Component World(int index) => world[index].Component;

    public IReadOnlyList<VideoPlayer> Videos => videos;

    public InputField? FocusedField { get; private set; }

    public void Collect(Scene scene)
    {
        Clear();
        var components = scene.Components;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            // The type first: most components draw nothing, and whether an object is active
            // takes a walk up its parents.
            var c = components[i];
            switch (c)
            {
                case SpriteRenderer s when s.IsActiveAndEnabled:
                    world.Add(new Item(s.SortingOrder, i, c));
                    break;
                case LineRenderer l when l.IsActiveAndEnabled:
                    world.Add(new Item(l.SortingOrder, i, c));
                    break;
                case WorldText t when t.IsActiveAndEnabled:
                    world.Add(new Item(t.SortingOrder, i, c));
                    break;
                case ParticleEmitter p when p.ParticleCount > 0 && p.IsActiveAndEnabled:
                    world.Add(new Item(p.SortingOrder, i, c));
                    break;
                case VideoPlayer { IsShowing: true } v when v.IsActiveAndEnabled:
                    videos.Add(v);
                    break;
                case InputField { IsFocused: true } f when f.IsActiveAndEnabled:
                    FocusedField = f;
                    break;
            }
        }
        CollectionsMarshal.AsSpan(world).Sort(ByOrder);
    }

    /// <summary>The showing video player whose picture goes on this object, if any.</summary>
    public VideoPlayer? VideoOn(SceneObject target)
    {
        for (int i = 0; i < videos.Count; i++)
            if (videos[i].Target == target) return videos[i];
        return null;
    }

    public void Clear()
    {
        world.Clear();
        videos.Clear();
        FocusedField = null;
    }
}
