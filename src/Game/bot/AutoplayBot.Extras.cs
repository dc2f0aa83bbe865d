using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

public sealed partial class AutoplayBot
{
    // A booster speeds up the serving, so it is bought as soon as its price is in hand;
    // decoration only adds looks, so it waits, as staff upgrades do, for twice its price.

    /// <summary>Decoration items bought by the bot's own taps.</summary>
    public int DecorationsBought { get; private set; }

    /// <summary>A booster pick-up worth the walk: out on the floor, its kind not running, and the balance pays its price.</summary>
    private static bool PickUpWorthIt(Boost3DController p, GameDataController data)
    {
        if (p.IsDestroyed || !p.gameObject.activeInHierarchy || p.boostController is not { } kind || kind.IsDestroyed) return false;
        if (kind.running || kind.popUp is { activeInHierarchy: true }) return false;
        return kind.price > 0 && data.ZoneData.Coins >= kind.price;
    }

    /// <summary>
    /// Walks to the nearest booster pick-up it can pay for; the offer it opens is bought in
    /// <see cref="TryBoostOffer"/>. Asked right after serving, as a pad it can finish is.
    /// </summary>
    private bool PlanBoost(GameDataController data, Vector3 at)
    {
        if (SavingForStaff(data)) return false;
        var best = NearestWorthIt(senses.BoostPickUps, at, data, static (bot, p, d) => PickUpWorthIt(p, d) && !bot.LeftAlone(p));
        if (best is null) return false;
        SetGoal(Errand.Boost, best, best.transform.position, 0.3f, best.boostController!.boostType == BoostType.Hoverboard
            ? "going to the hoverboard pick-up" : "going to the pushcart pick-up");
        return true;
    }

    /// <summary>The nearest of <paramref name="places"/> worth the walk (the first of equals wins).</summary>
    private T? NearestWorthIt<T>(List<T> places, Vector3 at, GameDataController data, Func<AutoplayBot, T, GameDataController, bool> worthIt)
        where T : Component
    {
        T? best = null;
        float bestD = float.MaxValue;
        foreach (var p in places)
        {
            if (!worthIt(this, p, data)) continue;
            float d = FlatDistance(at, p.transform.position);
            if (d < bestD)
            {
                bestD = d;
                best = p;
            }
        }
        return best;
    }

    /// <summary>The cheapest decoration item not yet bought under a desk's building, or int.MaxValue.</summary>
    private static int CheapestDecoration(DecorationParentController parent)
    {
        int cheapest = int.MaxValue;
        foreach (var model in parent.decorationPresets)
            foreach (var item in model.decorationPreset.decorationPresetItems)
                if (!item.unlocked && item.price > 0) cheapest = Math.Min(cheapest, item.price);
        return cheapest;
    }

    private static bool DeskWorthIt(DecorationUITrigger desk, GameDataController data)
    {
        if (desk.IsDestroyed || !desk.IsUnlocked || desk.uiOpened || !desk.gameObject.activeInHierarchy) return false;
        if (desk.GetComponentInParent<DecorationParentController>(true) is not { } parent) return false;
        int cheapest = CheapestDecoration(parent);
        return cheapest != int.MaxValue && data.ZoneData.Coins >= 2L * cheapest;
    }

    /// <summary>Walks onto a bought decoration desk whose building has an item the balance pays for.</summary>
    private bool PlanDecoration(GameDataController data, Vector3 at)
    {
        var best = NearestWorthIt(senses.DecorationDesks, at, data, static (bot, desk, d) => DeskWorthIt(desk, d) && !bot.LeftAlone(desk));
        if (best is null) return false;
        var pad = best.GetComponent<BoxCollider>();
        var point = pad is null ? best.transform.position : best.transform.TransformPoint(pad.center with { Y = 0 });
        SetGoal(Errand.Decorate, best, point, 0.3f, "going to the decoration desk");
        return true;
    }

    private DecorationUIController? decorationWindow;
    private double decorationWindowLookup;
    private bool boughtDecoration;
    private (DecorationParentController? parent, int bought) decorationTap;

    private static int BoughtItems(DecorationParentController parent)
    {
        int n = 0;
        foreach (var model in parent.decorationPresets)
            foreach (var item in model.decorationPreset.decorationPresetItems)
                if (item.unlocked && !item.isDefault) n++;
        return n;
    }

    /// <summary>
    /// The preset window: the cheapest item the balance pays twice over, going to its tab first;
    /// then it closes the window. A desk it bought nothing at is left alone a while.
    /// </summary>
    private bool TryDecorationWindow(GameDataController data)
    {
        double now = engine.Time.TimeAsDouble;
        if ((decorationWindow is null || decorationWindow.IsDestroyed) && now >= decorationWindowLookup)
        {
            decorationWindow = EngineObject.FindObjectOfType<DecorationUIController>(true);
            decorationWindowLookup = now + 5.0;
        }
        if (decorationTap.parent is { } tappedParent)
        {
            if (!tappedParent.IsDestroyed) DecorationsBought += Math.Max(0, BoughtItems(tappedParent) - decorationTap.bought);
            decorationTap = default;
        }
        var w = decorationWindow;
        if (w is null || w.IsDestroyed || !w.gameObject.activeInHierarchy || w.decorationParentController is not { } parent)
        {
            boughtDecoration = false;
            return false;
        }
        int coins = data.ZoneData.Coins;
        int bestTab = -1, bestItem = -1, bestPrice = int.MaxValue;
        for (int t = 0; t < w.decorationPresets.Length; t++)
        {
            var items = w.decorationPresets[t].decorationPreset.decorationPresetItems;
            for (int j = 0; j < items.Length; j++)
                if (!items[j].unlocked && items[j].price > 0 && items[j].price < bestPrice && coins >= 2L * items[j].price)
                {
                    bestTab = t;
                    bestItem = j;
                    bestPrice = items[j].price;
                }
        }
        if (bestTab >= 0)
        {
            if (w.CurrentTab != bestTab)
            {
                if (bestTab < w.tempTabObjects.Count && w.tempTabObjects[bestTab].GetComponent<Platform.UI.Button>() is { } tab)
                {
                    Doing = "choosing a decoration tab";
                    return TapButton(tab);
                }
            }
            else if (bestItem < w.tempListObjects.Count && w.tempListObjects[bestItem] is { } row && row.transform.childCount > 1
                     && row.transform.GetChild(1).gameObject.GetComponent<Platform.UI.Button>() is { } buy && buy.IsInteractable())
            {
                Doing = "buying decoration";
                boughtDecoration = true;
                decorationTap = (parent, BoughtItems(parent));
                return TapButton(buy);
            }
        }
        if (w.closeButton is { } close && close.gameObject.activeInHierarchy)
        {
            Doing = "closing the decoration window";
            if (!boughtDecoration && parent.GetComponentInChildren<DecorationUITrigger>(true) is { } desk) leftAlone.Add((new Handle<Component>(desk), now + LeaveAloneFor));
            boughtDecoration = false;
            return TapButton(close);
        }
        return false;
    }
}
