using System.Globalization;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

public sealed partial class LevelController
{
    /// <summary>The combo label ("Perfect!"): its object and text.</summary>
    [Wired] public GameObject? ComboUI;
    [Wired] public Text? comboText;
    public float comboFadeTimer = 2f;
    public float comboTimer;

    /// <summary>The walk hint shown until the first drag.</summary>
    public GameObject? walkTutorial;
    public float walkTimer;

    /// <summary>The combo label's running fade-out.</summary>
    private Tween? t;

    public GameObject? _walkTutorial => walkTutorial;

    /// <summary>Shows the combo label; repeating the same text while it fades shows it once.</summary>
    public void ToggleCombo(string text)
    {
        if (comboText is null || ComboUI is null) return;
        // Once the label has faded and hidden, the same text may show again.
        if (comboText.text == text && t is not null && ComboUI.activeSelf) return;
        if (t is not null && t.IsActive() && !t.IsComplete()) return;
        comboText.text = text;
        comboTimer = 0f;
        comboText.KillTweens();
        comboText.RewindTweens();
        ComboUI.transform.KillTweens();
        ComboUI.transform.RewindTweens();
        comboText.TweenFade(1f, 0.01f);
        ComboUI.SetActive(true);
        ComboUI.transform.TweenPunchScale(new System.Numerics.Vector3(0.3f), 0.3f, 10, 1f);
        t = comboText.TweenFade(0f, comboFadeTimer);
    }

    private void UpdateHints()
    {
        var data = Context.Data;
        if (walkTutorial is not null && walkTutorial.activeSelf && playing && (playerController?.playing ?? false))
        {
            walkTimer += Time.deltaTime;
            if (walkTimer > 0.5f && Input.GetMouseButton(0))
            {
                walkTutorial.SetActive(false);
                if (data is not null)
                {
                    data.GameData.walkTutorial = true;
                    data.SaveGame();
                }
            }
        }
        if (ComboUI is not null && ComboUI.activeSelf)
        {
            comboTimer += Time.deltaTime;
            if (comboTimer > comboFadeTimer - 0.5f) ComboUI.SetActive(false);
        }
    }

    /// <summary>The one formatter of prices and balances: 999, 1.23k, 1.50m, 2b, in the player's culture.</summary>
    public static string GetMoneyStr(float money) => GetMoneyStr(money, CultureInfo.CurrentCulture);

    public static string GetMoneyStr(float money, CultureInfo culture) => GetMoneyStr(money, culture, null);

    /// <summary>
    /// The balance text, or <paramref name="current"/> itself when it already reads so: the label
    /// is written on every credit, and above a thousand most credits leave its text as it was.
    /// </summary>
    public static string GetMoneyStr(float money, CultureInfo culture, string? current)
    {
        Span<char> buffer = stackalloc char[64];
        if (!TryFormatMoney(money, culture, buffer, out int length)) return FormatMoney(money, culture);
        var text = buffer[..length];
        if (current is not null && text.SequenceEqual(current.AsSpan())) return current;
        return new string(text);
    }

    private static bool TryFormatMoney(float money, CultureInfo culture, Span<char> into, out int length)
    {
        double m = money;
        if (m > 1_000_000_000d) return TryShortMoney(Math.Floor(m / 10_000_000d) / 100d, 'b', culture, into, out length);
        if (m > 1_000_000d) return TryShortMoney(Math.Floor(m / 10_000d) / 100d, 'm', culture, into, out length);
        if (m >= 1_000d) return TryShortMoney(Math.Floor(m / 10d) / 100d, 'k', culture, into, out length);
        return money.TryFormat(into, out length, default, culture);
    }

    private static bool TryShortMoney(double value, char suffix, CultureInfo culture, Span<char> into, out int length)
    {
        if (!value.TryFormat(into, out length, "0.00", culture) || length >= into.Length) return false;
        // Only a whole value drops its fraction ("1.00k" → "1k"; "1.50m" stays).
        var s = into[..length];
        if (s.EndsWith(".00", StringComparison.Ordinal) || s.EndsWith(",00", StringComparison.Ordinal)) length -= 3;
        into[length++] = suffix;
        return true;
    }

    // The plain path, for a value too long for the buffer.
    internal static string FormatMoney(float money, CultureInfo culture)
    {
        double m = money;
        if (m > 1_000_000_000d) return ShortMoney(Math.Floor(m / 10_000_000d) / 100d, "b", culture);
        if (m > 1_000_000d) return ShortMoney(Math.Floor(m / 10_000d) / 100d, "m", culture);
        if (m >= 1_000d) return ShortMoney(Math.Floor(m / 10d) / 100d, "k", culture);
        return money.ToString(culture);
    }

    private static string ShortMoney(double value, string suffix, CultureInfo culture)
    {
        var s = value.ToString("0.00", culture);
        if (s.EndsWith(".00", StringComparison.Ordinal) || s.EndsWith(",00", StringComparison.Ordinal))
            return string.Concat(s.AsSpan(0, s.Length - 3), suffix);
        return s + suffix;
    }

    /// <summary>Makes a button clickable; with <paramref name="showText"/> its direct children go fully opaque.</summary>
    public static void SetButtonInteractable(Button b, bool showText)
    {
        b.interactable = true;
        if (showText) SetChildAlpha(b, 1f);
    }

    /// <summary>Dims a button's direct children to 0.4 (with <paramref name="hideText"/>) and disables it.</summary>
    public static void SetButtonUninteractable(Button b, bool hideText)
    {
        if (hideText) SetChildAlpha(b, 0.4f);
        b.interactable = false;
    }

    private static void SetChildAlpha(Button b, float alpha)
    {
        foreach (var child in b.transform.Children)
        {
            foreach (var g in child.gameObject.GetComponents<Graphic>())
                if (g is Image or Text) g.color = g.color.WithAlpha(alpha);
        }
    }

    /// <summary>Rebuilds every active layout group under <paramref name="root"/> at once.</summary>
    public static void RefreshLayoutGroupsImmediateAndRecursive(GameObject root)
    {
        foreach (var group in root.GetComponentsInChildren<LayoutGroup>())
            if (group.transform is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }

    protected override void Start()
    {
        if (EventSystem.current is null)
        {
            var es = new GameObject("EventSystem");
            es.AddComponent<EventSystem>();
            es.AddComponent<StandaloneInputModule>();
        }
        StartCoroutine(CheckWelcomeBackReward());
    }

    /// <summary>The welcome-back window; the check fills in its prize before showing it.</summary>
    [Wired] public GameObject? welcomeBackUI;

    /// <summary>Decides when play begins; returning players may be offered a welcome-back reward first.</summary>
    public IEnumerator<Wait> CheckWelcomeBackReward()
    {
        yield return Wait.NextFrame;
        var ui = welcomeBackUI?.GetComponent<WelcomeBackUIController>();
        var data = Context.Data;
        if (ui is null || data is null)
        {
            StartGame();
            yield break;
        }
        ui.prize = WelcomeBackUIController.PrizeFor(Time.Now - data.GameData.LastPlayDate);
        if (ui.prize < 2)
        {
            StartGame();
            yield break;
        }
        if (!RewardedReady())
        {
            // The ×3 claim must be servable, so the offer waits for an ad that comes in late.
            StartGame();
            yield return Wait.Seconds(3f);
            yield return Wait.Until(() => playing && (playerController?.playing ?? true));
            if (!RewardedReady()) yield break;
        }
        playing = true;
        welcomeBackUI!.SetActive(true);
        playerController?.ToggleStatus(false);
    }

    private bool RewardedReady()
    {
        var ads = ServiceHub.Current.Ads;
        return _adController is not null && ads.IsInitialized && ads.IsReady(AdKind.Rewarded);
    }
}

public sealed partial class LevelController
{
    /// <summary>Looks at <paramref name="focusWhenUnlock"/> through its camera for a few seconds, showing a UI object meanwhile.</summary>
    public IEnumerator<Wait> ActivateFocusCam(VirtualCamera focusWhenUnlock, GameObject? uiWhenUnlocks)
    {
        ToggleGameStatus(false);
        focusWhenUnlock.gameObject.SetActive(true);
        focusWhenUnlock.enabled = true;
        focusWhenUnlock.Priority = (mainCam?.Priority ?? 0) + 1;
        yield return Wait.Seconds(1f);
        uiWhenUnlocks?.SetActive(true);
        yield return Wait.Seconds(3f);
        if (mainCam is not null) mainCam.Priority = focusWhenUnlock.Priority + 2;
        yield return Wait.Seconds(0.3f);
        ToggleGameStatus(true);
        yield return Wait.Seconds(0.7f);
        uiWhenUnlocks?.SetActive(false);
        yield return Wait.Seconds(0.5f);
        focusWhenUnlock.gameObject.SetActive(false);
    }
}
