using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game;

/// <summary>
/// Tells the player, without stopping play, that progress is not reaching the disk, or that a
/// damaged save was mended. The data folder and the store hand out each cause once; what happened
/// before the HUD existed (records are read at boot) waits there.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string DiskFullText = "Progress can't be saved: disk full";
    public const string NotWritableText = "Progress can't be saved: folder not writable";
    public const string RestoredText = "A damaged save was restored from its last good copy";
    public const string StartedAfreshText = "A damaged save could not be restored; that part starts afresh";

    public HudToast? toast;
    public float holdSeconds = 4f;

    public static string TextFor(SaveFailure cause) => cause == SaveFailure.DiskFull ? DiskFullText : NotWritableText;

    public static string TextFor(SaveRepair repair) => repair == SaveRepair.Restored ? RestoredText : StartedAfreshText;

    protected override void Update()
    {
        if (toast is null || toast.gameObject.activeSelf) return; // one notice at a time
        var saves = ServiceHub.Current.Saves;
        if (saves.Folder.TryTakeFailureNotice(out var cause)) toast.Show(TextFor(cause), holdSeconds);
        else if (saves.TryTakeRepairNotice(out var repair)) toast.Show(TextFor(repair), holdSeconds);
    }
}
