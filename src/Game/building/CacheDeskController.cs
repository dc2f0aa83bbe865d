namespace SoleStreet.Game;

/// <summary>The cash desk: a plain pay-zone.</summary>
public class CacheDeskController : UnlockableController
{
}
