using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>The income building's helicopter: bought with diamonds, it opens the next zone.</summary>
public partial class HelicopterController : UnlockableController
{
    public int diamondCount;
    public GameObject? tooltipUI;
    public Text? tooltipText;
    public GameObject? materialFlowUI;
    public Sprite? diamondIcon;

    public HelicopterController() => currencyType = ObjectPresetController.CurrencyType.Diamond;

    protected override void Awake()
    {
        base.Awake();
        if (Level is { } level) level.DiamondsChanged += SetText;
    }

    protected override void OnDestroy()
    {
        if (Level is { } level) level.DiamondsChanged -= SetText;
        base.OnDestroy();
    }

    /// <summary>Sets the diamond price and refreshes the label.</summary>
    public void SetDiamond(int diamond)
    {
        diamondCount = diamond;
        unlockPrice = diamond;
        SetText();
    }

    /// <summary>"12/40": diamonds held over the price.</summary>
    public void SetText()
    {
        if (tooltipText is null) return;
        int have = Data?.ZoneData.Diamonds ?? 0;
        tooltipText.text = $"{have}/{diamondCount}";
    }
}
