using System.Numerics;

namespace SoleStreet.Platform.Tests.Tweening;

/// <summary>A fresh engine per test with a manual clock; failing callbacks fail the test.</summary>
internal sealed class TweenFixture
{
    public Engine Engine { get; }
    public TweenManager Tweens { get; }

    public TweenFixture(bool throwOnError = true, int seed = 1)
    {
        Engine = new Engine(new ManualClock(), seed) { ThrowOnCallbackError = throwOnError };
        Tweens = TweenManager.Of(Engine);
    }

    public static GameObject Obj(string name = "thing", Vector3 position = default)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go;
    }

    public void Tick(float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(dt);
    }

    /// <summary>Ticks until <paramref name="seconds"/> of game time have passed, collecting a sample after each frame.</summary>
    public List<T> Sample<T>(float dt, float seconds, Func<T> read)
    {
        var samples = new List<T>();
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(dt);
            samples.Add(read());
        }
        return samples;
    }
}
