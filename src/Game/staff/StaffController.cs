using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A hired worker.</summary>
public sealed partial class StaffController : Behaviour
{
    /// <summary>The customer this worker was heading to was served by someone else.</summary>
    public void StaffCustomerCompleted() { }
}
