namespace SoleStreet.Platform.Storage;

/// <summary>
/// Marks a class as a save record (or an enum used inside one) and gives the class name written
/// into the file, e.g. <c>Models.GameData</c> or <c>UnlockableController+UnlockedSave</c>.
/// A record's members are its instance fields in declaration order; auto-properties appear under
/// their backing-field names (<c>&lt;Coins&gt;k__BackingField</c>).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Enum, Inherited = false)]
public sealed class SaveRecordAttribute : Attribute
{
    public SaveRecordAttribute(string streamName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(streamName);
        StreamName = streamName;
    }

    public string StreamName { get; }

    /// <summary>Every int member is a balance, a counter or an index: one read below zero is logged and takes the record's default.</summary>
    public bool CountsNeverNegative { get; init; }
}
