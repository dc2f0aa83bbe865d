using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Authored texts next to a pay-zone, and a buy operation for authored buttons.</summary>
public sealed class UnlockableDescriptionController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public string title = "";
    public Sprite? buyIcon;
    public string buyTitle = "";
    public string buySubTitle = "";
    public string upgradeTitle = "";
    public string upgradeSubtitle = "";
    public UnlockableController? unlockableController;

    public int price => unlockableController?.unlockPrice ?? 0;

    protected override void Start() => unlockableController = GetComponent<UnlockableController>();

    /// <summary>Pays the price, then unlocks; with too little money nothing happens.</summary>
    public void Unlock()
    {
        var u = unlockableController;
        var level = Context.Level;
        var data = Context.Data;
        if (u is null || level is null || data is null || u.IsUnlocked) return;
        if (data.ZoneData.Coins < price) return;
        level.SpendMoney(price);
        u.Unlock(false, true);
    }
}
