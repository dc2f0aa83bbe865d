/*
 * Checks what one Tick does and in which order: how many physics steps a frame gets, when input is
 * read, where systems and behaviour callbacks run, and how the update list copes with switching.
 * Small private behaviours write down what they see, and the tests compare those journals. Several
 * tests call Tick(0) first, which runs Start without a physics step, so that the counts begin from
 * a clean point.
 */
namespace SoleStreet.Platform.Tests.Core;

public class FrameTests
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        public List<float> deltas = [];
        protected override void FixedUpdate()
        {
            steps++;
            // Inside a physics step deltaTime is the fixed 0.02 s, however long the frame was.
            deltas.Add(Time.deltaTime);
        }
    }

    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(0.1f, 1, 5)]
    [InlineData(0.5f, 1, 5)]  // clamped to 0.1 s
    [InlineData(0.3f, 3, 15)]
    public void Physics_steps_follow_scaled_time(float dt, int frames, int expectedSteps)
    {
        var e = TestEngine.Create();
        var c = new GameObject("c").AddComponent<StepCounter>();
        e.Tick(0); // Start
        // Each step uses up 0.02 s, and the remainder carries over: ten frames of 0.01 s make 0.1
        // s and 5 steps. The clamp applies per frame, so three frames of 0.3 s count as 0.1 s each
        // and give 15 steps, not 45.
        e.Frames(frames, dt);
        Assert.Equal(expectedSteps, c.steps);
        Assert.All(c.deltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_game_time()
    {
        var e = TestEngine.Create();
        var c = new GameObject("c").AddComponent<StepCounter>();
        e.Tick(0);
        e.Time.timeScale = 0;
        e.Frames(10, 0.02f);
        Assert.Equal(0, c.steps);
        Assert.Equal(0f, e.Time.Time);
        // Ten frames of 0.02 s add up to 0.2 s of unscaled time; comparing with 0.19 leaves room
        // for float rounding.
        Assert.True(e.Time.UnscaledTime > 0.19f);
        e.Time.timeScale = 2;
        // At double speed 5 × 0.02 s counts as 0.2 s, hence 10 steps, and none are made up for the
        // time spent at zero.
        e.Frames(5, 0.02f);
        Assert.Equal(10, c.steps);
    }

    /// <summary>Notes what it reads from the input in every physics step.</summary>
    private sealed class SteeringProbe : Behaviour
    {
        public readonly List<string> seen = [];
        /// <summary>
        /// One entry per step: W if the key is held, P if the button is held, then the pointer's x,
        /// as in "WP40".
        /// </summary>
        protected override void FixedUpdate() =>
            seen.Add($"{(Input.GetKey(KeyCode.W) ? "W" : "-")}{(Input.GetMouseButton(0) ? "P" : "-")}{Input.mousePosition.X}");
    }

    [Fact]
    public void Input_fed_before_a_tick_is_read_by_that_ticks_physics_steps()
    {
        var e = TestEngine.Create();
        var src = new ScriptedInput();
        e.InputSource = src;
        var probe = new GameObject("p").AddComponent<SteeringProbe>();
        e.Tick(0.02f);
        src.KeyDown(KeyCode.W);
        e.Tick(0.02f);
        src.Press(new System.Numerics.Vector2(40, 10));
        e.Tick(0.04f); // two steps, both with this frame's pointer
        src.KeyUp(KeyCode.W);
        src.Release();
        src.MoveTo(new System.Numerics.Vector2(7, 10));
        e.Tick(0.02f);
        Assert.Equal(["--0", "W-0", "WP40", "WP40", "--7"], probe.seen);
    }

    private sealed class JournalInput(List<string> journal) : IInputSource
    {
        /// <summary>
        /// Feeds no input; it only notes the stage in which the engine asks for it.
        /// </summary>
        public void Read(RawInput raw) => journal.Add($"input:{Engine.Current.CurrentStage}");
    }

    private sealed class FrameJournal : Behaviour
    {
        public List<string> journal = [];
        protected override void Start() => StartCoroutine(EndOfEveryFrame());
        protected override void FixedUpdate() => journal.Add($"FixedUpdate:{Engine.Current.CurrentStage}");
        protected override void Update() => journal.Add($"Update:{Engine.Current.CurrentStage}");
        protected override void LateUpdate() => journal.Add($"LateUpdate:{Engine.Current.CurrentStage}");

        /// <summary>
        /// Runs on for as long as the behaviour does, adding one entry each time the engine resumes
        /// it at the end of a frame.
        /// </summary>
        private IEnumerator<Wait> EndOfEveryFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                journal.Add($"end:{Engine.Current.CurrentStage}");
            }
        }
    }

    /// <summary>
    /// Two orders that both differ from the expected one. The first is taken from the enum, so a
    /// new phase joins it by itself and then needs a place in the expected journal too.
    /// </summary>
    public static TheoryData<FramePhase[]> CreationOrders() => new()
    {
        Enum.GetValues<FramePhase>().Reverse().ToArray(),
        new[]
        {
            FramePhase.Visibility, FramePhase.Services, FramePhase.UILayout, FramePhase.Animation, FramePhase.Physics,
            FramePhase.CameraBrain, FramePhase.Saves, FramePhase.Particles, FramePhase.Tweens, FramePhase.FixedTweens, FramePhase.Navigation,
        },
    };

    [Theory]
    [MemberData(nameof(CreationOrders))]
    public void Systems_run_in_the_declared_order_whatever_order_they_were_created_in(FramePhase[] created)
    {
        var e = TestEngine.Create();
        var journal = new List<string>();
        var probe = new GameObject("j").AddComponent<FrameJournal>();
        probe.journal = journal;
        e.Tick(0); // Start; no physics step
        // Drops what the Start frame wrote. The input source and the hooks come after this, so the
        // journal covers exactly one frame.
        journal.Clear();
        e.InputSource = new JournalInput(journal);
        foreach (var system in created)
        {
            var name = system.ToString();
            e.Hook(system, () => journal.Add($"{name}:{Engine.Current.CurrentStage}"));
        }
        // A frame of 0.02 s holds exactly one physics step, so each physics entry appears once.
        e.Tick(0.02f, () => journal.Add($"render:{e.CurrentStage}"));
        Assert.Equal(
        [
            "input:Input", "Services:Services",
            "FixedUpdate:Physics", "FixedTweens:Physics", "Physics:Physics",
            "Update:Update", "Tweens:Update", "Navigation:Update", "Animation:Update", "Particles:Update",
            "LateUpdate:Late", "CameraBrain:Late", "UILayout:Late", "Visibility:Late",
            "render:Render", "end:End", "Saves:End",
        ], journal);
        Assert.Equal(FrameStage.Idle, e.CurrentStage);
    }

    private sealed class OrderProbe : Behaviour
    {
        public List<string> log = [];
        protected override void Update() => log.Add(gameObject.name);
    }

    [Fact]
    public void Behaviours_switched_off_and_on_between_frames_keep_one_update_each_in_order()
    {
        var e = TestEngine.Create();
        var log = new List<string>();
        var all = "abcdef".Select(n =>
        {
            var p = new GameObject(n.ToString()).AddComponent<OrderProbe>();
            p.log = log;
            return p;
        }).ToArray();
        e.Tick(0.02f);
        all[1].enabled = false;
        all[3].gameObject.SetActive(false);
        all[4].enabled = false;
        all[3].gameObject.SetActive(true); // re-listed at the end, once
        // On and off again before the next frame must cancel out, leaving b with no update.
        all[1].enabled = true;
        all[1].enabled = false;
        log.Clear();
        e.Tick(0.02f);
        // Of a to f, b and e are off, and d lost its place when its object was switched off and
        // rejoined behind f.
        Assert.Equal(["a", "c", "f", "d"], log);
        EngineObject.DestroyImmediate(all[0].gameObject);
        all[4].enabled = true;
        log.Clear();
        e.Tick(0.02f);
        // The destroyed a is gone, and e joins at the end instead of returning to its old place.
        Assert.Equal(["c", "f", "d", "e"], log);
    }
}
