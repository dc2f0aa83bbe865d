/*
 * Checks when coroutines resume, how they nest, stop and get reused, and how methods invoked by
 * name are timed. Setup creates an engine, adds a Host and runs one frame, so routines started
 * afterwards begin at frame 1 in the Idle stage. Each routine notes its progress with the frame
 * and stage, and the tests compare those notes after ticking. The invoke tests skip Setup and
 * count time from zero, with frames of 0.02 seconds.
 */
namespace SoleStreet.Platform.Tests.Core;

public class SequenceTests
{
    /// <summary>Runs a routine and notes the engine stage and frame at each resume.</summary>
    private sealed class Host : Behaviour
    {
        public List<string> notes = [];
        /// <summary>
        /// Gives entries such as "after@2:Update": the label, then the frame count and the stage in
        /// which the routine was running.
        /// </summary>
        public void Note(string what) => notes.Add($"{what}@{Engine.Current.Time.FrameCount}:{Engine.Current.CurrentStage}");
    }

    private static (Engine, Host) Setup()
    {
        var e = TestEngine.Create();
        var h = new GameObject("h").AddComponent<Host>();
        // Leaves the frame count at 1 and the time at 0.02, which the expected frame numbers in
        // these tests build on.
        e.Tick(0.02f);
        return (e, h);
    }

    /// <summary>
    /// Pairs each wait kind with its expected second note. For "nested", the inner routine waits
    /// through frames 2 and 3, and the outer one continues in frame 3 itself, without losing a
    /// frame.
    /// </summary>
    public static TheoryData<string, string> Waits => new()
    {
        { "next", "after@2:Update" },
        { "fixed", "after@2:Physics" },
        { "end", "after@2:End" }, // started between frames: the next frame's end
        { "seconds", "after@6:Update" },
        { "nested", "after@3:Update" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_at_its_point_of_the_frame(string kind, string expected)
    {
        var (e, h) = Setup();
        // started outside a frame, after frame 1
        h.StartCoroutine(Routine());
        e.Frames(10);
        Assert.Equal(["before@1:Idle", expected], h.notes);

        IEnumerator<Wait> Routine()
        {
            // Noted during StartCoroutine, because a routine runs up to its first yield at once;
            // hence frame 1 and Idle.
            h.Note("before");
            switch (kind)
            {
                case "next": yield return Wait.NextFrame; break;
                case "fixed": yield return Wait.FixedStep; break;
                case "end": yield return Wait.EndOfFrame; break;
                case "seconds": yield return Wait.Seconds(0.1f); break; // time is 0.02 at frame 1 → 0.12 at frame 6
                case "nested": yield return Wait.For(Inner()); break;
            }
            h.Note("after");
        }

        IEnumerator<Wait> Inner()
        {
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Until_resumes_in_the_first_frame_its_condition_holds()
    {
        var (e, h) = Setup();
        bool open = false;
        h.StartCoroutine(Routine());
        // Frames 2 to 4 pass with the condition false, so only the first note exists. It turns
        // true between frames, and frame 5 is the first to see it.
        e.Frames(3);
        Assert.Single(h.notes);
        open = true;
        e.Tick(0.02f);
        Assert.Equal("open@5:Update", h.notes[1]);

        IEnumerator<Wait> Routine()
        {
            h.Note("start");
            yield return Wait.Until(() => open);
            h.Note("open");
        }
    }

    [Fact]
    public void Stop_by_handle_and_stop_all()
    {
        var (e, h) = Setup();
        int a = 0, b = 0;
        var ha = h.StartCoroutine(Loop(() => a++));
        h.StartCoroutine(Loop(() => b++));
        e.Frames(2);
        h.StopCoroutine(ha);
        Assert.False(ha.IsRunning);
        e.Frames(2);
        // The start only reaches the first yield, so each later frame adds one: two frames for a
        // before its stop, four for b.
        Assert.Equal(2, a);
        Assert.Equal(4, b);
        h.StopAllCoroutines();
        e.Frames(2);
        Assert.Equal(4, b);

        static IEnumerator<Wait> Loop(Action tick)
        {
            while (true)
            {
                // A null yield waits for the next frame, just as Wait.NextFrame does.
                yield return null!;
                tick();
            }
        }
    }

    [Fact]
    public void Waiting_for_another_sequence_resumes_after_it_ends()
    {
        var (e, h) = Setup();
        // Started before the outer routine, which captures this handle and waits on it.
        var inner = h.StartCoroutine(Wait2());
        h.StartCoroutine(Outer());
        e.Frames(5);
        // The inner routine ends in frame 3 and the waiting one resumes in that same frame, after
        // it.
        Assert.Equal(["inner@3:Update", "outer@3:Update"], h.notes);

        IEnumerator<Wait> Wait2()
        {
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            h.Note("inner");
        }

        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(inner);
            h.Note("outer");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deeply_nested_routines_resume_outwards_and_a_stop_disposes_them_innermost_first(bool stopped)
    {
        var (e, h) = Setup();
        var notes = new List<string>();
        var co = h.StartCoroutine(Level(0));
        // Three frames are fewer than the innermost level's five waits, so a stop here hits the
        // whole chain while it is suspended. Without a stop, the next twelve frames are enough to
        // finish.
        e.Frames(3);
        if (stopped) h.StopCoroutine(co);
        e.Frames(12);

        var exits = stopped ? "exit 9 exit 8 exit 7 exit 6 exit 5 exit 4 exit 3 exit 2 exit 1 exit 0"
            : "done 9 exit 9 done 8 exit 8 done 7 exit 7 done 6 exit 6 done 5 exit 5 done 4 exit 4 done 3 exit 3 done 2 exit 2 done 1 exit 1 done 0 exit 0";
        Assert.Equal("enter 0 enter 1 enter 2 enter 3 enter 4 enter 5 enter 6 enter 7 enter 8 enter 9 " + exits, string.Join(" ", notes));
        Assert.False(co.IsRunning);

        // Ten levels: past the few that the first nesting makes room for.
        IEnumerator<Wait> Level(int depth)
        {
            notes.Add($"enter {depth}");
            // Disposing a suspended iterator runs its finally block but not the code after the
            // yield. A stopped level therefore notes "exit" without "done", which tells the two
            // cases apart.
            try
            {
                if (depth < 9) yield return Wait.For(Level(depth + 1));
                else for (int i = 0; i < 5; i++) yield return Wait.NextFrame;
                notes.Add($"done {depth}");
            }
            finally
            {
                notes.Add($"exit {depth}");
            }
        }
    }

    [Fact]
    public void A_kept_sequence_that_has_ended_runs_the_next_routine_and_resumes_as_a_new_one_would()
    {
        var (e, h) = Setup();
        Coroutine? kept = null;
        // The ref variable starts as null, so a new sequence is made and stored in it for later
        // reuse.
        var first = h.StartCoroutine(Steps("a", 2), ref kept);
        Assert.Same(first, kept);
        // Runs frames 2 to 4; the routine ends in frame 3, which leaves the sequence free to be
        // taken again.
        e.Frames(3);
        Assert.False(first.IsRunning);
        var again = h.StartCoroutine(Steps("b", 2), ref kept);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        // A sequence made the ordinary way, started at the same moment as the reused one, gives
        // the timing to compare with: b and c must step in the same frames.
        var fresh = h.StartCoroutine(Steps("c", 2));
        e.Frames(3);
        Assert.Equal(["a0@1:Idle", "a1@2:Update", "a2@3:Update", "b0@4:Idle", "c0@4:Idle", "b1@5:Update", "c1@5:Update", "b2@6:Update", "c2@6:Update"], h.notes);
        Assert.False(again.IsRunning);
        Assert.False(fresh.IsRunning);

        IEnumerator<Wait> Steps(string name, int waits)
        {
            for (int i = 0; i < waits; i++)
            {
                h.Note($"{name}{i}");
                yield return Wait.NextFrame;
            }
            h.Note($"{name}{waits}");
        }
    }

    [Fact]
    public void A_kept_sequence_still_running_or_stopped_but_still_queued_is_not_taken_again()
    {
        var (e, h) = Setup();
        Coroutine? kept = null;
        var running = h.StartCoroutine(Loop("a"), ref kept);
        // The kept sequence is still running, so it is left alone and this call returns a
        // different one.
        var second = h.StartCoroutine(Loop("b"), ref kept);
        Assert.NotSame(running, second);
        Assert.True(running.IsRunning);

        // Stopped while it waits, it stays in its queue until its turn: started again at once it
        // would be queued twice and stepped twice a frame.
        h.StopCoroutine(second);
        h.StopCoroutine(running);
        var third = h.StartCoroutine(Loop("c"), ref kept);
        Assert.NotSame(second, third);
        h.notes.Clear();
        e.Frames(3);
        // One note per frame, and only from c: the stopped routines do not step again, and the new
        // one is not stepped twice.
        Assert.Equal(["c@2:Update", "c@3:Update", "c@4:Update"], h.notes);

        IEnumerator<Wait> Loop(string name)
        {
            while (true)
            {
                yield return Wait.NextFrame;
                h.Note(name);
            }
        }
    }

    [Fact]
    public void Destroying_the_owner_ends_its_sequences()
    {
        var (e, h) = Setup();
        int n = 0;
        h.StartCoroutine(Forever());
        e.Tick(0.02f);
        EngineObject.Destroy(h.gameObject); // between frames: gone at the end of the next one
        e.Frames(3);
        // One count comes from the tick before the destroy and one from the next frame, at whose
        // end the object goes; the last two frames add nothing.
        Assert.Equal(2, n);

        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                n++;
            }
        }
    }

    private sealed class Delayed : Behaviour
    {
        public List<string> calls = [];
        /// <summary>
        /// Private, so finding it by name must include non-public methods. The time in the entry
        /// shows when the call ran.
        /// </summary>
        private void SetCharging() => calls.Add($"SetCharging@{Time.time:0.00}");
        public void Ping() => calls.Add("ping");
    }

    [Fact]
    public void Invoke_by_name_runs_after_its_delay_even_when_the_object_is_inactive()
    {
        var e = TestEngine.Create();
        var d = new GameObject("d").AddComponent<Delayed>();
        d.Invoke("SetCharging", 0.1f);
        Assert.True(d.IsInvoking("SetCharging"));
        // Four frames bring the time to 0.08, short of the 0.1 delay; the fifth, run with the
        // object inactive, reaches 0.10.
        e.Frames(4);
        Assert.Empty(d.calls);
        d.gameObject.SetActive(false);
        e.Frames(1);
        Assert.Equal(["SetCharging@0.10"], d.calls);
        Assert.False(d.IsInvoking());
    }

    [Fact]
    public void Cancelled_and_repeating_invokes()
    {
        var e = TestEngine.Create();
        var d = new GameObject("d").AddComponent<Delayed>();
        d.Invoke("Ping", 0.05f);
        d.CancelInvoke("Ping");
        // The first number is the delay and the second the interval: 0.02, then 0.06 and 0.10.
        // Ping, cancelled before any frame ran, must be absent from the list.
        d.InvokeRepeating("SetCharging", 0.02f, 0.04f);
        e.Frames(5); // t = 0.02 .. 0.10
        Assert.Equal(["SetCharging@0.02", "SetCharging@0.06", "SetCharging@0.10"], d.calls);
        using (Log.Capture(out var lines))
        {
            // No frame runs inside the capture, so the message about an unknown name has to come
            // from the Invoke call itself.
            d.Invoke("Missing", 0);
            Assert.Contains(lines, l => l.Message.Contains("Missing", StringComparison.Ordinal));
        }
    }
}
