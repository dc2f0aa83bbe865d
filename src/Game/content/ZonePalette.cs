using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// The light of a zone: a warm key light, an ambient tinted by the sky above and the ground
/// below (so shadow sides stay readable, never black), one set of colours per zone.
/// </summary>
public sealed record ZonePalette(string Key, float KeyIntensity, string Sky, string Ground, float AmbientIntensity)
{
    /// <summary>Zone 0: a sunny afternoon on a pastel street.</summary>
    public static readonly ZonePalette Afternoon = new("#FFE4BC", 1.0f, "#A8BEDA", "#C9B79F", 1.0f);

    /// <summary>Further zones: a cooler morning light.</summary>
    public static readonly ZonePalette Morning = new("#FFF1DA", 1.0f, "#A4BCE0", "#BDB8AC", 1.0f);

    /// <summary>Zone 1: late golden hour over concrete, a low warm sun and a violet sky.</summary>
    public static readonly ZonePalette GoldenHour = new("#FFC98B", 1.05f, "#A6A2D8", "#D2A77F", 0.95f);

    /// <summary>Zone 2: a crisp, bright match day under a high blue sky.</summary>
    public static readonly ZonePalette MatchDay = new("#FFF6E6", 0.95f, "#9CC3F0", "#B9C7A8", 0.9f);

    public static ZonePalette For(int zone) => Zones.Of(zone)?.Palette ?? Morning;

    public void Apply(LightSource light)
    {
        light.color = Color.FromHex(Key);
        light.intensity = KeyIntensity;
        light.ambientSky = Color.FromHex(Sky);
        light.ambientGround = Color.FromHex(Ground);
        light.ambientIntensity = AmbientIntensity;
    }
}
