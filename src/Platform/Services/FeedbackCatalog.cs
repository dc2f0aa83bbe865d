/*
 * Holds a table of feedback sets keyed by name, filled with built-in entries when an instance is
 * constructed and open to change afterwards. The constructor writes each entry through Add, and
 * Set later writes to the same dictionary, so a later write under an existing name wins. Readers
 * go through TryGet or Names and see the table as it stands at that moment. Nothing is played
 * here; a set is only data.
 */
namespace SoleStreet.Platform;

/// <summary>
/// The feedback sets by name: the level controller's feedback fields, each with its sound,
/// haptic pulse and burst. Content may replace or add sets with <see cref="Set"/>.
/// </summary>
public sealed class FeedbackCatalog
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "UnlockFeedbacks" is found, "unlockFeedbacks"
    /// is not.
    /// </summary>
    private readonly Dictionary<string, FeedbackSet> sets = new(StringComparer.Ordinal);

    private static readonly Color Gold = Color.FromHex("#FFD23F");
    private static readonly Color Green = Color.FromHex("#6BD47A");
    private static readonly Color Sky = Color.FromHex("#7FD8FF");
    private static readonly Color White = Color.white;
    private static readonly Color Pink = Color.FromHex("#FF8FB8");

    public FeedbackCatalog()
    {
        // Reads as sound "pop" at volume 0.7, pitch spread ±8 %, a 15 ms pulse at strength 0.3,
        // then 6 sky-coloured particles of size 0.1 and speed 2.5.
        Add("accessoryPickFeedbacks", "pop", 0.7f, 0.08f, 15, 0.3f, 6, Sky, 0.1f, 2.5f);
        Add("accessoryDressUpFeedbacks", "fanfare", 0.5f, 0f, 30, 0.5f, 18, Pink, 0.14f, 4f);
        Add("countDownFeedback", "click", 0.5f, 0.1f, 8, 0.2f, 0, White, 0.1f, 2f);
        Add("moneyPickFeedbacks", "coin", 0.6f, 0.06f, 12, 0.3f, 5, Green, 0.12f, 2.5f);
        Add("massiveMoneyFeedbacks", "register", 0.8f, 0f, 40, 0.7f, 24, Gold, 0.16f, 5f);
        Add("stationUnlockFeedbacks", "whoosh", 0.7f, 0.05f, 30, 0.5f, 20, White, 0.14f, 4f);
        Add("roomOpenFeedbacks", "fanfare", 0.9f, 0f, 60, 0.8f, 40, Gold, 0.2f, 6f);
        Add("accessoryDropToMachineFeedbacks", "pop", 0.6f, 0.1f, 12, 0.3f, 8, Sky, 0.1f, 2.5f);
        Add("UnlockFeedbacks", "fanfare", 1f, 0f, 60, 0.8f, 40, Gold, 0.2f, 6f);
        Add("buttonClickFeedbacks", "click", 0.7f, 0.05f, 10, 0.3f, 0, White, 0.1f, 2f);
        Add("wrongButtonClickFeedbacks", "error", 0.6f, 0f, 40, 0.6f, 0, White, 0.1f, 2f);
        Add("hireFeedbacks", "fanfare", 0.8f, 0f, 40, 0.6f, 24, Green, 0.16f, 5f);
        Add("spendMoneyFeedbacks", "register", 0.6f, 0.03f, 20, 0.4f, 0, Gold, 0.12f, 3f);
        Add("uiOpenFeedbacks", "whoosh", 0.5f, 0.05f, 10, 0.2f, 0, White, 0.1f, 2f);
        Add("missionCompleteFeedbacks", "fanfare", 0.8f, 0f, 40, 0.6f, 0, Gold, 0.16f, 4f);
        Add("interactionAreaFeedbacks", "pop", 0.6f, 0.05f, 15, 0.3f, 10, White, 0.12f, 3f);
        Add("decorationUiButtonFeedbacks", "click", 0.6f, 0.05f, 10, 0.3f, 0, White, 0.1f, 2f);
        Add("mapSwipeFeedbacks", "whoosh", 0.6f, 0.08f, 8, 0.2f, 0, White, 0.1f, 2f);
        Add("uiSwitchFeedbacks", "click", 0.7f, 0.05f, 10, 0.3f, 0, White, 0.1f, 2f);
        // Zero pulse length and zero particles leave only the sound, so the strength, colour, size
        // and speed given here have no effect.
        Add("playerWalkingFeedbakcs", "step", 0.4f, 0.15f, 0, 0f, 0, White, 0.08f, 1f);
        Add("levelCompletedFeedbacks", "fanfare", 1f, 0f, 60, 0.8f, 40, Gold, 0.2f, 6f);
        Add("coinCountFeedbacks", "coin", 0.4f, 0.1f, 0, 0f, 0, Gold, 0.1f, 2f);
        Add("HornFeedbacks", "error", 0.4f, 0.05f, 0, 0f, 0, White, 0.1f, 2f);
        Add("areaUnlockFeedbacks", "whoosh", 0.8f, 0f, 30, 0.5f, 24, White, 0.14f, 4f);
        Add("dayCompleteAlertFeedbacks", "fanfare", 0.8f, 0f, 40, 0.6f, 0, Gold, 0.16f, 4f);
    }

    /// <summary>
    /// Assigning through the indexer means a repeated name silently replaces the earlier entry
    /// instead of throwing.
    /// </summary>
    private void Add(string name, string sound, float volume, float jitter, int hapticMs, float strength, int particles, Color color, float size, float speed) =>
        sets[name] = new FeedbackSet
        {
            Name = name,
            Sound = sound,
            Volume = volume,
            PitchJitter = jitter,
            HapticMs = hapticMs,
            HapticStrength = strength,
            Particles = particles,
            ParticleColor = color,
            ParticleSize = size,
            ParticleSpeed = speed,
        };

    /// <summary>
    /// A live view, not a snapshot: names added by Set show up in it, and adding one while
    /// enumerating makes the enumeration throw.
    /// </summary>
    public IReadOnlyCollection<string> Names => sets.Keys;

    /// <summary>
    /// On a miss the out value is null despite its non-nullable type, so check the result first.
    /// </summary>
    public bool TryGet(string name, out FeedbackSet set) => sets.TryGetValue(name, out set!);

    /// <summary>
    /// Replaces the whole set without merging: a property left out takes the FeedbackSet default,
    /// so a replacement without Sound is silent even if the old one had "coin".
    /// </summary>
    public void Set(FeedbackSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        // Name defaults to an empty string, so a set built without one is rejected here.
        if (string.IsNullOrEmpty(set.Name)) throw new ArgumentException("a feedback set needs a name", nameof(set));
        sets[set.Name] = set;
    }
}
