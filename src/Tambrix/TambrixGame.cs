using Tambrix.Config;
using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Platform.Settings;
using Tambrix.Playfield;
using Tambrix.Replays;
using Tambrix.Rewards;
using Tambrix.Run;
using Tambrix.SceneData;
using Tambrix.UI;

namespace Tambrix;

/// <summary>
/// The game for one program run: the services and options it was started with, what happened
/// so far, and the one scene, built afresh at every scene load.
/// </summary>
public sealed class TambrixGame(GameServices services, GameOptions options)
{
    public GameServices Services { get; } = services;

    public GameOptions Options { get; } = options;

    /// <summary>What happened over the whole run, across scene loads.</summary>
    public GameStats Stats { get; } = new();

    /// <summary>What the screen shows now: an advert over everything, else the run's own phase.</summary>
    public ScreenPhase Phase => Services.Adverts is HouseAdverts { Showing: not null } ? ScreenPhase.Advert : Stats.RunPhase;

    /// <summary>What the game's rules keep across scene loads.</summary>
    public ProgramState State { get; } = new(services);

    /// <summary>The settings key of the game version whose intro the player has seen.</summary>
    public const string IntroSeenKey = "introSeenVersion";

    /// <summary>The version of the game, as the intro remembers it and replays carry it.</summary>
    public static readonly string Version = typeof(TambrixGame).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>
    /// The intro plays at the first scene load of the first program run of each version of the
    /// game, and never for the autoplayer; later starts go straight to the home screen.
    /// </summary>
    private bool introPending = !options.NoIntro && !options.Bot && services.Settings.GetString(IntroSeenKey, "") != Version;

    /// <summary>The life this game plays back instead of one the player plays; its scenes then start that life at once.</summary>
    public Replay? Playback { get; init; }

    /// <summary>Hears every finished life of the player, as a replay.</summary>
    public Action<Replay>? LifeRecorded { get; set; }

    /// <summary>The life that ended last in this program run (waiting, should it still be in the making, for it).</summary>
    public Replay? LastLife
    {
        get
        {
            recorder?.Settle();
            return lastLife;
        }
    }

    private Replay? lastLife;
    private ReplayRecorder? recorder;

    /// <summary>The home screen's background in the player's theme: a window shows it as its first picture, before the scene exists.</summary>
    public Color FirstPicture => Services.Settings.GetInt(SettingsKeys.DarkTheme, 0) == 1 ? Palette.BackgroundDark : Palette.Background;

    /// <summary>The life the player asked to watch; the host takes it and plays it in the window.</summary>
    public Replay? WatchRequested { get; set; }

    public Replay? TakeWatch()
    {
        var life = WatchRequested;
        WatchRequested = null;
        return life;
    }

    /// <summary>The best life kept on this device, or null when there is none this version can play.</summary>
    public Replay? BestLife() => Services.Replays?.Best() is { } file ? ReplayFile.TryRead(file, Version, out _) : null;

    /// <summary>Asks to watch the best life kept ("Watch my best"); nothing happens when there is none to play.</summary>
    public void WatchBest()
    {
        if (BestLife() is { } best) WatchRequested = best;
    }

    /// <summary>The current scene's exchanges with the game server.</summary>
    private GameServerComm? serverComm;

    private void LifeEnded(Replay life)
    {
        lastLife = life;
        if (WantsLife(life.Score)) serverComm!.SubmitLife(ReplayFile.Write(life));
        LifeRecorded?.Invoke(life);
    }

    /// <summary>A life to post to the server is made in the frame it ends, as the post goes out then; it is rare (a new verified best) and allocates anyway.</summary>
    private bool WantsLife(uint score) => serverComm is { } comm && comm.WantsLife(score);

    /// <remarks>Off the game's thread, except for a life wanted at once: a life's file would otherwise cost an allocation at every death.</remarks>
    private void KeepLife(Replay life) => Services.Replays?.Keep(ReplayFile.Write(life), life.Score);

    /// <summary>
    /// Builds the scene: the scene controller with the controllers on it, the camera, the starting
    /// ring, the player, the shared ticking sound and the screens, all wired together.
    /// </summary>
    public void BuildScene(Scene scene)
    {
        // A life that began with the automatic start after a loss begins so in its playback too.
        if (Playback is { StartedFromRoutine: true }) State.AutoPlay = true;
        var controller = scene.CreateObject("SceneController");
        controller.Tag = "SceneController";
        var gameStatus = new GameStatus { services = Services, state = State, explosion = Explosion.Template };
        Stats.Follow(gameStatus);
        controller.AddComponent(gameStatus);
        controller.AddComponent(new InputController());
        recorder = controller.AddComponent(new ReplayRecorder { gameVersion = Version, playback = Playback, finished = LifeEnded, keep = KeepLife, wantedAtOnce = WantsLife });
        var ui = controller.AddComponent(new UIEventsController { state = State });
        controller.AddComponent(new Ads { services = Services, state = State, gameId = AdvertScreens.GameId });
        serverComm = controller.AddComponent(new GameServerComm
        {
            services = Services,
            account = State.Account,
            offers = State.RankingOffers,
            domain = ServerAddress.Domain(Options.ServerUrl),
            replaySubmitAddress = Playback is null ? ServerAddress.ReplaySubmit(Options.ServerUrl) : "",
            verifiedClaims = State.VerifiedClaims,
        });
        controller.AddComponent(new RemoteConfigManager { remoteConfig = Services.RemoteConfig });
        var spawner = controller.AddComponent(new ObjectSpawningAI
        {
            circleTemplate = Rings.Template,
            difficultyMilestones = Milestones.Difficulty(),
            circleDistance = Design.RingSpacing,
            maxHorizontalRange = Design.MaxHorizontalRange,
        });
        var palette = Palette.Create(Services, Options.Seed);
        palette.systemPrefersReducedMotion = Options.SystemPrefersReducedMotion;
        controller.AddComponent(palette);
        spawner.palette = palette;
        controller.AddComponent(new ThemeServer { services = Services });
        controller.AddComponent(SceneAudio.Controller(scene, Services));
        controller.AddComponent(new TutorialManager { settings = Services.Settings });

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent(new Camera { OrthographicSize = Design.CameraHalfHeight, BackgroundColor = Palette.Background });
        cameraObject.AddComponent(new ThemeClient { role = ThemeRole.Paper });
        BackgroundField.Build(cameraObject);
        PlayAreaFrame.Build(cameraObject, gameStatus, palette);

        var startCircle = Rings.BuildStartCircle(scene);
        gameStatus.startingCircle = startCircle;
        spawner.lastCircle = startCircle.GetComponent<CircleAnimationController>()!;
        // The view starts one ring spacing above the starting ring, where it would glide to anyway.
        cameraObject.Transform.Position = new(0f, startCircle.Transform.Position.Y + spawner.circleDistance, 0f);
        var camera = cameraObject.AddComponent(new CameraMovement
        {
            target = startCircle,
            speed = Design.CameraSpeed,
            gameStatus = gameStatus,
            objectSpawningAI = spawner,
        });

        gameStatus.player = PlayerDot.Build(scene, controller, startCircle, camera);

        // The anonymous reporter, ready for builds that report without an account.
        scene.CreateObject("RecordsCom").AddComponent(new RecordsCom { services = Services, url = ServerAddress.AnonymousRecord(Options.ServerUrl) });

        var ticking = scene.CreateObject("timeElapsingSound");
        spawner.timeElapsingSound = ticking.AddComponent(new AudioSource { Clip = Sounds.Tick(), Loop = true, Output = scene.Audio.Mixer.Effects });

        Screens.Build(scene, this, ui, gameStatus, introPending);
        if (introPending) Services.Settings.SetString(IntroSeenKey, Version);
        introPending = false;

        // Built now, while loading and after everything else, so that play reuses them instead of allocating.
        scene.Prewarm(Rings.Template);
        scene.Prewarm(Explosion.Template);
    }
}
