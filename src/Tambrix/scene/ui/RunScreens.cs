using System.Numerics;
using Tambrix.Engine;
using Tambrix.Replays;
using Tambrix.Run;
using Tambrix.UI;
using static Tambrix.SceneData.UiKit;

namespace Tambrix.SceneData;

/// <summary>
/// What shows during a run: the pause button in the top bar (Esc and a gamepad's Start press it too), the in-run
/// new-record mark, the resume countdown and the pause panel with resume and home.
/// </summary>
internal static class RunScreens
{
    public static Button Build(SceneObject canvas, UIEventsController ui, GameStatus gameStatus)
    {
        var pauseButton = TextButton(canvas, "pauseButton", TopLeft, CornerInset, new Vector2(CornerButtonSize), "II", Ink, Paper, 56);
        pauseButton.Owner.AddComponent(new PauseOnEscape { gameStatus = gameStatus });
        // Off the focus ring, so that space and the gamepad stay taps for the dot during a run.
        pauseButton.Focusable = false;
        pauseButton.Owner.SetActive(false);

        var newRecordInGame = Label(canvas, "newRecordInGame", Top, new Vector2(0f, -250f), new Vector2(800f, 100f), "New record!", 64, Warning, bold: true).Owner;
        // Shown once per scene load; it hides itself two seconds later.
        newRecordInGame.AddComponent(new UIDeactivateAfterSeconds { seconds = 2f });
        // Its jingle, now and then the grander one.
        newRecordInGame.AddComponent(new AudioSource { Output = canvas.Scene.Audio.Mixer.Effects });
        newRecordInGame.AddComponent(new RandomAudio { probability = 0.2f, normalClip = Sounds.Record(), rareClip = Sounds.BigRecord() });
        newRecordInGame.SetActive(false);

        // The countdown covers the screen without hiding it: no press reaches the pause button or the game meanwhile.
        var countdown = Fill(canvas, "countDown");
        Painted(countdown.AddComponent(new Image()), Paper.WithAlpha(0.35f));
        var digit = Label(countdown, "digit", Centre, new Vector2(0f, 150f), new Vector2(600f, 400f), "3", 320, Ink, bold: true);
        countdown.SetActive(false);

        var pausePanel = Overlay(canvas, "pausePanel", 0.93f);
        Label(pausePanel, "title", Centre, new Vector2(0f, 320f), new Vector2(900f, 160f), "Paused", 110, Ink, bold: true);
        var resume = TextButton(pausePanel, "resume", Centre, new Vector2(0f, 60f), new Vector2(560f, 150f), "Resume", Ink, Paper);
        // Esc pauses and Esc resumes; during the countdown that follows there is nothing for it to press.
        resume.Owner.AddComponent(new KeyShortcut { keys = ["escape"], pads = [PadButton.Start] });
        resume.IsMainAction = true;
        // Opaque, like every control over the playfield; the veil round it still lets the held game show.
        var home = TextButton(pausePanel, "home", Centre, new Vector2(0f, -130f), new Vector2(560f, 150f), "Home", FaintSurface, Ink);
        pausePanel.SetActive(false);

        pauseButton.OnClick.AddListener(gameStatus.Pause);
        pauseButton.OnClick.AddListener(() =>
        {
            pausePanel.SetActive(true);
            pauseButton.Owner.SetActive(false);
        });
        resume.OnClick.AddListener(() => pausePanel.SetActive(false));
        resume.OnClick.AddListener(gameStatus.Resume);
        if (gameStatus.Owner.GetComponent<ReplayRecorder>() is { } recorder)
        {
            recorder.pauseButton = pauseButton;
            recorder.resumeButton = resume;
            resume.OnClick.AddListener(recorder.ResumePressed);
        }
        home.OnClick.AddListener(() => gameStatus.BackHome(false));

        ui.pauseButton = pauseButton.Owner;
        ui.newRecordInGame = newRecordInGame;
        ui.countDownText = digit;
        return pauseButton;
    }
}
