using System.Globalization;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>The shared part of an upgrade row in the staff and vacuum windows: buy or ad button, "Max", level label and dots.</summary>
public static class UpgradeRowView
{
    public static readonly Color DotOn = Color.FromHex("#3BB273");
    public static readonly Color DotOff = Color.FromHex("#D9D4CC");

    /// <param name="buy">Its first child is the banknote mark, hidden at the last level.</param>
    public static void Show(Button? buy, Button? watchAd, Text? moneyText, Text? levelText, List<Image> dots, bool ad, bool atMax, int level)
    {
        buy?.gameObject.SetActive(!ad);
        watchAd?.gameObject.SetActive(ad);
        if (buy?.transform is { childCount: > 0 } bt) bt.GetChild(0).gameObject.SetActive(true);
        if (atMax)
        {
            buy?.gameObject.SetActive(true);
            watchAd?.gameObject.SetActive(false);
            if (moneyText is not null) moneyText.text = "Max";
            if (buy is not null)
            {
                LevelController.SetButtonUninteractable(buy, false);
                if (buy.transform.childCount > 0) buy.transform.GetChild(0).gameObject.SetActive(false);
            }
        }
        if (levelText is not null) levelText.text = "LV" + (level + 1).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < dots.Count; i++) dots[i].color = i <= level ? DotOn : DotOff;
    }
}
