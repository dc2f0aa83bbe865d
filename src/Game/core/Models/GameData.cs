/*
 * Holds the progress and settings saved for the whole game rather than for one zone, as plain data
 * whose initialisers decide what a new player starts with.
 */
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game.Models;

/// <summary>The global saved record: settings, onboarding flags, highest zone, last-play date.</summary>
[Serializable, SaveRecord("Models.GameData", CountsNeverNegative = true)]
public sealed class GameData
{
    public int unlockedZoneIndex { get; set; }
    public bool InAppReviewCompleted { get; set; }
    public bool walkTutorial { get; set; }
    /// <summary>
    /// BusyZone.OpenEverything sets six of the onboarding flags to true and then saves, so the
    /// guided sequences count as done.
    /// </summary>
    public bool MainOnboardingCompleted { get; set; }
    public bool Main2OnboardingCompleted { get; set; }
    public bool FirstBuildingOnboardingCompleted { get; set; }
    public bool SecondBuildingOnboardingCompleted { get; set; }
    public bool MachineOnboardingCompleted { get; set; }
    public bool ShelfOnBoardingCompleted { get; set; }
    public bool HoopOnboardingCompleted { get; set; }
    public bool MachineOnboarding2Completed { get; set; }
    public bool StaffDeskOnboardCompleted { get; set; }
    public bool DecorationOnboardCompleted { get; set; }
    /// <summary>
    /// A new record dates from its creation, so there is no empty date to handle.
    /// </summary>
    public DateTime LastPlayDate { get; set; } = DateTime.Now;
    public bool DiamondPrizeGetOnboarding { get; set; }
    public bool VibrateStatus { get; set; } = true;
    public bool SoundStatus { get; set; } = true;
}
