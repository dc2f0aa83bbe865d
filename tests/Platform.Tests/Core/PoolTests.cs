/*
 * Checks that a recycled copy of a template behaves like a newly made one. Template builds an
 * inactive object with a child and marks it for recycling, and Drop instantiates and activates a
 * copy. Most tests put a copy through a life, destroy it, run a frame so that it reaches the pool,
 * then drop again and compare. They cover old handles, restored fields and hierarchy, delayed
 * destroys left over from an earlier life, and copies that cannot be reused because a piece lives
 * on elsewhere.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Tests.Core;

public class PoolTests
{
    private sealed class Pile : Behaviour
    {
        public int amount = 10;
        public bool picked;
        public Transform? band;
        public List<int> notes = [1, 2];
        /// <summary>
        /// Private and readonly, so restoring it means emptying the list or replacing it by
        /// reflection, beyond what public fields would show.
        /// </summary>
        private readonly List<string> seen = [];
        private float spin = 0.5f;
        [NonSerialized] public static int Awakes;
        public int Seen => seen.Count;
        public float Spin => spin;
        /// <summary>
        /// Changes values, a list set by an initializer and private state, so that a reset which
        /// misses one kind of field is caught.
        /// </summary>
        public void Live()
        {
            amount = 99;
            picked = true;
            notes.Add(3);
            seen.Add("x");
            spin = 7f;
        }
        protected override void Awake() => Awakes++;
    }

    private static GameObject Template(out GameObject band)
    {
        var t = new GameObject("Pile") { layer = 3 };
        t.SetActive(false);
        var pile = t.AddComponent<Pile>();
        t.AddComponent<BoxCollider>();
        band = new GameObject("Band");
        band.transform.SetParent(t.transform, false);
        band.transform.localPosition = new Vector3(0, 1, 0);
        // A reference inside the template: each copy must point to its own child instead of this
        // one.
        pile.band = band.transform;
        Pools.Recycle(t);
        return t;
    }

    private static (GameObject Copy, Pile Pile) Drop(GameObject template)
    {
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        return (copy, copy.GetComponent<Pile>()!);
    }

    [Fact]
    public void A_recycled_copy_is_gone_for_a_handle_taken_in_its_last_life()
    {
        var e = TestEngine.Create();
        var template = Template(out _);
        var (first, pile) = Drop(template);
        var old = new Handle<Pile>(pile);
        Assert.Same(pile, old.Target);
        EngineObject.Destroy(first);
        // The destroy is carried out during the frame; only then does the copy count as a spare.
        e.Frames(1);
        Assert.Null(old.Target);
        Assert.Equal(1, Pools.SpareCount(template));

        var (second, again) = Drop(template);
        Assert.Same(pile, again); // the same object, in a new life
        Assert.False(again.IsDestroyed);
        // The object is alive again, yet the old handle stays empty because it remembers the life
        // it was taken in, not just the object.
        Assert.Null(old.Target);
        Assert.False(old.IsAlive);
        Assert.False(old.SameLife);
        Assert.Same(again, new Handle<Pile>(again).Target);
        // Reuse raises the life number by one, so the handle from the previous life is exactly one
        // behind.
        Assert.Equal(Pools.LifeOf(first) - 1, old.Life);
        Assert.Equal(0, Pools.SpareCount(template));
        Assert.Same(second, first);
    }

    [Fact]
    public void A_recycled_copy_comes_back_as_a_fresh_copy_would()
    {
        var e = TestEngine.Create();
        var template = Template(out _);
        var (copy, pile) = Drop(template);
        e.Frames(1);
        // The counter is static and other tests raise it too, so the test compares against a
        // starting value rather than zero.
        int awakes = Pile.Awakes;
        // A life: fields changed, a component and a child destroyed, the object renamed and moved.
        pile.Live();
        copy.layer = 9;
        copy.name = "renamed";
        copy.transform.position = new Vector3(5, 5, 5);
        EngineObject.Destroy(copy.GetComponent<BoxCollider>());
        // With the child and the collider gone, resetting fields is not enough: the pool has to
        // put the missing pieces back.
        EngineObject.Destroy(pile.band!.gameObject);
        e.Frames(1);
        EngineObject.Destroy(copy);
        e.Frames(1);

        var (back, fresh) = Drop(template);
        Assert.Same(copy, back);
        // One more Awake shows that a new life wakes the component again, even though it is the
        // same instance.
        Assert.Equal(awakes + 1, Pile.Awakes);
        Assert.Equal(10, fresh.amount);
        Assert.False(fresh.picked);
        Assert.Equal([1, 2], fresh.notes);
        Assert.Equal(0, fresh.Seen);
        Assert.Equal(0.5f, fresh.Spin);
        Assert.Equal("Pile(Clone)", back.name);
        Assert.Equal(3, back.layer);
        Assert.Equal(Vector3.Zero, back.transform.localPosition);
        Assert.NotNull(back.GetComponent<BoxCollider>());
        var band = Assert.Single(back.transform.children);
        // The field must refer to the child now under the copy, not to the one destroyed in the
        // last life.
        Assert.Same(band, fresh.band);
        Assert.Equal(new Vector3(0, 1, 0), band.localPosition);
        Assert.True(band.gameObject.activeInHierarchy);
        Assert.True(fresh.isActiveAndEnabled);
        // The template's own list was never touched by the copy's life.
        Assert.Equal([1, 2], template.GetComponent<Pile>()!.notes);
    }

    [Fact]
    public void A_destroy_left_waiting_in_the_last_life_does_not_end_the_new_one()
    {
        var e = TestEngine.Create();
        var template = Template(out _);
        var (copy, _) = Drop(template);
        EngineObject.Destroy(copy, 1f);
        EngineObject.Destroy(copy); // gone now, while the timed one still waits
        e.Frames(1);
        var (back, _) = Drop(template);
        Assert.Same(copy, back);
        // 100 frames of 0.02 are 2 seconds, well past the 1 second delay, so a leftover timer
        // would have fired by now.
        e.Frames(100);
        Assert.False(back.IsDestroyed);
    }

    [Fact]
    public void A_copy_with_a_piece_still_alive_elsewhere_is_not_used_again()
    {
        var e = TestEngine.Create();
        var template = Template(out _);
        var (copy, pile) = Drop(template);
        var elsewhere = new GameObject("HUD");
        // The child leaves the copy's hierarchy and so survives its destruction. Reusing the copy
        // would have to take it back from its new parent or leave the copy incomplete.
        pile.band!.SetParent(elsewhere.transform, false);
        EngineObject.Destroy(copy);
        e.Frames(1);
        var (next, _) = Drop(template);
        Assert.NotSame(copy, next);
        Assert.False(pile.band.gameObject.IsDestroyed);
        Assert.Same(elsewhere.transform, pile.band.parent);
    }

    // Every field of every piece, base classes included, as text: object references by kind, name and liveness.
    private static string Describe(GameObject go)
    {
        var sb = new StringBuilder();
        void Walk(GameObject g, string indent)
        {
            sb.AppendLine($"{indent}{g.name} self={g.activeSelf} layer={g.layer} tag={g.tag}");
            foreach (var c in g.GetComponents<Component>())
            {
                sb.AppendLine($"{indent} {c.GetType().Name}");
                // Reflection does not return the private fields of base classes, so the loop
                // climbs the chain; DeclaredOnly keeps inherited fields from being listed twice.
                for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // A change counter of the world matrix only ever grows: it is no state of the copy.
                        if (f.Name == "worldStamp") continue;
                        // Collections are compared by type and count only, and other plain
                        // references by type name, so differing contents there go unnoticed.
                        // Engine objects also show whether they are destroyed, which exposes stale
                        // references.
                        var v = f.GetValue(c);
                        string text = v switch
                        {
                            null => "null",
                            EngineObject e => $"{(e.IsDestroyed ? "dead " : "")}{e.GetType().Name}:{e.name}",
                            System.Collections.ICollection col => $"{v.GetType().Name}#{col.Count}",
                            Delegate => "delegate",
                            _ => v.GetType().IsValueType || v is string ? v.ToString()! : v.GetType().Name,
                        };
                        sb.AppendLine($"{indent}  {t.Name}.{f.Name}={text}");
                    }
            }
            for (int i = 0; i < g.transform.childCount; i++) Walk(g.transform.GetChild(i).gameObject, indent + "  ");
        }
        Walk(go, "");
        return sb.ToString();
    }

    [Fact]
    public void A_recycled_copy_matches_a_fresh_one_field_for_field()
    {
        var e = TestEngine.Create();
        var template = Template(out _);
        template.AddComponent<Rigidbody>();
        var holder = UIObject.Create("Icon Holder", template.transform);
        holder.AddComponent<Image>();
        // An inactive child in the template, later switched on in the copy, checks that each
        // child's own active flag is restored.
        holder.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        // Taken before activation, since waking and running change fields; the recycled copy below
        // is described at the same point.
        string fresh = Describe(copy);
        copy.SetActive(true);
        e.Frames(3);
        // A life that leaves marks everywhere.
        copy.GetComponent<Pile>()!.Live();
        copy.GetComponent<Rigidbody>()!.velocity = new Vector3(1, 2, 3);
        // The variable now means the copy's child, so the template stays unchanged. Index 0 is the
        // band, added first, and index 1 the icon holder.
        holder = copy.transform.GetChild(1).gameObject;
        holder.SetActive(true);
        holder.GetComponent<Image>()!.color = Color.FromHex("#FF0000");
        EngineObject.Destroy(copy.GetComponent<Rigidbody>());
        e.Frames(3);
        EngineObject.Destroy(copy);
        e.Frames(1);

        var back = EngineObject.Instantiate(template);
        Assert.Same(copy, back);
        Assert.Equal(fresh, Describe(back));
    }
}
