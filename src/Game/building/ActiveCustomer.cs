using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A seated customer's order that nobody has served yet: where staff fetch it and who waits for it.</summary>
public sealed record ActiveCustomer(
    ShelfController? shelf,
    SittingPoint sittingPoint,
    Handle<CustomCharacterController> who,
    AccessoryMachineController? machine)
{
    public ActiveCustomer(ShelfController? shelf, SittingPoint sittingPoint, CustomCharacterController customer, AccessoryMachineController? machine)
        : this(shelf, sittingPoint, new Handle<CustomCharacterController>(customer), machine) { }

    /// <summary>The customer in the life it ordered in (destroyed or not); null once it has come back as someone else.</summary>
    public CustomCharacterController? customer => who.SameLife ? who.Object : null;
}
