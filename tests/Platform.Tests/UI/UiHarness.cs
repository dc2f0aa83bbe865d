using System.Numerics;
using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Tests.UI;

/// <summary>Metrics tests can count on: every character half an em wide, lines one em apart.</summary>
internal sealed class FixedMeasurer : ITextMeasurer
{
    public static readonly FixedMeasurer Instance = new();
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * 0.5f;
    public float LineHeight(float fontSize) => fontSize;
}

/// <summary>An engine with a screen canvas, an event system and scripted input; made inside each test (thread-static state).</summary>
internal sealed class UiHarness
{
    public Engine Engine { get; }
    public ScriptedInput Input { get; } = new();
    public UISystem Ui { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => (RectTransform)Canvas.transform;

    public UiHarness(int width = 1280, int height = 720, bool eventSystem = true)
    {
        Screen.width = width;
        Screen.height = height;
        Engine = new Engine(new ManualClock(), 1) { ThrowOnCallbackError = true };
        Input.ScreenSize = new Vector2(width, height);
        Engine.InputSource = Input;
        Ui = UISystem.For(Engine);
        Ui.textMeasurer = FixedMeasurer.Instance;
        Canvas = UIObject.CreateCanvas("Canvas");
        if (eventSystem)
        {
            var es = new GameObject("EventSystem");
            es.AddComponent<EventSystem>();
            es.AddComponent<StandaloneInputModule>();
        }
    }

    public void Tick(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(dt);
    }

    public void Resize(int width, int height)
    {
        Screen.width = width;
        Screen.height = height;
        Input.ScreenSize = new Vector2(width, height);
        Tick();
    }

    /// <summary>A rect with point anchors at <paramref name="anchor"/>.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)UIObject.Create(name, parent).transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rect centred on the canvas centre.</summary>
    public RectTransform Centered(string name, Vector2 offset, Vector2 size, Transform? parent = null) =>
        Box(name, parent ?? Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, size);

    public static T With<T>(RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    /// <summary>A button with an image, counting its clicks.</summary>
    public (Button Button, Func<int> Clicks) MakeButton(string name, Vector2 offset, Vector2 size, Transform? parent = null)
    {
        var rt = Centered(name, offset, size, parent);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        return (b, () => clicks);
    }

    /// <summary>Screen point of the canvas centre plus an offset (reference units at scale 1).</summary>
    public static Vector2 At(float x, float y) => new(640 + x, 360 + y);

    public void Click(Vector2 at)
    {
        Input.MoveTo(at);
        Tick();
        Input.Press(at);
        Tick();
        Input.Release();
        Tick();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Input.MoveTo(from);
        Tick();
        Input.Press(from);
        Tick();
        for (int i = 1; i <= steps; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Tick();
        }
        Input.Release();
        Tick();
    }
}
