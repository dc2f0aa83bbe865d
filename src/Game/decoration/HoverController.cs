/*
 * Recolours a pad's renderer and labels when the player enters or leaves, and starts the delayed
 * opening of the variant window. Start finds the renderer, remembers its colours and subscribes to
 * the trigger events of the pay-zone above it, so lighting follows both that zone's trigger and
 * the pad's own. Only the pad's own trigger can open the window. OnDestroy undoes the
 * subscriptions.
 */
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// A pay-zone's pad marker: it lights up while the player stands on it, and under a locked pay-zone
/// with model variants it opens the variant window.
/// </summary>
public sealed class HoverController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public bool ignoreParentUnlockable;
    public Color spriteHoverColor = new(60 / 255f, 44 / 255f, 106 / 255f, 156 / 255f);
    public Color defaultTextColor = Color.white;
    public Color defaultSpriteColor = Color.white;
    public UnlockableController? parentUnlock;

    /// <summary>Seconds from stepping on the pad to the variant window.</summary>
    public const float OpenDelay = 0.15f;

    private Renderer? pad;
    private Text[] labels = [];
    private Coroutine? opening;

    public bool Lit { get; private set; }

    protected override void Start()
    {
        // A sprite anywhere below wins over a mesh; with neither, the preset default colour stays
        // and Paint changes only the labels.
        pad = (Renderer?)GetComponentInChildren<SpriteRenderer>(true) ?? GetComponentInChildren<MeshRenderer>(true);
        defaultSpriteColor = pad switch
        {
            SpriteRenderer s => s.color,
            MeshRenderer m => m.material.color,
            _ => defaultSpriteColor,
        };
        labels = GetComponentsInChildren<Text>(true);
        if (labels.Length > 0) defaultTextColor = labels[0].color;
        if (ignoreParentUnlockable) return;
        // The search starts at the parent, so an UnlockableController on the pad's own object is
        // passed over.
        parentUnlock = transform.parent?.gameObject.GetComponentInParent<UnlockableController>(true);
        if (parentUnlock is null) return;
        parentUnlock.OnTriggerEnterEvent += LightUp;
        parentUnlock.OnTriggerExitEvent += LightOff;
    }

    protected override void OnDestroy()
    {
        // The pay-zone may outlive the pad, and its events would otherwise keep calling a
        // destroyed object.
        if (parentUnlock is null) return;
        parentUnlock.OnTriggerEnterEvent -= LightUp;
        parentUnlock.OnTriggerExitEvent -= LightOff;
    }

    public void LightUp(Collider other)
    {
        if (!GameLayers.IsPlayer(other)) return;
        // Labels take the sprite's hover colour too; on leaving they all get the colour the first
        // label had at Start.
        Paint(spriteHoverColor, spriteHoverColor);
        Lit = true;
    }

    public void LightOff(Collider other)
    {
        if (!GameLayers.IsPlayer(other)) return;
        Paint(defaultSpriteColor, defaultTextColor);
        Lit = false;
    }

    private void Paint(Color sprite, Color text)
    {
        switch (pad)
        {
            case SpriteRenderer s: s.color = sprite; break;
            case MeshRenderer m: m.material.color = sprite; break;
        }
        foreach (var t in labels) t.color = text;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        LightUp(other);
        if (!GameLayers.IsPlayer(other) || parentUnlock is not { } u || u.state != UnlockableController.Status.locked || !u.decoratable) return;
        Context.Level?.interactionAreaFeedbacks.Play();
        // Entering again within the delay restarts it, so one opening at most is pending.
        if (opening is not null) StopCoroutine(opening);
        opening = StartCoroutine(OpenLater(u));
    }

    protected override void OnTriggerExit(Collider other) => LightOff(other);

    private IEnumerator<Wait> OpenLater(UnlockableController u)
    {
        yield return Wait.Seconds(OpenDelay);
        // Cleared once the wait is over, so a later entry does not try to stop a finished opening.
        opening = null;
        var window = FindObjectOfType<DecorationUiV2Contoller>(true);
        if (window is null) Log.Warning($"Pad of '{u.name}': there is no variant window to open");
        else window.SetUI(u, true);
    }
}
