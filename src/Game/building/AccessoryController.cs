using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A wearable model under a customer, hidden until the customer is served this accessory.</summary>
public sealed class AccessoryController : Behaviour
{
    public Accessory? accessory;
}
