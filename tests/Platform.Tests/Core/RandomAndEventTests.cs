/*
 * Covers two small services: a seeded random source that must repeat its choices, and events that
 * call listeners bound by method name as well as listeners added in code.
 */
namespace SoleStreet.Platform.Tests.Core;

public class RandomAndEventTests
{
    [Fact]
    public void Same_seed_same_choices_and_pick_is_uniform()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var items = new[] { "a", "b", "c", "d" };
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 4000; i++)
        {
            var x = a.Pick(items)!;
            Assert.Equal(x, b.Pick(items));
            counts[x] = counts.GetValueOrDefault(x) + 1;
        }
        // 4000 picks over four items average 1000 each, so the band allows 15 percent either way.
        // An item never picked has no entry here, but the other three would then average 1333 and
        // fail.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
        Assert.Null(a.Pick(Array.Empty<string>()));
        Assert.Equal(3, a.Range(3, 3));
    }

    private sealed class Listener : Behaviour
    {
        public int plain;
        public bool? last;
        public void OnPlain() => plain++;
        public void OnFlag(bool v) => last = v;
    }

    [Fact]
    public void Events_call_data_and_code_listeners_and_survive_a_throwing_one()
    {
        // TestEngine would set ThrowOnCallbackError. Here Invoke has to get past the throwing
        // listener and still reach the one added after it.
        var e = new Engine(new ManualClock());
        var l = new GameObject("l").AddComponent<Listener>();
        var ev = new VoidEvent();
        ev.persistentCalls.Add(new PersistentCall(l, nameof(Listener.OnPlain)));
        int code = 0;
        ev.AddListener(() => throw new InvalidOperationException("bad listener"));
        ev.AddListener(() => code++);
        using (Log.Capture(out _)) ev.Invoke();
        Assert.Equal(1, l.plain);
        Assert.Equal(1, code);

        var flag = new BoolEvent();
        flag.persistentCalls.Add(new PersistentCall(l, nameof(Listener.OnFlag)));
        flag.Invoke(true);
        Assert.True(l.last);
    }
}
