/*
 * Runs a queue of guides in which the first entry is the one on screen until GetNextGuide removes
 * it. ShowGuide pauses the level, raises the guide's camera and types its text; a tap seen in
 * LateUpdate or a timer then calls GetNextGuide, which starts ShowGuide again. When the queue is
 * empty, that same coroutine hides the panel, resumes the level and gives the view back to the
 * main camera. The flag isActive covers the whole run, including the initial wait, and keeps a
 * second run from starting.
 */
using SoleStreet.Platform;
using SoleStreet.Platform.UI;
using Guide = SoleStreet.Game.GuidanceItemController.Guide;

namespace SoleStreet.Game;

/// <summary>Plays queued guides one after another in a speech panel while the game is paused.</summary>
public sealed class GuiadanceController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public GameObject? ui;
    public Text? title;
    public Text? desc;

    public readonly List<Guide> guides = [];
    public bool isActive;
    public bool init;
    /// <summary>
    /// Both counters are in characters, not words; a wordIndex of -1 means the current guide has
    /// not begun typing.
    /// </summary>
    public int wordCount;
    public int wordIndex = -1;
    public bool showAll;
    public bool waitTapToScreen;

    public VoidEvent OnShow = new();
    public VoidEvent OnHide = new();

    public bool _isActive => isActive;

    private Coroutine? sequence;
    private Coroutine? timer;

    private LevelController? Level => Context.Level;
    /// <summary>
    /// A level without a player controller counts as running as long as the level itself is
    /// playing.
    /// </summary>
    private bool PlayRuns => Level is { playing: true } l && (l.playerController?.playing ?? true);

    public void AddGuideToQueue(IEnumerable<Guide> more)
    {
        guides.AddRange(more);
        // While a run is active the new guides are only appended and are reached in turn. If play
        // is stopped they wait until LateUpdate sees it running.
        if (!isActive && PlayRuns) Run(false);
    }

    private void Run(bool wait)
    {
        if (sequence is { IsRunning: true }) StopCoroutine(sequence);
        if (!isActiveAndEnabled) return;
        sequence = StartCoroutine(ShowGuide(wait));
    }

    public IEnumerator<Wait> ShowGuide(bool wait)
    {
        var level = Level;
        if (guides.Count == 0)
        {
            var ad = level?.GetComponent<AdController>();
            if (ad is not null) ad.interstitialShowTimer = 10f;
            bool wasShown = ui is not null && ui.activeSelf;
            ui?.SetActive(false);
            if (wasShown || isActive) OnHide.Invoke();
            level?.ToggleGameStatus(true);
            RaiseMainCamera();
            isActive = false;
            yield break;
        }
        isActive = true;
        if (wait)
        {
            yield return Wait.Seconds(2f);
            // Play may have stopped during the wait. Clearing isActive leaves the queue intact and
            // lets LateUpdate try again later.
            if (!PlayRuns)
            {
                isActive = false;
                yield break;
            }
        }
        if (level is { playing: true }) level.ToggleGameStatus(false);

        var guide = guides[0];
        var active = CameraBrain.Active;
        if (guide.FocusCamera is not null && (active is null || guide.FocusCamera.Priority != active.Priority))
        {
            guide.FocusCamera.gameObject.SetActive(true);
            guide.FocusCamera.enabled = true;
            // One above the active camera is enough to win: 10 gives 11, and no active camera
            // gives 1. An equal priority skips this step and its one-second wait.
            guide.FocusCamera.Priority = (active?.Priority ?? 0) + 1;
            yield return Wait.Seconds(1f);
        }
        guide.Effects?.SetActive(true);
        if (guide.Duration > 0)
        {
            if (timer is { IsRunning: true }) StopCoroutine(timer);
            // The timer starts before typing does, so Duration includes the typing time. At 0.02
            // seconds a character, 200 characters need about 4 seconds, and a Duration of 3 moves
            // on before the end.
            timer = StartCoroutine(GetNextGuide(guide.Duration));
        }
        waitTapToScreen = guide.Duration <= 0;
        do
        {
            ShowGuideUI();
            if (wordIndex < wordCount) yield return Wait.Seconds(0.02f);
        }
        while (wordIndex < wordCount && guides.Count > 0 && ReferenceEquals(guides[0], guide));
    }

    /// <summary>One typing step of the first guide in the queue.</summary>
    public void ShowGuideUI()
    {
        if (guides.Count == 0) return;
        var guide = guides[0];
        if (ui is not null)
        {
            if (!ui.activeSelf && guide.ShowUI)
            {
                OnShow.Invoke();
                ui.SetActive(true);
            }
            else if (ui.activeSelf && !guide.ShowUI)
            {
                ui.SetActive(false);
            }
        }
        var text = guide.Description;
        if (!string.IsNullOrEmpty(text))
        {
            if (!init)
            {
                wordCount = 0;
                wordIndex = 0;
                init = true;
                showAll = false;
            }
            if (title is not null) title.text = guide.Title;
            if (!showAll)
            {
                wordCount = text.Length;
                // For "Hey" the steps show "H", "He" and "Hey" while wordIndex goes 1, 2, 3;
                // reaching wordCount ends the loop in ShowGuide.
                if (desc is not null) desc.text = text[..Math.Min(wordIndex + 1, text.Length)];
                wordIndex += 1;
                return;
            }
            if (desc is not null) desc.text = text;
        }
        // Reached with no text or after a tap asked for all of it; equal counters mark the guide
        // as fully typed.
        wordIndex = wordCount;
    }

    /// <summary>
    /// Forgets every queued hint without running its completion: they belong to a zone that is
    /// going away (their cameras and effects with it). A hint on screen is taken down and play resumes.
    /// </summary>
    internal void DropQueue()
    {
        if (sequence is { IsRunning: true }) StopCoroutine(sequence);
        if (timer is { IsRunning: true }) StopCoroutine(timer);
        sequence = timer = null;
        guides.Clear();
        init = false;
        wordIndex = -1;
        bool wasShown = ui is not null && ui.activeSelf;
        ui?.SetActive(false);
        if (wasShown || isActive) OnHide.Invoke();
        // Resumes the level only if a run was active, so dropping an idle queue leaves a paused
        // level paused.
        if (isActive) Level?.ToggleGameStatus(true);
        isActive = false;
        RaiseMainCamera();
    }

    public void GetNextGuide()
    {
        init = false;
        wordIndex = -1;
        if (timer is { IsRunning: true }) StopCoroutine(timer);
        timer = null;
        if (guides.Count > 0)
        {
            var done = guides[0];
            // Removed before its completion runs, so listeners see the queue without it. Guides
            // they add are only appended, as isActive is still true, and the Run below picks them
            // up.
            guides.RemoveAt(0);
            done.OnCompleted.Invoke();
        }
        Run(false);
    }

    public IEnumerator<Wait> GetNextGuide(float waits)
    {
        yield return Wait.Seconds(waits);
        // Cleared first so that GetNextGuide does not stop the very coroutine that is calling it.
        timer = null;
        GetNextGuide();
    }

    protected override void LateUpdate()
    {
        if (isActive)
        {
            if (!GuideTaps.ScreenTapped(ui)) return;
            // The check for wordIndex >= 0 ignores taps before typing starts. An earlier tap
            // during typing completes the text, but only once two characters are out.
            if (wordIndex == wordCount && waitTapToScreen && wordIndex >= 0) GetNextGuide();
            else if (wordIndex > 1 && init && !showAll) showAll = true;
            return;
        }
        if (guides.Count > 0 && PlayRuns) Run(true);
    }

    private void RaiseMainCamera()
    {
        var main = Level?.mainCam;
        var active = CameraBrain.Active;
        // Does nothing when the main camera is already active; otherwise it outranks the current
        // one by 1.
        if (main is not null && active is not null && active != main) main.Priority = active.Priority + 1;
    }
}
