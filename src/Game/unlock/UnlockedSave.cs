/*
 * Holds what one pay-zone remembers between sessions, so that ShowLockState and Unlock can tell
 * which steps already happened.
 */
using SoleStreet.Platform;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game;

public partial class UnlockableController : Behaviour
{
    /// <summary>The saved state of one pay-zone, in the file named after its unlock key.</summary>
    [Serializable, SaveRecord("UnlockableController+UnlockedSave", CountsNeverNegative = true)]
    public sealed class UnlockedSave
    {
        public bool Unlocked;
        public bool Locked;
        public int PaidPrice;
        public bool closeUpShow;
        public bool keyPicked;
        public bool hasKey;
        public bool OnboardCompleted;
        public int passiveIncomeLevel;
        /// <summary>
        /// TryLogStatus counts the zone only while this is false; true and null both block it, so
        /// new records must start at false.
        /// </summary>
        public bool? logged = false;
        public int modelIndex;
        public int unlockPrice;
        public int unlockKeyCount;
        public int PaidKeyCount;
        public bool popUpShowed;
    }
}
