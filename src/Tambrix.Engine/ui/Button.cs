using System.Numerics;

namespace Tambrix.Engine;

/// <summary>Runs <see cref="OnClick"/> when the pointer is pressed on it and released over it.</summary>
public sealed class Button : Selectable
{
    public ClickEvent OnClick { get; } = new();

    internal override void PointerUp(Vector2 position, bool over)
    {
        base.PointerUp(position, over);
        if (over) OnClick.Invoke();
    }

    internal override void Activate() => OnClick.Invoke();
}
