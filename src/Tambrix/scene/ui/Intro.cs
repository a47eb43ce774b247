using System.Numerics;
using Tambrix.Engine;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// The intro over everything at program start: the two films on the whole screen, two explosions
/// of light that hide the cut between them, and the two logos at the end. Its own events start the
/// picture and the sound as it shows; it gives way to the home screen by itself or on a click.
/// </summary>
internal static class Intro
{
    public static void Build(Scene scene, SceneObject canvas)
    {
        var intro = Fill(canvas, "intro");
        intro.AddComponent(new Image { Color = Palette.BackgroundDark });
        var skip = intro.AddComponent(new Button());
        var screen = Fill(intro, "screen");
        screen.AddComponent(new RawImage { RaycastTarget = false });

        var player = intro.AddComponent(new VideoPlayer { Clip = IntroClips.Flight(), Target = screen });
        var audio = intro.AddComponent(new AudioSource { Clip = IntroSound.Build(), Output = scene.Audio.Mixer.Music });

        var open1 = Explosion(intro, "explosion1_open", Palette.ForegroundDark, grow: true, 0.4f);
        var close1 = Explosion(intro, "explosion1_close", Palette.ForegroundDark, grow: false, 0.45f);
        // The second one opens onto the game's own light colours, where the logos and then the home
        // screen show: the logos keep the light theme's ink in either theme, or they would vanish on it.
        var open2 = Explosion(intro, "explosion2_open", Palette.Background, grow: true, 0.6f);

        var tambrix = Box(intro, "logo_tambrix", Centre, new Vector2(0f, 80f), new Vector2(1000f, 420f));
        Ring(tambrix, new Vector2(-360f, 0f), 150f, Palette.ActiveCircles()[0]);
        Label(tambrix, "name", Centre, new Vector2(110f, 0f), new Vector2(720f, 220f), "TAMBRIX", 150, Paint.Fixed(Palette.Foreground), bold: true);
        FadeIn(tambrix, 0.5f);
        var quenlo = Box(intro, "logo_quenlo", Centre, new Vector2(0f, -260f), new Vector2(900f, 120f));
        Label(quenlo, "name", Centre, Vector2.Zero, new Vector2(900f, 100f), "a Quenlo game", 56, Paint.Fixed(Palette.Foreground.WithAlpha(0.8f)));
        FadeIn(quenlo, 0.9f);
        foreach (var o in new[] { open1, close1, open2, tambrix, quenlo }) o.SetActive(false);
        // It plays in full once per version of the game; the way out is said from the start, on
        // a dark strip of its own so it reads over the films and over the light logos alike.
        var hint = Box(intro, "skipHint", Bottom, new Vector2(0f, 120f), new Vector2(640f, 80f));
        hint.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 40f, Color = Palette.BackgroundDark.WithAlpha(0.85f), RaycastTarget = false });
        Label(hint, "text", Centre, Vector2.Zero, new Vector2(600f, 70f), "Click or press space to skip", 40, Paint.Fixed(Palette.ForegroundDark));

        var controller = intro.AddComponent(new VideoController
        {
            videoPlayer = player,
            sClip = IntroClips.Burst(),
            explosion1_open = open1,
            explosion1_close = close1,
            explosion2_open = open2,
            logo_tambrix = tambrix,
            logo_quenlo = quenlo,
            audio = audio,
        });
        var exit = intro.AddComponent(new IntroExit { intro = intro, videoPlayer = player, audio = audio, lastLogo = quenlo });
        skip.OnClick.AddListener(exit.End);
        // The intro's own scene events: as it shows, the picture and the sound start together.
        intro.AddComponent(new ActionOnEnable
        {
            enableEvent = () =>
        {
            controller.StartVideo();
            controller.StartAudio();
        }
        });
    }

    /// <summary>A disc of light that swells over the screen (or shrinks away from it) in <paramref name="seconds"/>.</summary>
    private static SceneObject Explosion(SceneObject parent, string name, Color color, bool grow, float seconds)
    {
        var o = Box(parent, name, Centre, Vector2.Zero, new Vector2(2600f));
        o.AddComponent(new Image { Shape = ImageShape.Disc, Color = color, RaycastTarget = false });
        var small = new Vector3(0.02f, 0.02f, 1f);
        var animator = o.AddComponent(new Animator());
        animator.IdleClip = new AnimationClip(name, seconds) { HoldLastFrame = true }
            .ScaleKeys("", new Keyframe<Vector3>(0f, grow ? small : Vector3.One), new Keyframe<Vector3>(seconds, grow ? Vector3.One : small))
            .ColorKeys("", new Keyframe<Color>(0f, color.WithAlpha(grow ? 0.9f : 1f)), new Keyframe<Color>(seconds, color.WithAlpha(grow ? 1f : 0f)))
            // Calm: the light covers the screen from the start and only its opacity changes.
            .CalmVersion(new AnimationClip(name, seconds)
                .ScaleKeys("", (0f, Vector3.One))
                .ColorKeys("", (0f, color.WithAlpha(grow ? 0f : 1f)), (seconds, color.WithAlpha(grow ? 1f : 0f))));
        return o;
    }

    private static void Ring(SceneObject parent, Vector2 position, float size, Color color)
    {
        var ring = Box(parent, "ring", Centre, position, new Vector2(size));
        ring.AddComponent(new Image { Shape = ImageShape.Ring, OutlineWidth = size * 0.09f, Color = color, RaycastTarget = false });
        var dot = Box(ring, "dot", Centre, new Vector2(size * 0.5f, 0f), new Vector2(size * 0.18f));
        dot.AddComponent(new Image { Shape = ImageShape.Disc, Color = Palette.Players()[0], RaycastTarget = false });
    }

    private static void FadeIn(SceneObject o, float seconds)
    {
        var animator = o.AddComponent(new Animator());
        animator.IdleClip = new AnimationClip("fadeIn", seconds) { HoldLastFrame = true }
            .ScaleKeys("", new Keyframe<Vector3>(0f, new Vector3(0.85f)), new Keyframe<Vector3>(seconds, Vector3.One))
            .FadesIn(o, seconds);
    }
}
