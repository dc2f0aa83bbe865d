using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The player's contacts with the world map trigger, booster pick-ups and game machines.</summary>
public sealed partial class PlayerController : IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    /// <summary>World x the player is moved to after touching the map trigger, out of its volume.</summary>
    public const float MapExitX = -16f;

    /// <summary>The game machine whose money is being collected; none when no collection runs.</summary>
    public AutomatController? hittedAutomatController;

    partial void OnWorldMapContact(Collider other, ref bool handled)
    {
        if (!other.gameObject.TryGetComponent<MapTrigger>(out _)) return;
        handled = true;
        Level?.worldMapController?.Toggle();
        transform.TweenMoveX(MapExitX, 0.2f).SetDelay(0.5f);
    }

    partial void OnBoosterContact(Collider other, ref bool handled)
    {
        if (!other.gameObject.TryGetComponent<Boost3DController>(out var pickUp)) return;
        handled = true;
        pickUp.OpenBoostUI();
    }

    partial void OnGameMachineContact(Collider other, ref bool handled)
    {
        if (!other.gameObject.TryGetComponent<AutomatController>(out var machine) || machine.currentStock <= 0) return;
        handled = true;
        hittedAutomatController = machine;
    }

    partial void OnGameMachineExit(Collider other)
    {
        if (other.gameObject.TryGetComponent<AutomatController>(out _)) hittedAutomatController = null;
    }

    // One pack a frame, and a save after every frame that brought money in.
    partial void AfterFrame()
    {
        var machine = hittedAutomatController;
        if (machine is null) return;
        if (machine == null)
        {
            hittedAutomatController = null;
            return;
        }
        int amount = machine.GetMoney();
        if (amount <= 0)
        {
            hittedAutomatController = null;
            return;
        }
        SetMoney(amount);
        var level = Level;
        if (level is not null)
        {
            level.PlayFeedbacks(level.moneyPickFeedbacks);
            level.ReachMoney(amount, false);
        }
        Context.Data?.SaveGame();
    }
}
