using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>
/// What moves as a transition in the interface — a card popping up, the title dropping in, the
/// intro's lights and logos, the tap hint's ripple, a message or a balance shaking — stands still
/// under reduced motion and fades (or, for the balance, only changes colour) instead. Each case
/// is played both ways, so a case that no longer moves at all cannot pass by standing still.
/// </summary>
public sealed class ReducedMotionTests
{
    [Theory]
    [InlineData("reward card")]
    [InlineData("title")]
    [InlineData("intro light")]
    [InlineData("intro logo")]
    [InlineData("tap hint")]
    [InlineData("login message")]
    [InlineData("lost balance")]
    public void A_transition_moves_with_motion_and_only_fades_without(string transition)
    {
        var moving = Watch(transition, reduced: false);
        var calm = Watch(transition, reduced: true);

        Assert.True(moving.Places > 1, $"{transition} does not move even with motion on");
        Assert.Equal(1, calm.Places);
        Assert.True(calm.Looks > 1, $"{transition} shows no change at all under reduced motion");
    }

    /// <summary>Plays the transition and answers how many different places (rectangles on screen) and looks (colour and opacity) the element took.</summary>
    private static (int Places, int Looks) Watch(string transition, bool reduced)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(GlobalVariables.ReducedMotionKey, reduced ? 1 : 0);
        if (transition == "tap hint") settings.SetInt("TapTutorial", 0);
        bool intro = transition.StartsWith("intro", StringComparison.Ordinal);
        var game = new GameHost(settings: settings, frameTime: 1f / 60f, options: new GameOptions { Seed = 1, NoIntro = !intro });
        game.Step();
        string path;
        switch (transition)
        {
            case "reward card":
                game.Ui.Reward(50);
                path = "rewardScreen/card";
                break;
            case "title":
                path = "homeUI/title";
                break;
            case "intro light":
                path = "intro/explosion1_open";
                break;
            case "intro logo":
                path = "intro/logo_tambrix";
                break;
            case "tap hint":
                Click(game, "playButton");
                path = "mainTutorial/tapTutorial/onRing/pulse";
                break;
            case "login message":
                Click(game, "leaderboardButton");
                Click(game, "leaderboardPanel/content/loginPrompt/loginButton");
                Element(game, "loginForm").GetComponent<Log_Sign_inButton>()!.messageShake!.SetTrigger("shake");
                path = "loginPanel/content/errorText";
                break;
            default:
                Click(game, "playButton");
                game.GameStatus.Lost("test_death");
                game.StepSeconds(1.5);
                path = "gameOverUI/drops/count";
                Element(game, path).GetComponent<Animator>()!.SetTrigger("warning");
                break;
        }
        var element = Element(game, path);
        var places = new HashSet<PixelRect>();
        var looks = new HashSet<Color>();
        for (int frame = 0; frame < (intro ? 1500 : 360); frame++)
        {
            game.Step();
            if (!element.ActiveInHierarchy) continue;
            places.Add(element.GetComponent<RectTransform>()!.WorldRect);
            looks.Add(LookOf(element));
        }
        return (places.Count, looks.Count);
    }

    /// <summary>The element's own colour (or, with none, white) at the opacity of the fade groups round it.</summary>
    private static Color LookOf(SceneObject element)
    {
        var color = element.GetComponent<Graphic>()?.Color ?? Color.White;
        float alpha = color.A;
        for (var o = element; o is not null; o = o.Parent)
            if (o.GetComponent<FadeGroup>() is { } group) alpha *= group.Alpha;
        return color.WithAlpha(alpha);
    }
}
