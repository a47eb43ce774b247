using Tambrix.Engine;
using Tambrix.Playfield;
using Tambrix.Run;

namespace Tambrix.Replays;

/// <summary>
/// Records each life from the press of play to its death, on the scene controller: the state
/// the life starts from, then what happened by frame — taps, frames that passed no time, focus
/// changes, pause and resume. Frames count from the one play was pressed in: a frame's events
/// carry the count its <see cref="LateUpdate"/> ends. A life left for home or cut short by
/// quitting is dropped; a continue after a death is not part of the life.
/// <para>A finished life is made into its <see cref="Replay"/> on the <see cref="LifeKeeper"/>'s thread, so a death costs
/// the game's thread no allocation: the life's events go over in their list, the next life records
/// into the other one, and the replay reaches <see cref="keep"/> there and <see cref="finished"/>
/// back on the game's thread at the first frame after it is ready (at the latest when the scene
/// goes or the program ends). A life that <see cref="wantedAtOnce"/> says is needed in its own frame
/// (one to post to the server) is made there instead, as before.</para>
/// <para>For a playback (<see cref="playback"/> set) it puts the recorded state back as the life
/// starts instead, and keeps how the life ended in <see cref="Outcome"/>, in the frame it ends.</para>
/// </summary>
public sealed class ReplayRecorder : Component, InputController.InputListener
{
    /// <summary>Lives longer than a file may hold are not kept.</summary>
    private const int MaxFrames = ReplayFile.MaxFrames;

    public required string gameVersion;

    /// <summary>Hears every finished life, on the game's thread.</summary>
    public Action<Replay>? finished;

    /// <summary>Hears every finished life first, off the game's thread: where the file is written.</summary>
    public Action<Replay>? keep;

    /// <summary>Whether a life of this score is needed in the frame it ends; it is then made there, on the game's thread.</summary>
    public Func<uint, bool>? wantedAtOnce;

    /// <summary>The life to put back, when this scene plays one back.</summary>
    public Replay? playback;

    public Button pauseButton = null!;
    public Button resumeButton = null!;

    private List<ReplayEvent> events = new(1024);
    private uint[] startState = new uint[4];
    private volatile bool made = true;
    private Ended ended;
    private List<ReplayEvent> endedEvents = new(1024);
    private uint[] endedState = new uint[4];
    private Replay? madeReplay;
    private Exception? makeFailed;
    private bool handedOver;
    private int[] startMilestones = [];
    private int startStreak;
    private uint dropsBefore;
    private bool open;
    private bool overflowed;
    private GameStatus gameStatus = null!;
    private ObjectSpawningAI spawner = null!;

    /// <summary>A life is under way.</summary>
    public bool Open => open;

    /// <summary>The frame of the life that runs now, or runs next when called between frames.</summary>
    public int LifeFrame { get; private set; }

    /// <summary>How the played-back life ended; null until it has.</summary>
    public Replay? Outcome { get; private set; }

    protected override void Start()
    {
        gameStatus = Owner.GetComponent<GameStatus>()!;
        spawner = Owner.GetComponent<ObjectSpawningAI>()!;
        Owner.GetComponent<InputController>()!.AddListener(this);
    }

    /// <summary>Called by <see cref="GameStatus.StartPlaying"/> before anything of the run is made.</summary>
    public void LifeStarted(bool fromRoutine)
    {
        if (playback is { } life)
        {
            Random.RestoreState(life.RandomState);
            spawner.difficultyMilestones = (int[])life.Milestones.Clone();
            gameStatus.state.Streak = life.StreakBefore;
        }
        Random.CopyState(startState);
        startMilestones = (int[])spawner.difficultyMilestones.Clone();
        startStreak = gameStatus.state.Streak;
        dropsBefore = gameStatus.Drops;
        recordBefore = gameStatus.GetRecord();
        startedFromRoutine = fromRoutine;
        events.Clear();
        overflowed = false;
        LifeFrame = 0;
        open = true;
    }

    private bool startedFromRoutine;
    private uint recordBefore;

    /// <summary>Called at the end of <see cref="GameStatus.Lost"/>, the streak reward paid.</summary>
    public void LifeEnded(string cause, uint score)
    {
        if (!open) return;
        open = false;
        if (overflowed || LifeFrame >= MaxFrames) return;
        var life = new Ended(Scene.Screen.Width, Scene.Screen.Height, startMilestones, startStreak, recordBefore, startedFromRoutine, score, cause, LifeFrame + 1,
            gameStatus.Drops - Math.Min(dropsBefore, gameStatus.Drops));
        if (playback is not null)
        {
            Outcome = Make(life, events, startState);
            return;
        }
        Settle();
        if (wantedAtOnce?.Invoke(score) == true)
        {
            var replay = Make(life, events, startState);
            keep?.Invoke(replay);
            finished?.Invoke(replay);
            return;
        }
        ended = life;
        (events, endedEvents) = (endedEvents, events);
        (startState, endedState) = (endedState, startState);
        handedOver = true;
        made = false;
        LifeKeeper.Hand(this);
    }

    /// <summary>On the keeper's thread: the replay of the life handed over, and the file kept.</summary>
    internal void MakeHandedLife()
    {
        try
        {
            var replay = Make(ended, endedEvents, endedState);
            keep?.Invoke(replay);
            madeReplay = replay;
        }
        catch (Exception e)
        {
            makeFailed = e;
        }
        finally
        {
            made = true;
        }
    }

    /// <summary>Waits for the life handed over, if any, and tells it on this (the game's) thread.</summary>
    public void Settle()
    {
        if (!handedOver) return;
        // A death comes hundreds of steps after the one before, so this hardly ever waits.
        var spin = default(SpinWait);
        while (!made) spin.SpinOnce();
        Publish();
    }

    private void Publish()
    {
        handedOver = false;
        var replay = madeReplay;
        var failed = makeFailed;
        madeReplay = null;
        makeFailed = null;
        if (failed is not null) throw new InvalidOperationException("A finished life could not be made into its replay.", failed);
        finished?.Invoke(replay!);
    }

    private Replay Make(in Ended life, List<ReplayEvent> lifeEvents, uint[] state) => new()
    {
        GameVersion = gameVersion,
        ScreenWidth = life.Width,
        ScreenHeight = life.Height,
        RandomState = (uint[])state.Clone(),
        Milestones = life.Milestones,
        StreakBefore = life.Streak,
        RecordBefore = life.RecordBefore,
        StartedFromRoutine = life.FromRoutine,
        Events = lifeEvents.ToArray(),
        Score = life.Score,
        Cause = life.Cause,
        Frames = life.Frames,
        DropsGained = life.DropsGained,
    };

    /// <summary>How a life ended, beside its events and starting state.</summary>
    private readonly record struct Ended(int Width, int Height, int[] Milestones, int Streak, uint RecordBefore, bool FromRoutine, uint Score, string Cause, int Frames, uint DropsGained);

    protected override void OnDestroy() => Settle();

    protected override void OnApplicationQuit() => Settle();

    public void InputEvent() => Add(ReplayEventKind.Tap);

    /// <summary>Called by <see cref="GameStatus.Pause"/>: Esc pauses from within the frame, the button before it.</summary>
    public void Paused() => Add(Input.IsKeyPressed("escape") ? ReplayEventKind.PauseKey : ReplayEventKind.PauseButton);

    public void ResumePressed() => Add(ReplayEventKind.ResumeButton);

    protected override void OnApplicationFocus(bool focused) => Add(focused ? ReplayEventKind.FocusGained : ReplayEventKind.FocusLost);

    protected override void LateUpdate()
    {
        if (handedOver && made) Publish();
        if (!open) return;
        if (Time.DeltaTime == 0f) Add(ReplayEventKind.Still);
        LifeFrame++;
    }

    private void Add(ReplayEventKind kind)
    {
        if (!open || playback is not null) return;
        if (events.Count == ReplayFile.MaxEvents) overflowed = true;
        else events.Add(new ReplayEvent(LifeFrame, kind));
    }
}
