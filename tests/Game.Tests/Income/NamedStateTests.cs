/*
 * Spawns a court player, a tennis player, a skater and a walker from inactive templates, starts
 * each on its routine, and checks the animator's state name against the pose values its rig
 * reports. The order matters: Make builds and activates the copy, a frame runs, Begin gives the
 * order, and more frames pass before anything is read. The last theory needs no character or world
 * and asks the shared animator controller for the state names directly.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Income;

/// <summary>Court players, skaters and passers-by start in the states their routines name, and the rig poses each.</summary>
public class NamedStateTests
{
    /// <summary>
    /// A name without a case of its own, such as "pedestrian", becomes a street walker. Begin falls
    /// through the same way, so the two switches must stay in step.
    /// </summary>
    private static CharacterController Make(string who, Transform templates) => Spawn(who switch
    {
        "basket" => Prefabs.CourtPlayer(templates, "Player", CharacterLook.Default),
        "tennis" => TennisClub.TennisPlayer(templates, "Player", CharacterLook.Default),
        "skater" => Prefabs.Skater(templates, "Skater", CharacterLook.Default, "#3366FF"),
        _ => StreetLife.Walker(templates, "Walker", CharacterLook.Default, Vector3.One, Prefabs.CustomerAnimations()),
    });

    /// <summary>
    /// The copy is made without a parent because the templates sit under an inactive one. Culling
    /// is off on its rigs, inactive ones included, so the pose values do not depend on a camera
    /// seeing the character.
    /// </summary>
    private static CharacterController Spawn(GameObject template)
    {
        var c = EngineObject.Instantiate(template, null).GetComponent<CharacterController>()!;
        c.gameObject.SetActive(true);
        foreach (var rig in c.GetComponentsInChildren<CharacterRig>(true)) rig.cullWhenInvisible = false;
        return c;
    }

    /// <summary>
    /// Points and targets are set before the call that starts the routine using them.
    /// </summary>
    private static void Begin(string who, CharacterController c)
    {
        switch (who)
        {
            case "basket":
                c.shootPoint = new Vector3(4, 0, 0);
                c.basketPoint = new Vector3(4, 2.7f, 4);
                c.PlayBasket();
                break;
            case "tennis":
                c.tennisTargetPoint = new Vector3(0, 0, 10);
                c.PlayTennis();
                c.Serve();
                break;
            case "skater":
                c.StartSkating(1);
                break;
            default:
                var to = new GameObject("To");
                // Thirty units away, so the walker is still on its route when its speed blend is
                // read.
                to.transform.position = new Vector3(30, 0, 0);
                c.SetRoute(new GameObject("From").transform, to.transform);
                break;
        }
    }

    [Theory]
    [InlineData("basket", "walk")]
    [InlineData("tennis", "Serve")]
    [InlineData("skater", "skating")]
    [InlineData("pedestrian", "walk")]
    public void Each_start_plays_its_named_state_and_the_rig_poses_it(string who, string state)
    {
        using var z = new ZoneFixture();
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var c = Make(who, templates.transform);
        z.W.Frames(1);
        Begin(who, c);
        z.W.Frames(3);
        var animator = c.animator!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state),
            $"{who} plays {animator.GetCurrentAnimatorStateInfo(0).shortNameHash}, not {state}");
        var rig = c.GetComponentInChildren<CharacterRig>(true)!;
        // The state name is right after three frames, but the blends need this longer wait to
        // climb past their thresholds.
        z.W.Seconds(0.3f);
        switch (state)
        {
            case "walk":
                Assert.True(rig.SpeedBlend > 0.05f, $"{who} stands still in its walk: {rig.SpeedBlend}");
                break;
            case "skating":
                Assert.True(rig.SkateBlend > 0.5f, $"skate stance only {rig.SkateBlend}");
                Assert.True(c.customAnim is null || c.customAnim.GetCurrentAnimatorStateInfo(0).IsName("skateJump1"));
                break;
            case "Serve":
                // The lower bound also rules out -1, the value the rig reports when no serve is
                // running.
                Assert.InRange(rig.ServeProgress, 0.1f, 1f);
                break;
        }
    }

    [Fact]
    public void A_serve_swings_once_and_settles_back_to_idle_until_the_next()
    {
        using var z = new ZoneFixture();
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var c = Make("tennis", templates.transform);
        z.W.Frames(1);
        Begin("tennis", c);
        // Waits 0.2 seconds past the serve's length. Nothing here orders the player back to idle,
        // so the state has to leave Serve by itself.
        z.W.Seconds(CharacterFactory.ServeSeconds + 0.2f);
        Assert.True(c.animator!.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.Equal(-1f, c.GetComponentInChildren<CharacterRig>(true)!.ServeProgress);
        c.Serve();
        z.W.Frames(2);
        Assert.True(c.animator.GetCurrentAnimatorStateInfo(0).IsName("Serve"));
    }

    [Theory]
    [InlineData("run")]
    [InlineData("skate")]
    [InlineData("walk")]
    [InlineData("skating")]
    [InlineData("Serve")]
    [InlineData("idle")]
    public void The_shared_character_controller_offers_the_old_and_the_named_states(string state)
    {
        var c = CharacterFactory.StandardController();
        Assert.Contains(c.States, s => s.name == state);
    }
}
