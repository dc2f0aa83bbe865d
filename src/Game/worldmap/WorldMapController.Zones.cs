using SoleStreet.Platform;

namespace SoleStreet.Game;

// The zone bookkeeping the helicopter relies on; the map view itself comes later.
public sealed partial class WorldMapController
{
    /// <summary>Zones on the map, in index order.</summary>
    public int zoneCount = GameScenes.ZoneCount;

    /// <summary>An unlock asked for by the helicopter and not played yet.</summary>
    public bool unlock;

    /// <summary>Unlocks the zone after the current one and opens the map.</summary>
    public void Unlock()
    {
        unlock = true;
        var data = GameDataController.Instance;
        if (data is not null)
        {
            int next = data._zoneIndex + 1;
            // Only a zone the map holds can be opened: the start-up loads the highest one.
            if (next < zoneCount && data.GameData.unlockedZoneIndex < next)
            {
                data.GameData.unlockedZoneIndex = next;
                data.SaveGame();
            }
            else if (next >= zoneCount) Log.Warning($"World map: zone {next} does not exist; nothing to unlock");
        }
        unlock = false;
        Toggle();
    }
}
