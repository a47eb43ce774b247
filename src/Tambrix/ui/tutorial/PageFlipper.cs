using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Leafs through pages with a back and a next button: each opening starts at the first page, and
/// the buttons can be pressed only where there is a page to go to.
/// </summary>
public sealed class PageFlipper : Component
{
    public List<SceneObject> pages = [];
    public Button previous = null!;
    public Button next = null!;
    private int index;

    protected override void OnEnable() => Show(0);

    public void Next() => Show(index + 1);

    public void Previous() => Show(index - 1);

    private void Show(int page)
    {
        if (pages.Count == 0) return;
        index = Math.Clamp(page, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == index);
        previous.Interactable = index > 0;
        next.Interactable = index < pages.Count - 1;
    }
}
