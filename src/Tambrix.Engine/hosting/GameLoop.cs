namespace Tambrix.Engine;

/// <summary>
/// Runs frames of the one scene in the engine's fixed order:
/// input is already read → focus changes and a new screen size → interface pointer handling → Start → finished outside
/// requests handed over → contacts → Update → routines → animation, particles and video → LateUpdate → drawing → end-of-frame
/// routines → destroys, then a requested scene load → sound for the frame.
/// Time, input, random, application, screen and audio live here and survive scene loads.
/// </summary>
public sealed class GameLoop
{
    /// <summary>No frame advances the game by more than this, however long the stall before it.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>
    /// The simulation's one step: a window runs as many of these as real time asks, so the same
    /// taps give the same life at any display rate and on any machine.
    /// </summary>
    public const float StepSeconds = 1f / 300f;

    private readonly Action<Scene> buildScene;
    private readonly IRenderer renderer;
    private readonly IAudioOutput audioOutput;
    private readonly Stack<Routine> spareCalls = new();
    private bool? pendingFocus;
    private bool pendingResize;

    /// <summary>Hosts make their loop through <see cref="LoopSetup.Start"/>.</summary>
    internal GameLoop(Action<Scene> buildScene, IRenderer renderer, IAudioOutput audioOutput, RequestQueue requests)
    {
        Requests = requests;
        this.buildScene = buildScene;
        this.renderer = renderer;
        this.audioOutput = audioOutput;
        Audio = new AudioEngine(audioOutput.SampleRate, audioOutput.MaxFramesWanted);
    }

    public FrameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; } = new(0);
    public Application Application { get; } = new();
    public Screen Screen { get; } = new();
    public AudioEngine Audio { get; }
    public RequestQueue Requests { get; }

    public Scene Scene { get; private set; } = null!;

    /// <summary>Errors thrown by game callbacks; when unset they propagate and stop the frame.</summary>
    public Action<Exception>? ErrorSink { get; set; }

    /// <summary>How many times a scene has been built, the first one included.</summary>
    public int SceneLoads { get; private set; }

    /// <summary>Builds scene 0, once, before the first frame.</summary>
    internal void Start() => Load(0);

    /// <summary>Takes the window's new size; the scene's components hear of it at the start of the next frame (a scene not yet built reads it itself).</summary>
    public void Resize(int width, int height)
    {
        if (Screen.Resize(width, height) && SceneLoads > 0) pendingResize = true;
    }

    /// <summary>Delivered to components at the start of the next frame.</summary>
    public void SetFocus(bool focused)
    {
        if (Application.IsFocused == focused && pendingFocus is null) return;
        pendingFocus = focused;
    }

    /// <summary>Tells every live component that the program ends; call once, after the last frame.</summary>
    public void Quit()
    {
        var list = Scene.Components;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Awoken || c.IsDestroyed) continue;
            try
            {
                c.OnApplicationQuit();
            }
            catch (Exception e) when (Scene.ErrorSink is not null)
            {
                Scene.ErrorSink(e);
            }
        }
    }

    /// <summary>
    /// One step of the simulation; <paramref name="draw"/> false leaves the drawing out, for the
    /// steps of a displayed frame before its last.
    /// </summary>
    public void RunFrame(float deltaSeconds, bool draw = true)
    {
        var scene = Scene;
        Time.Advance(Math.Clamp(deltaSeconds, 0f, MaxFrameTime));
        Requests.BeginFrame(Time.FrameCount);

        if (pendingFocus is { } focus)
        {
            pendingFocus = null;
            if (Application.IsFocused != focus)
            {
                Application.IsFocused = focus;
                DeliverFocus(scene, focus);
            }
        }

        if (pendingResize)
        {
            pendingResize = false;
            DeliverResize(scene);
        }

        InterfaceEvents.Process(scene);
        RunStarts(scene);
        Requests.Drain(scene.ErrorSink);
        scene.Contacts.Step(scene);
        RunUpdates(scene, late: false);
        scene.Routines.ResumeWaiting(Requests.HandedOverThisFrame);
        RunSteppers(scene);
        RunUpdates(scene, late: true);
        if (draw) renderer.Render(scene);
        scene.Routines.ResumeEndOfFrame();
        scene.ProcessDestroys();
        if (scene.RequestedLoad is { } index)
        {
            scene.DestroyAll();
            Load(index);
        }

        int wanted = audioOutput.FramesWanted(Time.DeltaTime);
        if (wanted > 0 && audioOutput.Discards) Audio.Advance(Scene, wanted);
        else if (wanted > 0) audioOutput.Write(Audio.Mix(Scene, wanted));
        Input.EndFrame();
    }

    /// <summary>Draws the scene as it stands, for a displayed frame that real time gave no step.</summary>
    public void Draw() => renderer.Render(Scene);

    private void Load(int index)
    {
        var scene = new Scene(Time, Input, Random, Application, Screen, Audio, Requests, index, spareCalls) { ErrorSink = ErrorSink };
        // A player on the keyboard or the gamepad stays on it across a reload: the ring shows at once on the new screen's main action.
        if (Scene is { } previous) scene.Interface.FocusVisible = previous.Interface.FocusVisible;
        Scene = scene;
        SceneLoads++;
        scene.BeginBuild();
        try
        {
            buildScene(scene);
        }
        finally
        {
            scene.EndBuild();
        }
        scene.ReserveForPlay();
    }

    private static void RunStarts(Scene scene)
    {
        var pending = scene.PendingStart;
        if (pending.Count == 0 || scene.StartsLookedAt == scene.StartEpoch) return;
        // Taken before the walk: whatever a Start makes ready meanwhile moves the epoch on, so the next step looks again.
        scene.StartsLookedAt = scene.StartEpoch;
        int count = pending.Count;
        bool anyStarted = false;
        for (int i = 0; i < count; i++)
        {
            var c = pending[i];
            if (c.Started || !c.Awoken || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            anyStarted = true;
            try
            {
                c.Start();
            }
            catch (Exception e) when (scene.ErrorSink is not null)
            {
                scene.ErrorSink(e);
            }
        }
        if (anyStarted) pending.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private static void RunUpdates(Scene scene, bool late)
    {
        var list = scene.Updaters;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!(late ? c.HasLateUpdate : c.HasUpdate) || !c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                if (late) c.LateUpdate();
                else c.Update();
            }
            catch (Exception e) when (scene.ErrorSink is not null)
            {
                scene.ErrorSink(e);
            }
        }
    }

    private static void RunSteppers(Scene scene)
    {
        var list = scene.Steppers;
        int count = list.Count;
        float dt = scene.Time.DeltaTime;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                c.EngineStep(dt);
            }
            catch (Exception e) when (scene.ErrorSink is not null)
            {
                scene.ErrorSink(e);
            }
        }
    }

    private static void DeliverResize(Scene scene)
    {
        var list = scene.Components;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Awoken || c.IsDestroyed) continue;
            try
            {
                c.OnScreenResize();
            }
            catch (Exception e) when (scene.ErrorSink is not null)
            {
                scene.ErrorSink(e);
            }
        }
    }

    private static void DeliverFocus(Scene scene, bool focused)
    {
        var list = scene.Components;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Awoken || !c.IsActiveAndEnabled) continue;
            try
            {
                c.OnApplicationFocus(focused);
            }
            catch (Exception e) when (scene.ErrorSink is not null)
            {
                scene.ErrorSink(e);
            }
        }
    }
}
