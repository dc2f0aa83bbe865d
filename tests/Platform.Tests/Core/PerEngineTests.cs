/*
 * Checks that a static slot stores its value separately for each engine and for each slot
 * instance. The tests create an engine, which becomes the current one, then write and read slots
 * against it; MakeCurrent switches which engine's values are seen. The slots are static and shared
 * by the tests, so each test begins by creating its own engine to start from empty values.
 */
namespace SoleStreet.Platform.Tests.Core;

public class PerEngineTests
{
    private static readonly PerEngine<HashSet<string>> first = new();
    private static readonly PerEngine<HashSet<string>> second = new();
    private static readonly PerEngine<GameObject> holder = new();

    [Fact]
    public void Two_slots_of_one_type_keep_two_values()
    {
        TestEngine.Create();
        first.Value = ["a"];
        // Both slots hold the same type, so a store keyed by type alone would return the set just
        // written to the other slot.
        Assert.Null(second.Value);
        second.Value = ["b"];
        first.Value.Add("a2");
        Assert.Equal(["a", "a2"], first.Value.Order());
        Assert.Equal(["b"], second.Value);
    }

    [Fact]
    public void Each_engine_has_its_own_value_of_a_slot()
    {
        var one = TestEngine.Create();
        first.Value = ["one"];
        var two = TestEngine.Create(); // now current
        Assert.Null(first.Value);
        first.Value = ["two"];
        one.MakeCurrent();
        Assert.Equal(["one"], first.Value);
        two.MakeCurrent();
        Assert.Equal(["two"], first.Value);
        // Clearing under engine two must leave engine one's set in place, which the switch back
        // below confirms.
        first.Value = null;
        Assert.Null(first.Value);
        one.MakeCurrent();
        Assert.Equal(["one"], first.Value);
    }

    private static readonly PerEngineValue<bool> flag = new();
    private static readonly PerEngineValue<int?> number = new();

    [Fact]
    public void A_plain_value_is_kept_per_engine_and_starts_from_its_default()
    {
        var one = TestEngine.Create();
        flag.Value = true;
        number.Value = 2;
        TestEngine.Create(); // now current
        Assert.False(flag.Value);
        Assert.Null(number.Value);
        // Zero is a real value for a nullable slot, distinct from null, and writing it here must
        // not replace engine one's 2.
        number.Value = 0;
        one.MakeCurrent();
        Assert.True(flag.Value);
        Assert.Equal(2, number.Value);
        number.Value = null;
        Assert.Null(number.Value);
    }

    [Fact]
    public void A_destroyed_object_reads_as_none()
    {
        var e = TestEngine.Create();
        var go = new GameObject("single");
        holder.Value = go;
        Assert.Same(go, holder.Value);
        EngineObject.Destroy(go);
        // Destruction takes effect during a tick. The slot is not cleared by hand, so the null
        // comes from reading a destroyed object.
        e.Tick(0.02f);
        Assert.Null(holder.Value);
    }
}
