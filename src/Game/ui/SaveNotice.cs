using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game;

/// <summary>
/// Tells the player, without stopping play, that progress is not reaching the disk. The data
/// folder hands out each cause once; failures from before the HUD existed wait there.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string DiskFullText = "Progress can't be saved: disk full";
    public const string NotWritableText = "Progress can't be saved: folder not writable";

    public HudToast? toast;
    public float holdSeconds = 4f;

    public static string TextFor(SaveFailure cause) => cause == SaveFailure.DiskFull ? DiskFullText : NotWritableText;

    protected override void Update()
    {
        if (toast is null || toast.gameObject.activeSelf) return; // one notice at a time
        if (ServiceHub.Current.Saves.Folder.TryTakeFailureNotice(out var cause)) toast.Show(TextFor(cause), holdSeconds);
    }
}
