/*
 * Runs a headless game for two frames and compares what was journaled in the second with a fixed
 * list. Frame 1 is preparation: main's first update creates the late objects, starts a routine and
 * completes a request, so that their effects fall into frame 2. Focus loss and a press are queued
 * between the two steps. The components, the renderer and the audio output write to one shared
 * Journal, which drops entries from other frames.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

/// <summary>
/// One frame holds one of everything the loop does, and each step writes itself into the journal:
/// the order that comes out is the engine's documented frame order.
/// </summary>
public sealed class FrameOrderTests
{
    /// <summary>
    /// Keeps a step only while the running frame's number equals Frame, so the components can stay
    /// wired up during the preparation without adding to the list.
    /// </summary>
    private sealed class Journal
    {
        public List<string> Entries { get; } = [];
        public long Frame { get; set; }
        /// <summary>
        /// Answers 0 until the test connects it to the loop, because the scene is built inside the
        /// host's constructor, before there is a host to ask. With Frame at 2, the first build's
        /// "scene load" is dropped.
        /// </summary>
        public Func<long> CurrentFrame { get; set; } = () => 0;

        public void Add(string step)
        {
            if (CurrentFrame() == Frame) Entries.Add(step);
        }
    }

    private sealed class Recorder(Journal journal, string name) : Component
    {
        public Action? OnFirstUpdate { get; set; }
        public Action? OnSecondUpdate { get; set; }
        private int updates;

        protected internal override void Start() => journal.Add($"{name}.Start");
        protected internal override void OnApplicationFocus(bool focused) => journal.Add($"{name}.Focus");
        protected internal override void OnContactBegin(Collider other) => journal.Add($"{name}.Contact");
        protected internal override void LateUpdate() => journal.Add($"{name}.LateUpdate");
        protected internal override void OnDisable() => journal.Add($"{name}.OnDisable");
        protected internal override void OnDestroy() => journal.Add($"{name}.OnDestroy");

        protected internal override void Update()
        {
            journal.Add($"{name}.Update");
            // Counts this component's own updates, not the loop's frames. The two agree for main,
            // which exists from the first frame, so its second update falls in frame 2.
            updates++;
            if (updates == 1) OnFirstUpdate?.Invoke();
            if (updates == 2) OnSecondUpdate?.Invoke();
        }
    }

    private sealed class Stepper(Journal journal) : Component
    {
        internal override bool HasEngineStep => true;
        internal override void EngineStep(float dt) => journal.Add("step");
    }

    private sealed class RecordingRenderer(Journal journal) : IRenderer
    {
        public void Render(Scene scene) => journal.Add("render");
    }

    private sealed class RecordingAudio(Journal journal) : IAudioOutput
    {
        public int SampleRate => 48_000;

        public int MaxFramesWanted => 0;

        /// <summary>
        /// Wants 0 frames, so the entry marks the loop's query itself; Write adds no entry.
        /// </summary>
        public int FramesWanted(float frameSeconds)
        {
            journal.Add("audio");
            return 0;
        }

        public void Write(ReadOnlySpan<float> interleaved)
        {
        }
    }

    [Fact]
    public void Every_step_of_a_frame_runs_in_the_documented_order()
    {
        var journal = new Journal { Frame = 2 };
        var setup = new LoopSetup
        {
            Renderer = new RecordingRenderer(journal),
            Audio = new RecordingAudio(journal),
            Width = 1080,
            Height = 1920,
            BuildScene = scene =>
            {
                journal.Add("scene load");
                // The frame count carries on over a scene load: the first build sees 0 and goes
                // on, the reload in frame 2 sees 2 and leaves its scene empty.
                if (scene.Time.FrameCount > 0) return;
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var rect = scene.CreateObject("button", canvas).AddComponent<RectTransform>();
                rect.SizeDelta = new Vector2(200f, 200f);
                rect.Owner.AddComponent<Image>();
                rect.Owner.AddComponent<Button>().OnClick.AddListener(() => journal.Add("click"));
                scene.CreateObject("stepper").AddComponent(new Stepper(journal));
                var main = scene.CreateObject("main").AddComponent(new Recorder(journal, "main"));
                var victim = scene.CreateObject("victim").AddComponent(new Recorder(journal, "victim"));
                main.OnFirstUpdate = () =>
                {
                    // Everything made in frame 1 acts in frame 2.
                    scene.CreateObject("late").AddComponent(new Recorder(journal, "late"));
                    // Both circles are created without a position and have radius 1, so they
                    // overlap. Of the two, b alone carries a Recorder, hence a single contact
                    // entry.
                    var a = scene.CreateObject("a");
                    a.AddComponent(new CircleCollider { Radius = 1f });
                    var b = scene.CreateObject("b");
                    b.AddComponent(new CircleCollider { Radius = 1f });
                    b.AddComponent(new Recorder(journal, "b"));
                    main.StartRoutine(Routine());
                    // Completed already in frame 1, yet the callback is expected in frame 2, after
                    // the starts and before the contacts.
                    scene.Requests.Begin(_ => journal.Add("request")).Complete(true, "reply");
                };
                main.OnSecondUpdate = () =>
                {
                    // The victim still gets its LateUpdate in this frame. It is torn down after
                    // the end-of-frame routines and ahead of the objects that go with the scene.
                    scene.Destroy(victim.Owner);
                    scene.LoadScene(0);
                };

                IEnumerator<Wait> Routine()
                {
                    // Started in frame 1, the routine resumes in frame 2 after the updates, and
                    // once more after rendering.
                    yield return Wait.NextFrame;
                    journal.Add("routine");
                    yield return Wait.EndOfFrame;
                    journal.Add("end of frame");
                }
            },
        };
        var host = new HeadlessHost(setup);
        journal.CurrentFrame = () => host.Loop.Time.FrameCount;
        host.Step();
        host.SetFocus(false);
        // Half of 1080 and half of 1920: the press lands on the centre of the screen, where the
        // button is expected to take it.
        host.Press(540f, 960f);
        host.Step();

        Assert.Equal(
        [
            "main.Focus", "victim.Focus", "late.Focus", "b.Focus",
            "click",
            "late.Start", "b.Start",
            "request",
            "b.Contact",
            "main.Update", "victim.Update", "late.Update", "b.Update",
            "routine",
            "step",
            "main.LateUpdate", "victim.LateUpdate", "late.LateUpdate", "b.LateUpdate",
            "render",
            "end of frame",
            "victim.OnDisable", "victim.OnDestroy",
            "main.OnDisable", "main.OnDestroy", "late.OnDisable", "late.OnDestroy", "b.OnDisable", "b.OnDestroy",
            "scene load",
            "audio",
        ], journal.Entries);
    }
}
