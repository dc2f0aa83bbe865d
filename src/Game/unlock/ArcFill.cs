using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// The circular fill of a pay pad: <see cref="Arc2"/> degrees of the ring are still to pay
/// (360 = nothing paid yet, 0 = all paid). The host draws the ring from it.
/// </summary>
public sealed class ArcFill : Behaviour
{
    public int Arc2 = 360;

    public void SetArc(int degrees) => Arc2 = Math.Clamp(degrees, 0, 360);
}
