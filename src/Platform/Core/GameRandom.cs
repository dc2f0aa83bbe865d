using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>The game's seedable random source.</summary>
public sealed class GameRandom
{
    private System.Random rng;

    public GameRandom(int seed) => rng = new System.Random(seed);

    public void Seed(int seed) => rng = new System.Random(seed);

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (float)rng.NextDouble();

    /// <summary>Integer in [min, max) — max exclusive; returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => max <= min ? min : min + (float)rng.NextDouble() * (max - min);

    public Vector2 InsideUnitCircle()
    {
        double a = rng.NextDouble() * Math.PI * 2;
        double r = Math.Sqrt(rng.NextDouble());
        return new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>
    /// The game's uniform choice: every candidate gets a fresh random key and the first after
    /// sorting by key wins. Returns default for an empty list.
    /// </summary>
    public T? Pick<T>(IReadOnlyList<T> candidates)
    {
        if (candidates.Count == 0) return default;
        int best = 0;
        double bestKey = double.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            double key = rng.NextDouble();
            if (key < bestKey)
            {
                bestKey = key;
                best = i;
            }
        }
        return candidates[best];
    }

    /// <summary>Candidates ordered by fresh random keys (a uniform shuffle).</summary>
    public List<T> Shuffled<T>(IEnumerable<T> candidates) =>
        candidates.Select(c => (Key: rng.NextDouble(), Item: c)).OrderBy(p => p.Key).Select(p => p.Item).ToList();
}

/// <summary>Static view of the current engine's random source.</summary>
public static class Rng
{
    private static GameRandom R => Engine.Current.Random;
    public static float value => R.Value;
    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static Vector2 insideUnitCircle => R.InsideUnitCircle();
    public static Vector3 insideUnitSphere => R.InsideUnitSphere();
    public static T? Pick<T>(IReadOnlyList<T> candidates) => R.Pick(candidates);
}
