/*
 * Checks the Animator's timing, transitions and parameters on small controllers built in code.
 * Character sets up an engine with a manual clock and one animated object, Run advances it in
 * fixed frames, and Info reads the state of layer 0. Most expected numbers follow from elapsed
 * seconds divided by the state's length. The engine throws on callback errors, so a failure inside
 * a frame fails the test instead of being passed over.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Frame counts in the tests are tenths of a second: 12 frames are 1.2 s. Changing this value
    /// changes nearly every expected number below.
    /// </summary>
    private const float Dt = 0.1f;

    private static (Engine Engine, Animator Animator) Character(Action<AnimatorController>? build = null)
    {
        var engine = new Engine(new ManualClock(), seed: 1) { ThrowOnCallbackError = true };
        var ctrl = new AnimatorController("character");
        // Added first, and the state an animator starts in when nothing else is played; tests that
        // never call Play rely on that.
        ctrl.AddState("run", 0.8f, loop: true);
        ctrl.AddState("skate", 1.0f, loop: true);
        ctrl.AddState("sit-down", 0.5f);
        // Runs after the three common states exist, so a test can add transitions from or to them,
        // and before the animator receives the controller.
        build?.Invoke(ctrl);
        var go = new GameObject("character");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = ctrl;
        return (engine, animator);
    }

    private static void Run(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Tick(Dt);
    }

    private static AnimatorStateInfo Info(Animator a) => a.GetCurrentAnimatorStateInfo(0);

    [Theory]
    [InlineData("run", 12, 1.5f)]        // 1.2 s of a 0.8 s loop
    [InlineData("sit-down", 3, 0.6f)]    // 0.3 s of 0.5 s
    [InlineData("sit-down", 12, 1.0f)]   // does not loop: stops at the end
    [InlineData("skate", 25, 2.5f)]
    public void Normalized_time_grows_with_game_time(string state, int frames, float expected)
    {
        var (engine, a) = Character();
        a.Play(state);
        Run(engine, frames);
        var info = Info(a);
        Assert.True(info.IsName(state));
        // A state answers to its bare name and to the name with its layer in front, while
        // shortNameHash is the hash of the bare name.
        Assert.True(info.IsName("Base Layer." + state));
        Assert.Equal(Animator.StringToHash(state), info.shortNameHash);
        Assert.Equal(expected, info.normalizedTime, 3);
    }

    [Fact]
    public void Starts_in_the_default_state_and_play_keeps_or_restarts_by_the_time_given()
    {
        var (engine, a) = Character();
        Assert.True(Info(a).IsName("run"));
        Run(engine, 4);
        Assert.Equal(0.5f, Info(a).normalizedTime, 3);

        a.Play("run"); // already playing: carries on
        Assert.Equal(0.5f, Info(a).normalizedTime, 3);
        a.Play("run", 0, 0.25f);
        Assert.Equal(0.25f, Info(a).normalizedTime, 3);
        // Here the last argument is in seconds, while Play takes a fraction of the state. Skate
        // lasts 1 s, so 0.5 s also reads as 0.5.
        a.PlayInFixedTime("skate", 0, 0.5f);
        Assert.True(Info(a).IsName("skate"));
        Assert.Equal(0.5f, Info(a).normalizedTime, 3);
        Assert.Equal(1.0f, Info(a).length, 3);
    }

    [Fact]
    public void An_unknown_state_is_reported_once_and_the_current_one_keeps_playing()
    {
        var (engine, a) = Character();
        Run(engine, 2);
        using (Log.Capture(out var lines))
        {
            a.Play("fly");
            a.Play("fly");
            a.CrossFade("fly", 0.2f);
            // Three requests through two different methods must share a single warning for the
            // name.
            Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'fly'", StringComparison.Ordinal));
        }
        Assert.True(Info(a).IsName("run"));
        Assert.False(Info(a).IsName("fly"));
    }

    /// <summary>
    /// Both speeds multiply the 0.2 s that pass: 0.2 x 2 x 1 = 0.4, 0.2 x 1 x 0.5 = 0.1, and a
    /// speed of zero holds the state at its start.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.4f)]
    [InlineData(1f, 0.5f, 0.1f)]
    [InlineData(0f, 1f, 0f)]
    public void Speed_scales_the_advance(float animatorSpeed, float stateSpeed, float expected)
    {
        var (engine, a) = Character(c => c.AddState("slow", 1f, loop: true, speed: stateSpeed));
        a.speed = animatorSpeed;
        a.Play("slow");
        Run(engine, 2); // 0.2 s of a 1 s state
        Assert.Equal(expected, Info(a).normalizedTime, 3);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void A_stopped_game_clock_stops_animators_on_game_time_only(AnimatorUpdateMode mode, float expected)
    {
        var (engine, a) = Character();
        a.updateMode = mode;
        // Only scaled time stops. The four frames still bring 0.4 s of unscaled time, which is
        // half of the 0.8 s run state.
        engine.Time.timeScale = 0f;
        Run(engine, 4);
        Assert.Equal(expected, Info(a).normalizedTime, 3);
    }

    [Fact]
    public void Parameters_by_name_and_by_id_with_type_mix_ups_reported_once()
    {
        // The default is given as a number even for a bool, and 1 reads back as true.
        var (_, a) = Character(c => c.AddParameter("happy", AnimatorControllerParameterType.Bool, 1f));
        int speedId = Animator.StringToHash("speed");
        Assert.True(a.GetBool("happy")); // the controller's default
        Assert.Equal(0f, a.GetFloat("speed")); // never set

        // Name and id reach the same value, so each write is read back the other way round.
        a.SetFloat("speed", 0.4f);
        Assert.Equal(0.4f, a.GetFloat(speedId));
        a.SetFloat(speedId, 0.9f);
        Assert.Equal(0.9f, a.GetFloat("speed"));
        a.SetInteger("coins", 7);
        Assert.Equal(7, a.GetInteger("coins"));
        a.SetBool("isSkating", true);
        Assert.True(a.GetBool(Animator.StringToHash("isSkating")));
        a.SetBool(Animator.StringToHash("fresh"), true); // by id before any name: still works
        Assert.True(a.GetBool("fresh"));

        using (Log.Capture(out var lines))
        {
            a.SetFloat("happy", 1f);
            a.SetFloat("happy", 2f);
            a.SetFloat("speed", float.NaN);
            // One warning covers both writes of a float to the bool, and the other is for the NaN.
            // The refused writes must leave the old values in place, as checked below.
            Assert.Equal(2, lines.Count(l => l.Level == LogLevel.Warning));
        }
        Assert.True(a.GetBool("happy"));
        Assert.Equal(0.9f, a.GetFloat("speed"));
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_used_up()
    {
        var (engine, a) = Character(c =>
        {
            c.AddState("wave", 0.3f);
            c.AddTransition("run", "wave").If("wave");
            // The exit time is a fraction of the state, so 1 means the end of the 0.3 s wave. No
            // condition is set, so the return needs nothing else.
            c.AddTransition("wave", "run").ExitTime(1f);
        });
        Run(engine, 1);
        a.SetTrigger("wave");
        // A trigger that is set but not yet used reads as true; taking the transition turns it
        // back to false.
        Assert.True(a.GetBool("wave"));
        Run(engine, 1);
        Assert.True(Info(a).IsName("wave"));
        Assert.False(a.GetBool("wave"));

        Run(engine, 4); // 0.3 s wave, then back
        Assert.True(Info(a).IsName("run"));
        Run(engine, 5);
        Assert.True(Info(a).IsName("run")); // nothing left to fire it again

        a.SetTrigger("wave");
        // Reset before any frame has run, so the transition never gets to see the trigger.
        a.ResetTrigger("wave");
        Run(engine, 1);
        Assert.True(Info(a).IsName("run"));
    }

    [Fact]
    public void A_customer_sits_stands_up_on_a_bool_and_walks_off_at_the_exit_time()
    {
        var (engine, a) = Character(c =>
        {
            c.AddState("walk", 1f, loop: true);
            c.AddState("stand-up", 1.2f);
            c.AddTransition("sit-down", "stand-up").If("happy");
            // Twelve frames bring the 1.2 s state to its end and start the blend; two more
            // complete its 0.2 s. Until then stand-up is still reported as the current state and
            // walk as the next.
            c.AddTransition("stand-up", "walk").ExitTime(1f).Duration(0.2f);
        });
        a.Play("sit-down");
        // One second is twice the length of sit-down, so it has stopped at exactly 1 and waits
        // there for the bool.
        Run(engine, 10);
        Assert.True(Info(a).IsName("sit-down"));
        Assert.Equal(1f, Info(a).normalizedTime);

        a.SetBool("happy", true);
        Run(engine, 1);
        Assert.True(Info(a).IsName("stand-up"));
        float wait = Info(a).length; // what a sequence would wait for
        Assert.Equal(1.2f, wait, 3);

        Run(engine, 12);
        Assert.True(a.IsInTransition(0)); // 1.2 s in: the exit time is reached
        Assert.True(Info(a).IsName("stand-up"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("walk"));
        Run(engine, 2);
        Assert.False(a.IsInTransition(0));
        Assert.True(Info(a).IsName("walk"));
        Assert.True(a.GetBool("happy")); // a bool is not used up
    }

    [Fact]
    public void A_loop_leaves_at_its_exit_fraction_only_as_the_time_passes_it()
    {
        var (engine, a) = Character(c =>
        {
            c.AddState("idle", 1f, loop: true);
            // The fraction must be passed in the same frame in which the condition holds. In a
            // loop that chance comes at 0.5, 1.5, 2.5 and so on, so setting the bool at 0.7 means
            // a wait until 1.5.
            c.AddTransition("idle", "run").ExitTime(0.5f).If("go");
        });
        a.Play("idle");
        Run(engine, 7); // past 0.5 with "go" unset
        a.SetBool("go", true);
        Run(engine, 7); // 1.4: the fraction 0.5 comes again at 1.5
        Assert.True(Info(a).IsName("idle"));
        Run(engine, 1);
        Assert.True(Info(a).IsName("run"));
    }

    [Fact]
    public void A_held_bool_on_an_any_state_transition_does_not_restart_the_state_every_frame()
    {
        var (engine, a) = Character(c => c.AddAnyStateTransition("skate").If("isSkating"));
        a.SetBool("isSkating", true);
        Run(engine, 1);
        Assert.True(Info(a).IsName("skate"));
        Run(engine, 5);
        // The first frame enters skate at 0 and five more bring it to 0.5. If the held bool
        // started it again each frame, the time would stay near zero.
        Assert.Equal(0.5f, Info(a).normalizedTime, 3);
    }

    [Fact]
    public void Cross_fade_reports_both_states_and_ends_on_the_target()
    {
        var (engine, a) = Character();
        Run(engine, 2);
        // The target runs from the start of the fade. After two of the three frames the fade is at
        // 0.2 / 0.3, and when it ends skate is already 0.3 s in.
        a.CrossFadeInFixedTime("skate", 0.3f);
        Assert.True(a.IsInTransition(0));
        Run(engine, 2);
        Assert.True(Info(a).IsName("run"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("skate"));
        Assert.Equal(2f / 3f, a.GetAnimatorTransitionInfo(0).normalizedTime, 3);
        Run(engine, 1);
        Assert.False(a.IsInTransition(0));
        Assert.True(Info(a).IsName("skate"));
        Assert.Equal(0.3f, Info(a).normalizedTime, 3);
        Assert.False(a.GetNextAnimatorStateInfo(0).IsName("skate"));
    }

    [Theory]
    [InlineData(false, "run", 0f)]
    [InlineData(true, "skate", 0.3f)]
    public void Switched_off_it_stops_and_switched_on_it_starts_over_unless_told_to_keep(bool keep, string state, float time)
    {
        var (engine, a) = Character();
        a.keepAnimatorStateOnDisable = keep;
        a.Play("skate");
        Run(engine, 3);
        a.SetFloat("speed", 0.7f);
        a.enabled = false;
        Run(engine, 5);
        Assert.Equal(0.3f, Info(a).normalizedTime, 3); // no advance while off
        // The component is switched back on while its object is inactive, so it resumes only with
        // the last SetActive. Without the keep flag it is then in run at 0; with it, still in
        // skate at 0.3.
        a.gameObject.SetActive(false);
        a.enabled = true;
        a.gameObject.SetActive(true);
        Assert.True(Info(a).IsName(state));
        Assert.Equal(time, Info(a).normalizedTime, 3);
        Assert.Equal(0.7f, a.GetFloat("speed")); // parameters are data the game reads back
    }

    [Fact]
    public void Copies_share_the_controller_and_keep_their_own_state()
    {
        var (engine, a) = Character();
        a.Play("skate");
        // The copy starts in the default state although its source is playing skate. Two frames
        // then take it to 0.2 / 0.8 = 0.25.
        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<Animator>()!;
        Assert.Same(a.runtimeAnimatorController, copy.runtimeAnimatorController);
        Assert.True(Info(copy).IsName("run"));
        copy.SetBool("happy", true);
        Run(engine, 2);
        Assert.True(Info(a).IsName("skate"));
        Assert.False(a.GetBool("happy"));
        Assert.Equal(0.25f, Info(copy).normalizedTime, 3);
    }

    [Fact]
    public void Bad_controller_content_fails_when_built_with_a_message_naming_it()
    {
        var c = new AnimatorController("customer");
        c.AddState("walk", 1f, loop: true);
        // Assert.Throws wants the exact exception type, so a bad length is told apart from a
        // duplicate name, which gives a plain ArgumentException. The refused state is not added,
        // so the same name can be tried again with NaN.
        Assert.Contains("'customer'", Assert.Throws<ArgumentOutOfRangeException>(() => c.AddState("sit", 0f)).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddState("sit", float.NaN));
        Assert.Contains("already exists", Assert.Throws<ArgumentException>(() => c.AddState("walk", 2f)).Message, StringComparison.Ordinal);
        Assert.Contains("'stand-up'", Assert.Throws<ArgumentException>(() => c.AddTransition("walk", "stand-up")).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddTransition("walk", "walk").Duration(-1f));
    }

    [Fact]
    public void Name_ids_are_the_standard_crc32()
    {
        // This is the well-known CRC-32 check value for these nine digits. It does not fit a
        // positive int, so the unchecked cast keeps its bits and gives a negative id.
        Assert.Equal(unchecked((int)0xCBF43926u), Animator.StringToHash("123456789"));
        Assert.Equal(0, Animator.StringToHash(""));
    }
}
