using System.Numerics;

namespace SoleStreet.Game;

public sealed partial class AutoplayBot
{
    /// <summary>Where on a game machine's volume the bot stands to collect: inside it, clear of the ramp.</summary>
    internal static readonly Vector3 CollectSpot = new(0.9f, 0f, -1.05f);

    /// <summary>
    /// A game machine at least half full is worth the walk; a full one (it takes no more players)
    /// even before serving, with <paramref name="fullOnly"/>.
    /// </summary>
    private bool PlanCollect(Vector3 at, bool fullOnly)
    {
        AutomatController? best = null;
        float bestD = float.MaxValue;
        foreach (var p in senses.Pads)
        {
            if (p is not AutomatController m || m.IsDestroyed || !m.IsUnlocked || !m.gameObject.activeInHierarchy || LeftAlone(m)) continue;
            if (m.maxStockSize <= 0 || m.currentStock * 2 < m.maxStockSize || (fullOnly && m.currentStock < m.maxStockSize)) continue;
            float d = FlatDistance(at, m.transform.position);
            if (d < bestD)
            {
                bestD = d;
                best = m;
            }
        }
        if (best is null) return false;
        SetGoal(Errand.Collect, best, best.transform.TransformPoint(CollectSpot), 0.3f, "collecting machine money");
        return true;
    }
}
