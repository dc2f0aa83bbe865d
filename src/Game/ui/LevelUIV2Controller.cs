using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>The HUD: balances, reward bursts and the mission panel.</summary>
public sealed partial class LevelUIV2Controller : Behaviour
{
    /// <summary>The mission panel.</summary>
    public GameObject? missionProgressUI;
    public GameObject? _missionProgressUI => missionProgressUI;

    public Text? moneyText;
    public Text? diamondText;
    public Text? keyText;

    /// <summary>Diamond balance the running count-up ends at.</summary>
    public int tempDiamond;

    public void Init()
    {
        SetMoney();
        SetDiamond();
        // The key balance is per zone too: a zone change must not leave the last zone's showing.
        SetKey();
        tempDiamond = GameDataController.Instance?.ZoneData.Diamonds ?? 0;
    }

    public void SetMoney() => ShowBalance(Balance.Money);
    public void SetDiamond() => ShowBalance(Balance.Diamond);
    public void SetKey() => ShowBalance(Balance.Key);

    internal enum Balance { Money, Diamond, Key }

    private void ShowBalance(Balance which)
    {
        var zone = GameDataController.Instance?.ZoneData;
        if (zone is null) return;
        var (label, amount) = which switch
        {
            Balance.Money => (moneyText, zone.Coins),
            Balance.Diamond => (diamondText, zone.Diamonds),
            _ => (keyText, zone.Keys),
        };
        if (label is null) return;
        label.text = LevelController.GetMoneyStr(amount);
        if (label.transform.parent is RectTransform parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
    }
}
