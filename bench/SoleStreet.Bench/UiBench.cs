/*
 * Measures the per-frame work of a heads-up display and, separately, the parsing of one rich-text
 * string. Setup builds the canvas, event system, counters and scrolling list, and keeps the text
 * labels in a list. Frame moves the scripted pointer, ticks the engine, then reads draw items and
 * text layouts. RebuildListAfterATextChange forces a layout pass outside the tick. Both share the
 * frame counter, which picks the pointer position in one and the label text in the other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Bench;

/// <summary>
/// A HUD-sized UI (three counters, a mission panel, a 40-row scrolling list with buttons) driven
/// for one frame with the pointer sweeping over it, plus the host's draw-list and label-layout
/// reads. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private Engine engine = null!;
    private ScriptedInput input = null!;
    private UISystem ui = null!;
    private readonly List<UIDrawItem> items = new(512);
    private readonly List<Text> labels = [];
    private RectTransform list = null!;
    private Text moneyLabel = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new ManualClock(), 1);
        input = new ScriptedInput();
        engine.InputSource = input;
        ui = UISystem.For(engine);
        var canvas = UIObject.CreateCanvas("HUD");
        var es = new GameObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();

        var top = (RectTransform)UIObject.Create("Counters", canvas.transform).transform;
        top.anchorMin = top.anchorMax = new Vector2(0.5f, 1);
        top.pivot = new Vector2(0.5f, 1);
        top.sizeDelta = new Vector2(600, 60);
        var h = top.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 20;
        h.childForceExpandWidth = false;
        for (int i = 0; i < 3; i++)
        {
            var counter = UIObject.Create("Counter" + i, top);
            counter.AddComponent<HorizontalLayoutGroup>().childForceExpandWidth = false;
            var icon = UIObject.Create<Image>("Icon", counter.transform);
            icon.sprite = Sprite.Icon("coin");
            icon.gameObject.AddComponent<LayoutElement>().preferredWidth = 40;
            var t = UIObject.Create<Text>("Value", counter.transform);
            t.text = "<b>12.5K</b>";
            t.fontSize = 28;
            labels.Add(t);
            if (i == 0) moneyLabel = t;
        }

        var view = (RectTransform)UIObject.Create("Missions", canvas.transform).transform;
        view.sizeDelta = new Vector2(500, 400);
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        list = (RectTransform)UIObject.Create("Content", view).transform;
        // Spans the full width of the view and hangs from its top edge; the zero size adds nothing
        // to that, and the fitter below sets the height from the rows.
        list.anchorMin = new Vector2(0, 1);
        list.anchorMax = new Vector2(1, 1);
        list.pivot = new Vector2(0.5f, 1);
        list.sizeDelta = Vector2.Zero;
        scroll.content = list;
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 8;
        v.padding = new RectOffset(10, 10, 10, 10);
        v.childForceExpandHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 40; i++)
        {
            var row = UIObject.Create("Row" + i, list);
            row.AddComponent<Image>().color = new Color(0.9f, 0.9f, 1f);
            var rh = row.AddComponent<HorizontalLayoutGroup>();
            rh.padding = new RectOffset(8, 8, 8, 8);
            rh.childForceExpandHeight = false;
            var t = UIObject.Create<Text>("Text", row.transform);
            t.text = $"Serve <color=#FFAA00>{i * 5}</color> customers in the shoe shop";
            t.fontSize = 22;
            labels.Add(t);
            var b = UIObject.Create<Image>("Button", row.transform);
            b.gameObject.AddComponent<Button>();
            b.gameObject.AddComponent<LayoutElement>().preferredWidth = 90;
        }
        // Ten frames run the first layouts and grow the reused lists before measuring, and leave
        // the frame counter at 10.
        for (int i = 0; i < 10; i++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        // Frame 50 puts the pointer at (690, 400); x repeats every 40 frames and y every 80. The
        // move comes before the tick so that the tick sees it.
        frame++;
        // Sweep across the list so buttons change hover state and re-tint.
        input.MoveTo(new Vector2(640 + (frame % 40) * 5, 200 + (frame % 80) * 4));
        engine.Tick(1f / 60f);
        ui.CollectDrawItems(items);
        int lines = 0;
        foreach (var t in labels) lines += t.GetLayout().lines.Count;
        // Returning both counts keeps the results in use, so the reads cannot be optimised away.
        return items.Count + lines;
    }

    [Benchmark]
    public float RebuildListAfterATextChange()
    {
        // Even and odd counts alternate the two texts, so successive calls assign different
        // strings; straight after Setup the counter is 10 and the first call writes 12.5K.
        moneyLabel.text = (frame++ & 1) == 0 ? "12.5K" : "12.6K";
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        return list.rect.height;
    }
}

/// <summary>
/// Parses one string with bold, colour and size tags; the run list is a field, so the benchmark
/// makes no new list per call.
/// </summary>
[MemoryDiagnoser]
public class RichTextBench
{
    private readonly List<TextRun> runs = [];

    [Benchmark]
    public int Parse()
    {
        RichText.Parse("<b>Level 3</b>: serve <color=#FFAA00>25</color> customers <size=30>now</size>", runs);
        return runs.Count;
    }
}
