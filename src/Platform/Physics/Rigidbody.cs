namespace SoleStreet.Platform;

/// <summary>A physics body. (Filled in by the physics system.)</summary>
public sealed class Rigidbody : Behaviour
{
}
