using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The HUD: balances, reward bursts and the mission panel.</summary>
public sealed partial class LevelUIV2Controller : Behaviour
{
    /// <summary>Diamond balance the running count-up ends at.</summary>
    public int tempDiamond;

    public void Init()
    {
        SetMoney();
        SetDiamond();
        tempDiamond = GameDataController.Instance?.ZoneData.Diamonds ?? 0;
    }

    public void SetMoney() => ShowBalance(Balance.Money);
    public void SetDiamond() => ShowBalance(Balance.Diamond);
    public void SetKey() => ShowBalance(Balance.Key);

    internal enum Balance { Money, Diamond, Key }

    partial void ShowBalance(Balance which);
}
