using Tambrix.Engine;

namespace Tambrix.UI;

/// <summary>
/// The player's text size, a percentage of the designed one stored under "textSize": taken at
/// every load, before the first frame is drawn, and handed to every canvas of the scene; the
/// settings panel's button steps through the sizes and each step applies and is stored at once.
/// A stored number that is not one of the sizes counts as the first size (the log says so once a
/// program run) and stays as it is until the player picks one.
/// </summary>
public sealed class TextSizeSetting : Component
{
    public const string Key = "textSize";

    /// <summary>The sizes offered, in percent, in the order the button steps through them; the first is the default.</summary>
    public int[] sizes = [100];

    public GameServices services = null!;

    public ProgramState state = null!;

    /// <summary>Shows the size in use ("125 %"); the settings panel's button label.</summary>
    public Text? label;

    private int index;

    public int Percent => sizes[index];

    protected override void Start()
    {
        int stored = services.Settings.GetInt(Key, sizes[0]);
        index = Math.Max(0, Array.IndexOf(sizes, stored));
        if (sizes[index] != stored && !state.OddTextSizeReported)
        {
            state.OddTextSizeReported = true;
            services.Log.Warn($"Text size: the stored {stored} % is not one of {string.Join(", ", sizes)} %; using {sizes[0]} %.");
        }
        Apply();
    }

    /// <summary>The next size, after the largest the first again.</summary>
    public void Next()
    {
        index = (index + 1) % sizes.Length;
        services.Settings.SetInt(Key, Percent);
        Apply();
    }

    private void Apply()
    {
        foreach (var component in Scene.Components)
            if (component is Canvas canvas) canvas.TextScale = Percent / 100f;
        label?.SetNumber(Percent, suffix: " %");
    }
}
