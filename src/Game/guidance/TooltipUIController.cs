using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A tooltip panel that fades out by itself, or at a tap.</summary>
public sealed class TooltipUIController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public bool fadeOutWhenClickScreen;
    public float autoFadeOutTime = 5f;
    public CameraBrain? cameraBrain;

    protected override void Start()
    {
        cameraBrain = GameObject.FindWithTag("MainCamera")?.GetComponent<CameraBrain>();
        StartCoroutine(AutoFade());
    }

    private IEnumerator<Wait> AutoFade()
    {
        yield return Wait.Seconds(autoFadeOutTime);
        // A tap may have hidden the panel during the wait; this avoids resuming the game twice.
        if (gameObject.activeSelf) FadeOut();
    }

    protected override void Update()
    {
        if (fadeOutWhenClickScreen && GuideTaps.ScreenTapped(gameObject)) FadeOut();
    }

    public void FadeOut()
    {
        var level = Context.Level;
        level?.ToggleGameStatus(true);
        gameObject.SetActive(false);
        var main = level?.mainCam;
        var active = cameraBrain?.ActiveVirtualCamera ?? CameraBrain.Active;
        if (main is not null && active is not null && main.Priority < active.Priority) main.Priority = active.Priority + 1;
    }
}
