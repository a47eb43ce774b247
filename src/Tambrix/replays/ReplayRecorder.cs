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
/// <para>For a playback (<see cref="playback"/> set) it puts the recorded state back as the life
/// starts instead, and keeps how the life ended in <see cref="Outcome"/>.</para>
/// </summary>
public sealed class ReplayRecorder : Component, InputController.InputListener
{
    /// <summary>Lives longer than a file may hold are not kept.</summary>
    private const int MaxFrames = ReplayFile.MaxFrames;

    public required string gameVersion;

    /// <summary>Hears every finished life.</summary>
    public Action<Replay>? finished;

    /// <summary>The life to put back, when this scene plays one back.</summary>
    public Replay? playback;

    public Button pauseButton = null!;
    public Button resumeButton = null!;

    private readonly List<ReplayEvent> events = new(1024);
    private readonly uint[] startState = new uint[4];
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
        var replay = new Replay
        {
            GameVersion = gameVersion,
            ScreenWidth = Scene.Screen.Width,
            ScreenHeight = Scene.Screen.Height,
            RandomState = (uint[])startState.Clone(),
            Milestones = startMilestones,
            StreakBefore = startStreak,
            RecordBefore = recordBefore,
            StartedFromRoutine = startedFromRoutine,
            Events = events.ToArray(),
            Score = score,
            Cause = cause,
            Frames = LifeFrame + 1,
            DropsGained = gameStatus.Drops - Math.Min(dropsBefore, gameStatus.Drops),
        };
        if (playback is not null) Outcome = replay;
        else finished?.Invoke(replay);
    }

    public void InputEvent() => Add(ReplayEventKind.Tap);

    /// <summary>Called by <see cref="GameStatus.Pause"/>: Esc pauses from within the frame, the button before it.</summary>
    public void Paused() => Add(Input.IsKeyPressed("escape") ? ReplayEventKind.PauseKey : ReplayEventKind.PauseButton);

    public void ResumePressed() => Add(ReplayEventKind.ResumeButton);

    protected override void OnApplicationFocus(bool focused) => Add(focused ? ReplayEventKind.FocusGained : ReplayEventKind.FocusLost);

    protected override void LateUpdate()
    {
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
