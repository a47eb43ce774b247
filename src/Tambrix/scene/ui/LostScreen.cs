using System.Numerics;
using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Rewards;
using Tambrix.Run;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// The lost screen: the score, the new-record mark, the record, the streak line with its bonus,
/// the balance, save-me with its price and a five-second countdown bar, the two rewarded-advert
/// buttons with their rewards, home and play again, and "Watch replay". The last rows show a moment after
/// the screen, so a tap meant for the dot does not press them.
/// </summary>
internal static class LostScreen
{
    /// <summary>Seconds the save-me offer stays open.</summary>
    public const float SaveMeSeconds = 5f;

    /// <param name="watchLastLife">Plays the life just lost again, in the window.</param>
    public static void Build(SceneObject canvas, UIEventsController ui, GameStatus gameStatus, Ads ads, Action watchLastLife)
    {
        var palette = ui.Owner.GetComponent<GlobalVariables>()!;
        var lost = Overlay(canvas, "gameOverUI");
        Label(lost, "scoreLabel", Centre, new Vector2(0f, 720f), new Vector2(900f, 80f), "Score", 56, Ink.WithAlpha(0.75f));
        var score = Label(lost, "score", Centre, new Vector2(0f, 560f), new Vector2(900f, 200f), "0", 190, Ink, bold: true);
        var newRecord = Label(lost, "newRecord", Centre, new Vector2(0f, 410f), new Vector2(900f, 80f), "New record!", 64, Warning, bold: true).Owner;
        newRecord.SetActive(false);
        ui.recordTexts.Add(Label(lost, "record", Centre, new Vector2(0f, 320f), new Vector2(900f, 80f), "", 52, Ink));

        var streak = Label(lost, "streak", Centre, new Vector2(0f, 220f), new Vector2(900f, 80f), "", 48, Ink.WithAlpha(0.8f));
        var streakReward = Label(lost, "streakReward", Centre, new Vector2(-30f, 145f), new Vector2(240f, 70f), "", 52, Drops, bold: true, Alignment.MiddleRight);
        Icon(streakReward.Owner, new Vector2(163f, 0f), 46f, Drops);
        streakReward.Owner.SetActive(false);

        var drops = DropsCounter(lost, "drops", Centre, new Vector2(0f, 40f));
        ui.dropsTexts.Add(drops);
        var warning = drops.Owner.AddComponent(new Animator());
        warning.AddTrigger("warning", new AnimationClip("warning", 0.45f)
            .PositionKeys("", new Keyframe<Vector3>(0f, Vector3.Zero), new Keyframe<Vector3>(0.08f, new Vector3(-18f, 0f, 0f)),
                new Keyframe<Vector3>(0.16f, new Vector3(18f, 0f, 0f)), new Keyframe<Vector3>(0.24f, new Vector3(-12f, 0f, 0f)),
                new Keyframe<Vector3>(0.32f, new Vector3(8f, 0f, 0f)), new Keyframe<Vector3>(0.4f, Vector3.Zero))
            // From the warning colour back to the text's own, in whichever theme is in force.
            .FloatKeys(t => drops.Color = Color.Lerp(palette.GetWarning(), palette.GetForeground(), t), new Keyframe<float>(0f, 0f), new Keyframe<float>(0.45f, 1f))
            // Calm: only the colour says it, the number stays put.
            .CalmVersion(new AnimationClip("warning", 0.45f)
                .PositionKeys("", (0f, Vector3.Zero))
                .FloatKeys(t => drops.Color = Color.Lerp(palette.GetWarning(), palette.GetForeground(), t), (0f, 0f), (0.45f, 1f))));

        // Every button keeps its place for as long as the screen is up: when the offer runs out or
        // the adverts come and go, the others stay where the pointer may already be resting.
        var actions = Box(lost, "actions", Centre, new Vector2(0f, -355f), new Vector2(1000f, 600f));
        var saveMe = PlainButton(actions, "saveMe", Centre, new Vector2(0f, 225f), new Vector2(640f, 150f), ImageShape.RoundedRectangle, Drops);
        // A gap before the price, so that a grown caption never runs into it.
        Label(saveMe.Owner, "label", Centre, new Vector2(-115f, 6f), new Vector2(300f, 100f), "Continue", ButtonFont, Paper, bold: true);
        var price = Label(saveMe.Owner, "price", Centre, new Vector2(150f, 6f), new Vector2(160f, 100f), "30", 56, Paper, bold: true, Alignment.MiddleRight);
        Icon(saveMe.Owner, new Vector2(265f, 6f), 50f, Paper);
        // The offer runs out: the bar shrinks along the button's foot, then the button goes.
        var bar = Box(saveMe.Owner, "countdownBar", Bottom, new Vector2(0f, 18f), new Vector2(560f, 12f));
        Painted(bar.AddComponent(new Image { RaycastTarget = false }), Paper.WithAlpha(0.8f));
        var countdown = bar.AddComponent(new UITimeDeactivator { button = saveMe.Owner, time = SaveMeSeconds });
        // The offer's clock ticks and tocks while the bar runs and falls silent with the button.
        bar.AddComponent(new AudioSource { Clip = Sounds.OfferTick(), PlayOnAwake = true, Output = canvas.Scene.Audio.Mixer.Effects });
        bar.AddComponent(new DoubleClipAudio { secondClip = Sounds.OfferTock(), countdown = countdown });

        // Two rows: the adverts on offer (hidden while none is ready), then home and play again.
        var later = Box(actions, "choices", Centre, new Vector2(0f, -95f), new Vector2(1000f, 370f));
        var watch = Box(later, "watchRow", Centre, new Vector2(0f, 115f), new Vector2(1000f, 140f));
        // Both show an advert, and say so; the bigger reward tells them apart.
        var bonus = RewardButton(watch, "rewardButton", new Vector2(-245f, 0f), "Watch");
        var superBonus = RewardButton(watch, "superRewardButton", new Vector2(245f, 0f), "Watch");
        ads.adsRewardedButtons.Add(bonus.button.Owner);
        ads.adsRewardedButtons.Add(superBonus.button.Owner);
        ui.rewardTexts.Add(bonus.reward);
        ui.superRewardTexts.Add(superBonus.reward);
        var leave = Box(later, "leaveRow", Centre, new Vector2(0f, -110f), new Vector2(1000f, 150f));
        var home = TextButton(leave, "home", Centre, new Vector2(-245f, 0f), new Vector2(440f, 150f), "Home", Faint, Ink);
        var again = TextButton(leave, "playAgain", Centre, new Vector2(245f, 0f), new Vector2(440f, 150f), "Play again", Ink, Paper);
        again.Owner.AddComponent(new KeyShortcut { keys = ["space", "enter"] });
        // One more row: the life just lost, once more.
        var replay = TextButton(later, "watchReplay", Centre, new Vector2(0f, -265f), new Vector2(560f, 100f), "Watch replay", Faint, Ink, 40);
        replay.OnClick.AddListener(watchLastLife);
        // The ring starts on Continue while it is offered, else on Play again.
        saveMe.IsMainAction = true;
        again.IsMainAction = true;
        lost.AddComponent(new ActionOnEnable { enableEvent = () => later.SetActive(false) });
        lost.AddComponent(new DelayActivation { delay = 0.4f, uiObjects = [later] });
        lost.SetActive(false);

        saveMe.OnClick.AddListener(gameStatus.SaveMe);
        bonus.button.OnClick.AddListener(ads.GetReward);
        superBonus.button.OnClick.AddListener(ads.GetSuperReward);
        home.OnClick.AddListener(() => gameStatus.BackHome(false));
        again.OnClick.AddListener(() => gameStatus.BackHome(true));

        ui.gameOverUI = lost;
        ui.newRecordNotification = newRecord;
        ui.gameOverScoreText = score;
        ui.saveCost = price;
        ui.saveMeCountdown = countdown;
        ui.saveMeButton = saveMe;
        ui.streakText = streak;
        ui.streakReward = streakReward;
        gameStatus.gameOverDrops = warning;
    }

    /// <summary>A rewarded-advert button: its name on the left, "+" and the reward with a drop on the right.</summary>
    private static (Button button, Text reward) RewardButton(SceneObject parent, string name, Vector2 position, string caption)
    {
        var button = PlainButton(parent, name, Centre, position, new Vector2(460f, 140f), ImageShape.RoundedRectangle, Faint);
        Label(button.Owner, "label", Centre, new Vector2(-95f, 0f), new Vector2(230f, 90f), caption, 42, Ink, bold: true);
        var reward = Label(button.Owner, "reward", Centre, new Vector2(95f, 0f), new Vector2(130f, 80f), "", 44, Drops, bold: true, Alignment.MiddleRight);
        Icon(button.Owner, new Vector2(190f, 0f), 40f, Drops);
        return (button, reward);
    }
}
