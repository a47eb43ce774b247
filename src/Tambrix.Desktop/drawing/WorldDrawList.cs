using Tambrix.Engine;

namespace Tambrix.Desktop.Drawing;

/// <summary>
/// The world's drawable components of one frame in drawing order: by sorting order, and in
/// creation order among equals. Reused from frame to frame.
/// </summary>
public sealed class WorldDrawList
{
    public readonly record struct Item(int Order, int Sequence, Component Component);

    private sealed class ByOrder : IComparer<Item>
    {
        public int Compare(Item a, Item b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    }

    private static readonly ByOrder Comparer = new();
    private readonly List<Item> items = new(256);

    public int Count => items.Count;

    public Item At(int index) => items[index];

    public void Collect(Scene scene)
    {
        items.Clear();
        var components = scene.Components;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            int? order = c switch
            {
                SpriteRenderer s => s.SortingOrder,
                LineRenderer l => l.SortingOrder,
                WorldText t => t.SortingOrder,
                _ => null,
            };
            if (order is null || !c.IsActiveAndEnabled) continue;
            items.Add(new Item(order.Value, i, c));
        }
        items.Sort(Comparer);
    }

    /// <summary>Drops the references so destroyed objects are not kept alive between frames.</summary>
    public void Clear() => items.Clear();
}
