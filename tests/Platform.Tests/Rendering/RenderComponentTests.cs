/*
 * Checks what the platform keeps for the screen and for the app around the game: renderers,
 * particles and overlay commands first, then lifecycle, feedback and icons, and last the bounds
 * and matrices of meshes. A test builds an Engine first, because GameObjects and static calls such
 * as Feedback.Play name none and yet turn up in RenderWorld.Of(engine) or Feedback.Of(engine). It
 * then changes components, moves time on by passing seconds to Tick, and reads the result back.
 * Several tests read again after each change, so a value kept too long would show.
 */
using System.Drawing;
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Platform.Tests.Rendering;

public class RenderComponentTests
{
    /// <summary>
    /// Engines made here get equal arguments, which the random source test relies on. The flag is
    /// meant to let an exception in a callback fail the test instead of ending up in the log.
    /// </summary>
    private static Engine NewEngine() => new(new ManualClock(), 1) { ThrowOnCallbackError = true };

    [Fact]
    public void Renderers_are_listed_only_while_running()
    {
        var engine = NewEngine();
        var world = RenderWorld.Of(engine);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        var c = new GameObject("c").AddComponent<MeshRenderer>();
        Assert.Equal(3, world.Meshes.Count);

        // A renderer drops out at once in both ways, by its own switch or by its object's, with no
        // tick in between.
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal([c], world.Meshes);

        b.gameObject.SetActive(true);
        // Destroy is followed by a tick before the list is read, so the test does not ask for the
        // removal to be immediate.
        EngineObject.Destroy(c.gameObject);
        engine.Tick(0.016f);
        Assert.Equal([b], world.Meshes);
        a.enabled = true;
        // Checked by count and membership, which leaves open where in the list a renderer returns
        // after being switched on again.
        Assert.Equal(2, world.Meshes.Count);
        Assert.Contains(a, world.Meshes);
    }

    /// <summary>
    /// The template is coloured before it is copied, so a material shared by the two would turn the
    /// template blue as well. The count of 2 shows that the copy is registered like any other
    /// renderer.
    /// </summary>
    [Fact]
    public void A_copy_gets_its_own_material()
    {
        var engine = NewEngine();
        var template = new GameObject("t").AddComponent<MeshRenderer>();
        template.material.color = Color.red;
        var copy = EngineObject.Instantiate(template.gameObject).GetComponent<MeshRenderer>()!;
        copy.material.color = Color.blue;
        Assert.Equal(Color.red, template.material.color);
        Assert.Equal(2, RenderWorld.Of(engine).Meshes.Count);
    }

    [Fact]
    public void Bounds_follow_size_centre_and_transform()
    {
        // The engine is built for its effect alone: the GameObject below needs one to belong to.
        NewEngine();
        var go = new GameObject("box");
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.rotation = MathX.Euler(0, 90, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.size = new Vector3(4, 2, 1);
        r.center = new Vector3(0, 1, 0);
        // A quarter turn about Y swaps the x and z sizes, so 4, 2, 1 becomes 1, 2, 4. The centre
        // offset (0, 1, 0) lies on the turning axis and is simply added to the position. Sizes are
        // compared to four decimals because the rotation leaves rounding errors.
        var b = r.bounds;
        Assert.Equal(new Vector3(10, 1, 0), b.center);
        Assert.Equal(1f, b.size.X, 4);
        Assert.Equal(2f, b.size.Y, 4);
        Assert.Equal(4f, b.size.Z, 4);
    }

    [Fact]
    public void Particles_burst_fly_fall_and_die()
    {
        var engine = NewEngine();
        var e = new GameObject("fx").AddComponent<ParticleEmitter>();
        e.lifetime = 0.5f;
        // Without variation the particles share one lifetime, so they can be expected to be gone
        // together.
        e.variation = 0f;
        e.gravity = 1f;
        e.burstCount = 12;
        // The burst is there as soon as Play returns, before time has moved.
        e.Play();
        Assert.Equal(12, e.particleCount);
        engine.Tick(0.1f);
        Assert.Equal(12, e.particleCount);
        Assert.All(e.Particles.ToArray(), p => Assert.True(p.position.Y > 0, "thrown upwards"));
        // Five more ticks bring the age to about 0.6, clearly past the lifetime of 0.5, so
        // rounding in the summed ticks cannot decide the result.
        for (int i = 0; i < 5; i++) engine.Tick(0.1f);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
    }

    [Fact]
    public void A_world_nobody_draws_throws_no_particles_so_none_pile_up_unstepped()
    {
        var engine = NewEngine();
        engine.Drawn = false;
        var e = new GameObject("fx").AddComponent<ParticleEmitter>();
        e.burstCount = 12;
        // Drawn, these calls would ask for 50 times 12 particles. Undrawn, the count must be 0
        // although the emitter is played again and again.
        for (int i = 0; i < 50; i++)
        {
            e.Play();
            engine.Tick(0.1f);
        }
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void Bursts_beyond_the_cap_replace_the_oldest_and_inactive_emitters_throw_nothing()
    {
        var engine = NewEngine();
        var e = new GameObject("fx").AddComponent<ParticleEmitter>();
        e.maxParticles = 10;
        e.lifetime = 5f;
        e.Emit(8);
        // The tick gives the first eight an age above 0, which tells them from the next eight. Of
        // 16 particles the cap of 10 leaves all 8 new ones and 2 old ones, and the lifetime of 5
        // rules out that any died of age.
        engine.Tick(0.1f);
        e.Emit(8);
        Assert.Equal(10, e.particleCount);
        Assert.Equal(8, e.Particles.ToArray().Count(p => p.age == 0));
        // Switching the object off empties the emitter at once, and a later Emit adds nothing.
        e.gameObject.SetActive(false);
        Assert.Equal(0, e.particleCount);
        e.Emit(5);
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void Storage_left_by_a_destroyed_emitter_starts_the_next_one_empty_and_is_never_shared()
    {
        var engine = NewEngine();
        var old = new GameObject("old").AddComponent<ParticleEmitter>();
        // A lifetime far above the 0.1 tick means the count can drop to 0 only through the
        // destruction, not through age.
        old.lifetime = 5f;
        old.Emit(12);
        EngineObject.Destroy(old.gameObject);
        engine.Tick(0.1f);
        Assert.Equal(0, old.particleCount);

        var a = new GameObject("a").AddComponent<ParticleEmitter>();
        var b = new GameObject("b").AddComponent<ParticleEmitter>();
        a.transform.position = new Vector3(10, 0, 0);
        b.transform.position = new Vector3(-10, 0, 0);
        Assert.Equal(0, a.particleCount);
        // Both emit before either is checked, so with shared storage the second burst would
        // overwrite the first. The emitters stand at x = 10 and x = -10, which shows whose
        // particle is whose; with no tick since, each must still be at its emitter with age 0.
        a.Emit(12);
        b.Emit(12);
        Assert.Equal(12, a.particleCount);
        Assert.Equal(12, b.particleCount);
        Assert.All(a.Particles.ToArray(), p => Assert.True(p.position == a.transform.position && p.age == 0));
        Assert.All(b.Particles.ToArray(), p => Assert.True(p.position == b.transform.position && p.age == 0));
    }

    [Fact]
    public void Particles_never_draw_on_the_game_random_source()
    {
        var a = NewEngine();
        // Takes the first value of one engine as the yardstick. The second engine starts alike, so
        // its first value after 50 particles matches only if they drew nothing from the same
        // source.
        var before = a.Random.Value;
        var b = NewEngine();
        var e = new GameObject("fx").AddComponent<ParticleEmitter>();
        e.Emit(50);
        Assert.Equal(before, b.Random.Value);
    }

    [Fact]
    public void The_first_running_light_is_the_scene_light()
    {
        var engine = NewEngine();
        Assert.Null(RenderWorld.Of(engine).Light);
        var sun = new GameObject("sun");
        sun.transform.rotation = MathX.Euler(90, 0, 0);
        var light = sun.AddComponent<LightSource>();
        Assert.Same(light, RenderWorld.Of(engine).Light);
        // The turn of 90 degrees about X points the light straight down. The distance check allows
        // for rounding in the rotation.
        Assert.True(Vector3.Distance(light.direction, new Vector3(0, -1, 0)) < 1e-4f, "pointing down");
        light.enabled = false;
        Assert.Null(RenderWorld.Of(engine).Light);
    }

    /// <summary>
    /// Draws one texture and then one label; the overlay test reads the commands by index and so
    /// depends on this order.
    /// </summary>
    private sealed class Joystick : Behaviour
    {
        protected override void OnGUI()
        {
            DebugOverlay.DrawTexture(new RectangleF(10, 20, 48, 48), "joystick-base");
            DebugOverlay.Label(new RectangleF(100, 500, 400, 200), "12.5", 22);
        }
    }

    [Fact]
    public void The_overlay_pass_collects_what_OnGUI_draws_fresh_each_frame()
    {
        var engine = NewEngine();
        new GameObject("joy").AddComponent<Joystick>();
        engine.Tick(0.016f);
        var buffer = DebugOverlayBuffer.Of(engine);
        buffer.Collect(engine);
        // The second Collect must replace what the first gathered: two commands remain, where
        // adding up would give four.
        buffer.Collect(engine);
        Assert.Equal(2, buffer.Commands.Count);
        Assert.Equal(OverlayCommandKind.Texture, buffer.Commands[0].Kind);
        Assert.Equal("joystick-base", buffer.Commands[0].Sprite!.name);
        Assert.Equal(new RectangleF(100, 500, 400, 200), buffer.Commands[1].Rect);
        Assert.Equal(22, buffer.Commands[1].FontSize);
    }
}

public class ServiceTests
{
    /// <summary>
    /// Hidden is raised twice on purpose. The second call must neither reach the listeners again
    /// nor store the scale of 0 as the one to give back, so one RaiseShown restores 2. The broken
    /// listener's exception has to end up in the log and not in the caller, which is why
    /// ThrowOnCallbackError is off here.
    /// </summary>
    [Fact]
    public void Hiding_stops_the_clock_and_showing_gives_back_the_scale_the_game_had()
    {
        var engine = new Engine(new ManualClock(), 1) { ThrowOnCallbackError = false };
        engine.Time.timeScale = 2f;
        var life = AppLifecycle.Of(engine);
        int hidden = 0, shown = 0;
        life.Hidden += () => hidden++;
        life.Hidden += () => throw new InvalidOperationException("a broken listener");
        life.Shown += () => shown++;
        using (Log.Capture(out var lines))
        {
            life.RaiseHidden();
            life.RaiseHidden();
            Assert.Equal(0f, engine.Time.timeScale);
            // With the scale at 0, a tick of 0.05 seconds adds nothing to game time.
            engine.Tick(0.05f);
            Assert.Equal(0f, engine.Time.Time);
            life.RaiseShown();
            Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("a broken listener", StringComparison.Ordinal));
        }
        Assert.Equal(2f, engine.Time.timeScale);
        Assert.Equal((1, 1), (hidden, shown));
    }

    [Fact]
    public void Back_is_offered_to_every_listener()
    {
        var engine = new Engine(new ManualClock(), 1) { ThrowOnCallbackError = true };
        int backs = 0;
        // The listener is added through one call of Of and the event raised through another, so
        // the count of 1 also needs both calls to return the same object.
        AppLifecycle.Of(engine).BackRequested += () => backs++;
        AppLifecycle.Of(engine).RaiseBackRequested();
        Assert.Equal(1, backs);
    }

    /// <summary>
    /// A play is recorded with the settings of its moment: the first keeps haptics on and volume 1
    /// although both are changed afterwards. A play without a place is stored with null, and one
    /// with an empty name is not stored, hence 2 records from 3 calls.
    /// </summary>
    [Fact]
    public void Feedback_players_are_recorded_headless_with_place_haptics_and_volume()
    {
        var engine = new Engine(new ManualClock(), 1) { ThrowOnCallbackError = true };
        Feedback.Play("moneyPickFeedbacks", new Vector3(1, 2, 3));
        Feedback.hapticsEnabled = false;
        AudioListener.volume = 0f;
        Feedback.Play("uiSwitchFeedbacks");
        Feedback.Play("");
        var service = Assert.IsType<HeadlessFeedbackService>(Feedback.Of(engine));
        Assert.Equal(2, service.Played.Count);
        Assert.Equal(new FeedbackPlay("moneyPickFeedbacks", new Vector3(1, 2, 3), true, 1f, 0), service.Played[0]);
        Assert.Equal(new FeedbackPlay("uiSwitchFeedbacks", null, false, 0f, 0), service.Played[1]);
        Assert.Equal(0f, Feedback.Service.MasterVolume);
    }

    /// <summary>
    /// NaN needs handling of its own, since Math.Clamp would pass it through; here it has to come
    /// out as 0, like a negative value.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Master_volume_is_kept_between_0_and_1(float set, float expected)
    {
        _ = new Engine(new ManualClock(), 1);
        AudioListener.volume = set;
        Assert.Equal(expected, AudioListener.volume);
    }

    [Fact]
    public void The_catalogue_names_every_feedback_field_of_the_level_controller()
    {
        var catalog = new FeedbackCatalog();
        foreach (var name in new[] { "accessoryPickFeedbacks", "accessoryDressUpFeedbacks", "countDownFeedback", "moneyPickFeedbacks", "massiveMoneyFeedbacks", "stationUnlockFeedbacks", "roomOpenFeedbacks", "accessoryDropToMachineFeedbacks", "UnlockFeedbacks", "buttonClickFeedbacks", "wrongButtonClickFeedbacks", "hireFeedbacks", "spendMoneyFeedbacks", "uiOpenFeedbacks", "missionCompleteFeedbacks", "interactionAreaFeedbacks", "decorationUiButtonFeedbacks", "mapSwipeFeedbacks", "uiSwitchFeedbacks" })
        {
            // Names are looked up exactly as spelled here, including the capital in
            // "UnlockFeedbacks" and the singular "countDownFeedback". The name doubles as the
            // failure message, so a missing entry identifies itself.
            Assert.True(catalog.TryGet(name, out var set), name);
            Assert.NotNull(set.Sound);
        }
        // A set left at its defaults is refused.
        Assert.Throws<ArgumentException>(() => catalog.Set(new FeedbackSet()));
    }

    [Fact]
    public void A_model_icon_is_registered_under_its_key()
    {
        var engine = new Engine(new ManualClock(), 1);
        var model = new GameObject("shoe");
        var sprite = ModelIcons.Register("product:shoe", model);
        Assert.Equal("product:shoe", sprite.name);
        Assert.True(ModelIcons.Of(engine).TryGet("product:shoe", out var got));
        // The same object comes back, not a copy, while a key that was not registered gives false
        // instead of an exception.
        Assert.Same(model, got);
        Assert.False(ModelIcons.Of(engine).TryGet("product:hat", out _));
    }
}

public class MeshBoundsCacheTests
{
    /// <summary>
    /// The bounds are read after each change, so a kept value that missed one would fail the next
    /// check. The parent's scale of 2 turns the local x of 3 into 6 but leaves its own z of 10, and
    /// the extents are half the size times that scale.
    /// </summary>
    [Fact]
    public void World_bounds_follow_the_object_its_parent_and_its_shape()
    {
        var engine = new Engine(new ManualClock(), 1) { ThrowOnCallbackError = true };
        var parent = new GameObject("parent");
        var go = new GameObject("box");
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.size = new Vector3(2, 2, 2);
        Assert.Equal(Vector3.Zero, r.bounds.center);
        Assert.Equal(new Vector3(1, 1, 1), r.bounds.extents);

        go.transform.localPosition = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), r.bounds.center);
        parent.transform.position = new Vector3(0, 0, 10);
        Assert.Equal(new Vector3(3, 0, 10), r.bounds.center);
        parent.transform.localScale = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(6, 0, 10), r.bounds.center);
        Assert.Equal(new Vector3(2, 2, 2), r.bounds.extents);
        r.size = new Vector3(1, 1, 1);
        Assert.Equal(new Vector3(1, 1, 1), r.bounds.extents);
        r.center = new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(6, 2, 10), r.bounds.center);
        _ = engine;
    }

    /// <summary>
    /// Follows one corner of a unit cube, so the matrix must hold size and centre as well as the
    /// transforms. First x is 0.5 * 2 + 3 = 4; under the doubled parent it is 8; with size 1 it is
    /// (0.5 + 3) * 2 = 7. The centre offset then lifts y to (0.5 + 1) * 2 = 3.
    /// </summary>
    [Fact]
    public void The_kept_shape_matrix_follows_the_object_its_parent_and_its_shape()
    {
        var engine = new Engine(new ManualClock(), 1) { ThrowOnCallbackError = true };
        var parent = new GameObject("parent");
        var go = new GameObject("box");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(3, 0, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.size = new Vector3(2, 2, 2);
        var corner = new Vector3(0.5f, 0.5f, 0.5f);
        Assert.Equal(new Vector3(4, 1, 1), Vector3.Transform(corner, r.ShapeToWorld));
        parent.transform.position = new Vector3(0, 0, 10);
        Assert.Equal(new Vector3(4, 1, 11), Vector3.Transform(corner, r.ShapeToWorld));
        parent.transform.localScale = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(8, 2, 12), Vector3.Transform(corner, r.ShapeToWorld));
        r.size = new Vector3(1, 1, 1);
        Assert.Equal(new Vector3(7, 1, 11), Vector3.Transform(corner, r.ShapeToWorld));
        r.center = new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(7, 3, 11), Vector3.Transform(corner, r.ShapeToWorld));
        _ = engine;
    }
}
