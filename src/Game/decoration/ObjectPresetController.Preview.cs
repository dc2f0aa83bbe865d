using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

public partial class ObjectPresetController
{
    public static readonly Vector3 NoPosition = new(-1000f, -1000f, -1000f);

    // Per world, so two worlds (or two tests running side by side) never stop each other's preview.
    private static readonly PerEngine<Coroutine> previewSlot = new();
    private static readonly PerEngine<Behaviour> previewHostSlot = new();

    /// <summary>The preview sequence now running, shared by every variant; the window stops it before starting another.</summary>
    public static Coroutine? runningPreview
    {
        get => previewSlot.Value;
        set { if (Engine.CurrentOrNull is not null) previewSlot.Value = value; }
    }

    /// <summary>The one component a running preview belongs to, so it can be stopped.</summary>
    public static Behaviour? runningPreviewHost
    {
        get => previewHostSlot.Value;
        set { if (Engine.CurrentOrNull is not null) previewHostSlot.Value = value; }
    }

    /// <summary>Stops the shared preview, if one runs.</summary>
    public static void StopRunningPreview()
    {
        if (runningPreview is not null && runningPreviewHost is not null) runningPreviewHost.StopCoroutine(runningPreview);
        runningPreview = null;
        runningPreviewHost = null;
    }

    /// <summary>Starts this variant's preview on <paramref name="host"/> as the shared running preview.</summary>
    public void StartPreview(Behaviour host, bool first, float waitTime)
    {
        StopRunningPreview();
        runningPreviewHost = host;
        runningPreview = host.StartCoroutine(ShowObject(first, waitTime));
    }

    private UnlockableController? Owner => GetComponentInParent<UnlockableController>(true);

    /// <summary>The variant's preview: shown alone at its resting place, with a punch and a hop.</summary>
    public IEnumerator<Wait> ShowObject(bool first, float waitTime)
    {
        var owner = Owner;
        owner?.arrowController?.gameObject.SetActive(false);
        if (first) yield return Wait.Seconds(waitTime);
        var t = transform;
        if (defaultPos == NoPosition) defaultPos = t.position;
        if (owner is not null)
            foreach (var v in owner.GetDecorationList()) v.SetActive(false);
        t.parent?.gameObject.SetActive(true);
        if (first && owner?.unlockPoffEffect is { } poff)
        {
            poff.SetActive(false);
            poff.SetActive(true);
        }
        owner?.disableObject?.SetActive(false);
        owner?.arrowController?.gameObject.SetActive(true);
        gameObject.SetActive(true);
        t.position = defaultPos;
        t.localScale = Vector3.One;

        t.KillTweens();
        t.TweenPunchScale(new Vector3(0.3f), 0.3f, 1, 1f);
        t.TweenMove(defaultPos + new Vector3(0, 0.2f, 0), 0.2f);
        yield return Wait.Seconds(0.2f);
        t.TweenMove(defaultPos, 0.2f);
        runningPreview = null;
        runningPreviewHost = null;
    }
}
