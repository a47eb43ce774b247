using System.Numerics;
using Tambrix.Engine;

namespace Tambrix.Tests.Ui;

/// <summary>Small interface scenes: a canvas and whatever the test hangs under it, at 1/10 s frames.</summary>
internal static class UiFixture
{
    public const float FrameTime = 0.1f;

    public static HeadlessHost Host(Action<Scene, SceneObject> build, float frameTime = FrameTime, int width = 540, int height = 960) =>
        new(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            build(scene, canvas);
        }, frameTime, width, height);

    /// <summary>A rectangle of a fixed size centred in its parent.</summary>
    public static SceneObject Panel(SceneObject parent, string name, bool active = true, Vector2? size = null)
    {
        var o = parent.CreateChild(name);
        o.AddComponent(new RectTransform { SizeDelta = size ?? new Vector2(400f, 100f) });
        o.SetActive(active);
        return o;
    }
}
