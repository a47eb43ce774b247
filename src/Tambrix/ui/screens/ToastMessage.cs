using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// Shows a short message for three seconds in the toast panel: the first child of the object
/// tagged "ScreenMessage", its text the first one found in the panel, shown or hidden. Toasts do
/// not queue: a second message replaces the text at once and the first one's timer still hides
/// the panel.
/// </summary>
public static class ToastMessage
{
    public const string HolderTag = "ScreenMessage";

    private const float ShowSeconds = 3f;

    /// <summary>Returns at once; <paramref name="owner"/> owns the routine that hides the panel again.</summary>
    public static void Show(string message, Component owner)
    {
        var holder = owner.Scene.FindWithTag(HolderTag)!;
        var panel = holder.Children[0];
        var text = panel.GetComponentInChildren<Text>(includeInactive: true)!;
        owner.StartRoutine(ShowEn(message, panel, text));
    }

    private static IEnumerator<Wait> ShowEn(string message, SceneObject panel, Text text)
    {
        panel.SetActive(true);
        text.Content = message;
        yield return Wait.Seconds(ShowSeconds);
        panel.SetActive(false);
    }
}
