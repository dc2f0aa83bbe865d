namespace SoleStreet.Game;

/// <summary>A seated customer's order that nobody has served yet: where staff fetch it and who waits for it.</summary>
public sealed record ActiveCustomer(
    ShelfController? shelf,
    SittingPoint sittingPoint,
    CustomCharacterController customer,
    AccessoryMachineController? machine);
