using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>How a zone shows on the world map: its card's name and tagline, its pin's colour and the globe's turn that faces it.</summary>
public sealed record ZoneCard(string Name, string Tagline, string PinColor, Vector3 Rotation);

/// <summary>
/// One zone: its layout (and so its palette), its content files (prices and rules, missions,
/// decoration presets) and its map card. The files are read through <see cref="Read"/>, the
/// shipped build's by default.
/// </summary>
public sealed record ZoneDefinition(int Index, ZoneLayout Layout, ZoneCard Card)
{
    public ZonePalette Palette => Layout.Palette;

    /// <summary>Pay-zone prices and rules, and the staff and robot prices.</summary>
    public string ZoneFile { get; init; } = ZoneObject.FileName(Index);

    public string MissionsFile { get; init; } = MissionAsset.FileName(Index);

    /// <summary>The decorated shop's presets and its seat and front variants.</summary>
    public string DecorationFile { get; init; } = DecorationContent.FileName(Index);

    /// <summary>A content file's text by name, or null when there is none.</summary>
    public Func<string, string?> Read { get; init; } = ContentFiles.ReadShipped;

    public ZoneObject? LoadZoneObject() => Read(ZoneFile) is { } text ? ZoneObject.Parse(text, ZoneFile, out _) : null;

    public MissionAsset? LoadMissions() => Read(MissionsFile) is { } text ? MissionAsset.Parse(text, MissionsFile, out _) : null;

    public DecorationContent LoadDecoration()
    {
        if (Read(DecorationFile) is { } text) return DecorationContent.Parse(text, DecorationFile, out _);
        Log.Error($"Content file '{DecorationFile}' is missing from the build");
        return new DecorationContent();
    }
}

/// <summary>The game's zones, in map order; a zone's index is its place here.</summary>
public static class Zones
{
    public static readonly IReadOnlyList<ZoneDefinition> All =
    [
        new(0, Zone0.Layout, new ZoneCard("Sole Street", "Shoes & sneakers", "#FF8C42", new(18, 25, 0))),
        new(1, Zone1.Layout, new ZoneCard("Skate Park District", "Boards, helmets & wheels", "#9B5DE5", new(8, 120, 0))),
        new(2, Zone2.Layout, new ZoneCard("Sports Quarter", "Balls, rackets & jerseys", "#00BBF9", new(26, 220, 0))),
    ];

    /// <summary>Zone <paramref name="index"/> of <paramref name="zones"/>, or null.</summary>
    public static ZoneDefinition? Of(int index, IReadOnlyList<ZoneDefinition>? zones = null)
    {
        zones ??= All;
        return index >= 0 && index < zones.Count ? zones[index] : null;
    }
}
