using Tambrix.Engine;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Ui;

/// <summary>Finds the real scene's interface elements by name and presses them as a player would.</summary>
internal static class ScreenDriver
{
    public static SceneObject Canvas(GameHost game) => game.Scene.Find("Canvas")!;

    /// <summary>An element anywhere below the canvas, shown or hidden; a path "panel/button" narrows the search.</summary>
    public static SceneObject Element(GameHost game, string path)
    {
        var o = Canvas(game);
        foreach (var name in path.Split('/'))
            o = o.FindChild(name) ?? throw new InvalidOperationException($"no element {path}");
        return o;
    }

    public static Button ButtonOf(GameHost game, string path) => Element(game, path).GetComponent<Button>()!;

    /// <summary>A mouse click in the middle of the element in the next frame, then that frame.</summary>
    public static void Click(GameHost game, string path)
    {
        var r = Element(game, path).GetComponent<RectTransform>()!.WorldRect;
        game.Host.Press(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        game.Step();
    }

    public static string TextOf(GameHost game, string path) => Element(game, path).GetComponent<Text>()!.Content;

    public static bool Shown(GameHost game, string path) => Element(game, path).ActiveInHierarchy;
}
