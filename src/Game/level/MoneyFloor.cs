using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Keeps a number of money piles lying on the floors of the open shops (the busy-zone measurements).</summary>
public static class MoneyFloor
{
    private static readonly PerEngine<GameObject> template = new();

    /// <summary>Half the room's depth (X) and width (Z) the piles are spread over, local to the shop's model.</summary>
    public static readonly Vector2 Spread = new(6f, 7f);

    /// <summary>The pile template of the current world, made on first use.</summary>
    public static GameObject Template
    {
        get
        {
            var t = template.Value;
            // A zone swap takes a template made in the zone scene with it.
            if (t is not null && !t.IsDestroyed) return t;
            var holder = new GameObject("Money Pile Templates");
            holder.SetActive(false);
            t = Prefabs.MoneyPile(holder.transform);
            Pools.Recycle(t, ZoneBuilder.SparePiles);
            template.Value = t;
            return t;
        }
    }

    /// <summary>Piles still to be collected in the current world.</summary>
    public static int Count() =>
        EngineObject.FindObjectsOfType<MoneyController>().Count(p => !p.Merged && !p.Arrived && !p.picked && !p.vacoomed);

    /// <summary>
    /// Adds landed piles at random spots of the open shops until <paramref name="target"/> lie on
    /// the floor; returns how many it added. Without an open shop it adds none.
    /// </summary>
    public static int TopUp(int target)
    {
        var shops = EngineObject.FindObjectsOfType<BuildingController>().Where(b => b.IsUnlocked).ToList();
        if (shops.Count == 0) return 0;
        int missing = target - Count();
        for (int i = 0; i < missing; i++)
        {
            var shop = shops[Rng.Range(0, shops.Count)];
            var room = shop.objectModels.Count > 0 ? shop.objectModels[0].transform : shop.transform;
            var local = new Vector3(Rng.Range(-Spread.X, Spread.X), 0.08f, Rng.Range(-Spread.Y, Spread.Y));
            var go = EngineObject.Instantiate(Template, room);
            go.transform.localRotation = MathX.Euler(0, Rng.Range(0f, 360f), 0);
            go.SetActive(true);
            go.GetComponent<MoneyController>()!.PlaceLanded(room.TransformPoint(local));
        }
        return Math.Max(0, missing);
    }
}
