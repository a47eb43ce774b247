using System.Numerics;
using Tambrix.Engine;
using Tambrix.Rewards;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// What appears over every screen: the reward panel with its counting number, the
/// connection-error panel, and the toast holder tagged "ScreenMessage".
/// </summary>
internal static class Messages
{
    public static void Build(SceneObject canvas, UIEventsController ui)
    {
        var card = Modal(canvas, "rewardScreen", new Vector2(800f, 720f));
        var reward = card.Parent!;
        Label(card, "title", Centre, new Vector2(0f, 230f), new Vector2(700f, 120f), "Reward!", TitleFont, Ink, bold: true);
        var number = Label(card, "number", Centre, new Vector2(-30f, 30f), new Vector2(500f, 200f), "+0", 150, Drops, bold: true);
        var counter = number.Owner.AddComponent(new IncreasingNumberAnimation());
        Icon(card, new Vector2(270f, 30f), 80f, Drops);
        var collect = TextButton(card, "collect", Centre, new Vector2(0f, -230f), new Vector2(480f, 150f), "Collect", Ink, Paper);
        Closes(collect, reward);
        collect.Owner.AddComponent(new KeyShortcut { keys = ["escape", "enter"] });
        // The card pops in each time the panel shows, held still for its first frames.
        var pop = card.AddComponent(new Animator());
        pop.IdleClip = new AnimationClip("pop", 0.35f) { HoldLastFrame = true }
            .ScaleKeys("", new Keyframe<Vector3>(0f, new Vector3(0.6f)), new Keyframe<Vector3>(0.25f, new Vector3(1.05f)), new Keyframe<Vector3>(0.35f, Vector3.One))
            .FadesIn(card, 0.25f);
        card.AddComponent(new AnimatorDelayActivation());
        var audio = ui.Owner.GetComponent<GameAudioController>()!;
        // Synthesised now, at load, not when the first reward shows.
        var rewardSound = Sounds.AdvertReward();
        reward.AddComponent(new ActionOnEnable { enableEvent = () => audio.PlayEffect(rewardSound) });
        reward.SetActive(false);

        var box = Modal(canvas, "connectionErrorUI", new Vector2(880f, 640f));
        var error = box.Parent!;
        Label(box, "title", Centre, new Vector2(0f, 190f), new Vector2(780f, 120f), "No connection", 80, Ink, bold: true);
        Label(box, "text", Centre, new Vector2(0f, 20f), new Vector2(780f, 170f), "Can't reach the game server.\nCheck your connection and try again.", 44, Ink.WithAlpha(0.8f));
        var ok = TextButton(box, "close", Centre, new Vector2(0f, -200f), new Vector2(400f, 140f), "OK", Ink, Paper);
        Closes(ok, error);
        ok.Owner.AddComponent(new KeyShortcut { keys = ["escape", "enter"] });
        error.SetActive(false);

        // Always active, so the toast can find it by its tag; the panel itself shows for a message.
        var holder = Fill(canvas, "toasts");
        holder.Tag = ToastMessage.HolderTag;
        var toast = Box(holder, "toast", Bottom, new Vector2(0f, 130f), new Vector2(920f, 130f));
        Painted(toast.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 60f, RaycastTarget = false }), Ink.WithAlpha(0.92f));
        Label(toast, "text", Centre, Vector2.Zero, new Vector2(860f, 100f), "", 44, Paper);
        toast.SetActive(false);

        ui.rewardScreen = reward;
        ui.rewardScreenText = counter;
        ui.connectionErrorUI = error;
    }
}
