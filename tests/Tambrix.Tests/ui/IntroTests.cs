using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Tests.Fixtures;
using Tambrix.UI;
using static Tambrix.Tests.Ui.ScreenDriver;

namespace Tambrix.Tests.Ui;

/// <summary>The intro's cut follows the film's position; the intro shows once, at program start, and can be skipped.</summary>
public sealed class IntroTests
{
    /// <summary>The cut on its own: two blank films of the given lengths and the five objects it shows.</summary>
    private sealed class Cut
    {
        public Cut(double firstLength, double secondLength)
        {
            Host = new HeadlessHost(scene =>
            {
                var o = scene.CreateObject("intro");
                SceneObject Hidden(string name)
                {
                    var h = scene.CreateObject(name);
                    h.SetActive(false);
                    return h;
                }
                Player = o.AddComponent(new VideoPlayer { Clip = new VideoClip("first", firstLength, (_, _) => { }) });
                Controller = o.AddComponent(new VideoController
                {
                    videoPlayer = Player,
                    sClip = new VideoClip("second", secondLength, (_, _) => { }),
                    explosion1_open = Hidden("open1"),
                    explosion1_close = Hidden("close1"),
                    explosion2_open = Hidden("open2"),
                    logo_tambrix = Hidden("logo_tambrix"),
                    logo_quenlo = Hidden("logo_quenlo"),
                    audio = o.AddComponent(new AudioSource()),
                });
            }, fixedDeltaTime: 1f / 100f);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public VideoPlayer Player { get; private set; } = null!;
        public VideoController Controller { get; private set; } = null!;
        public bool On(string name) => Host.Scene.Find(name) is not null;
    }

    [Fact]
    public void The_cut_runs_its_timeline_once_from_the_first_film_to_the_logos()
    {
        var cut = new Cut(20, 60);
        cut.Host.StepSeconds(2);
        Assert.Equal(10.5, cut.Player.Time, 6); // nothing moves before the scene event starts it
        Assert.False(cut.On("open1"));

        cut.Controller.StartVideo();
        cut.Host.RunUntil(() => cut.On("open1"), 1000);
        Assert.InRange(cut.Player.Time, 14.2, 14.22);
        cut.Host.StepSeconds(0.25);
        Assert.True(cut.On("open1")); // the first film plays on behind the explosion, firing nothing more
        cut.Host.StepSeconds(0.2);
        Assert.False(cut.On("open1"));
        Assert.True(cut.On("close1"));
        Assert.Equal("second", cut.Player.Clip!.Name);
        Assert.True(cut.Player.IsPlaying);

        Assert.True(cut.Host.RunUntil(() => cut.On("open2"), 1000));
        Assert.InRange(cut.Player.Time, 51.0, 51.02);
        cut.Host.StepSeconds(0.55);
        Assert.False(cut.On("logo_tambrix"));
        cut.Host.StepSeconds(0.1);
        Assert.True(cut.On("logo_tambrix") && cut.On("logo_quenlo"));
    }

    [Theory]
    [InlineData(14.0, 60.0, false, false)] // the first film ends before its cue: nothing fires
    [InlineData(20.0, 50.0, true, false)] // the second ends before its cue: no second explosion, no logos
    public void Films_too_short_for_their_cue_stop_the_cut(double first, double second, bool switched, bool logos)
    {
        var cut = new Cut(first, second);
        cut.Controller.StartVideo();
        cut.Host.StepSeconds(15);
        Assert.Equal(switched, cut.On("close1"));
        Assert.False(cut.On("open2"));
        Assert.Equal(logos, cut.On("logo_tambrix"));
    }

    private static GameHost WithIntro(bool bot = false) =>
        new(options: new GameOptions { Seed = 1, Bot = bot }, frameTime: 1f / 60f);

    [Fact]
    public void The_intro_covers_the_start_then_gives_way_to_home_and_never_comes_back()
    {
        var game = WithIntro();
        game.Step();
        Assert.True(Shown(game, "intro"));
        Assert.True(game.Host.RunUntil(() => Shown(game, "intro/logo_tambrix"), 60 * 12));
        Assert.True(game.Host.RunUntil(() => !Shown(game, "intro"), 60 * 3));
        Assert.True(Shown(game, "homeUI"));

        game.Scene.LoadScene(0);
        game.Step(2);
        Assert.Null(Canvas(game).FindChild("intro"));
    }

    [Theory]
    [InlineData("space")]
    [InlineData("escape")]
    [InlineData("click")]
    public void A_click_or_a_key_skips_the_intro(string how)
    {
        var game = WithIntro();
        game.StepSeconds(1);
        if (how == "click") Click(game, "intro");
        else
        {
            game.Host.PressKey(how);
            game.Step();
        }
        Assert.False(Shown(game, "intro"));
        Assert.False(game.GameStatus.IsPlaying());
    }

    [Fact]
    public void The_intro_plays_once_per_version_and_says_how_to_skip_it()
    {
        var first = WithIntro();
        first.Step();
        Assert.True(Shown(first, "intro/skipHint"));
        Assert.Equal(TambrixGame.Version, first.Settings.GetString(TambrixGame.IntroSeenKey));

        var again = new GameHost(settings: first.Settings, options: new GameOptions { Seed = 1 }, frameTime: 1f / 60f);
        again.Step();
        Assert.Null(Canvas(again).FindChild("intro"));

        first.Settings.SetString(TambrixGame.IntroSeenKey, "0.0.1");
        var upgraded = new GameHost(settings: first.Settings, options: new GameOptions { Seed = 1 }, frameTime: 1f / 60f);
        upgraded.Step();
        Assert.True(Shown(upgraded, "intro"));
    }

    [Fact]
    public void The_autoplayer_never_sees_the_intro()
    {
        var game = WithIntro(bot: true);
        game.Step();
        Assert.Null(Canvas(game).FindChild("intro"));
    }

    [Fact]
    public void The_spawning_workbench_spawns_the_rings_ahead_at_load_without_a_run()
    {
        var game = new GameHost();
        int before = game.Rings().Count;
        game.Scene.CreateObject("bench").AddComponent(new prova { startingCircle = game.StartCircle });
        game.Step();
        Assert.Equal(before + 2, game.Rings().Count); // a spawn leaves two rings ahead of the one it was given
        Assert.False(game.GameStatus.IsPlaying());
    }
}
