using System.Numerics;

namespace SoleStreet.Game;

/// <summary>
/// One look at the screen, as a newcomer takes it in: what pop-up is up and where its buttons
/// are, where the guide leads, the prices readable on screen, the HUD balances, the customers,
/// shelves and money piles in view. Nothing off screen is in it. The lists are reused look to look.
/// </summary>
public sealed class GuidedView
{
    public enum PopupKind { Hint, Tooltip, Window }

    /// <summary>A pop-up on screen: its words, where a tap goes on, and its buttons.</summary>
    public sealed class Popup
    {
        public PopupKind Kind;
        /// <summary>Stands for "the same pop-up" between looks (the window or panel seen).</summary>
        public object Identity = "";
        public string Name = "";
        public string Text = "";
        /// <summary>Where a tap reads on (a hint's panel); a window's close button, none while it is greyed out.</summary>
        public Vector2? TapAt;
        /// <summary>The window's buttons a newcomer would take, in the order they would (an affordable buy, a claim, a card to choose).</summary>
        public readonly List<(string Label, Vector2 At)> Actions = [];
    }

    /// <summary>Something on screen the bot may walk to.</summary>
    public struct Thing
    {
        public object Identity;
        /// <summary>Where to stand for it (a pad's middle, a shelf's pick square, a customer).</summary>
        public Vector3 Point;
        /// <summary>A price read off a pad, a customer's wanted icon, a shelf's product icon.</summary>
        public int Amount;
        public object? Icon;
        /// <summary>Keys a pad's key row asks for (0 when it shows none).</summary>
        public int Keys;
        public string Label;
    }

    /// <summary>A zone with a player is on screen.</summary>
    public bool Ready;
    public bool AdShowing;
    /// <summary>The game stands still (a hint or window holds the player).</summary>
    public bool Paused;
    public Popup? Shown;
    public Vector2? ClaimButton;
    /// <summary>The HUD's money and keys, as read off their labels (−1 when unreadable).</summary>
    public int Money = -1;
    public int Keys = -1;
    public int Diamonds = -1;
    public Vector3 Player;
    /// <summary>Where the guide leads (the arrow's target, the trail's end), or none.</summary>
    public Thing? Guide;
    public readonly List<Thing> Prices = [];
    public readonly List<Thing> Customers = [];
    public readonly List<Thing> Shelves = [];
    public readonly List<Vector3> Piles = [];
    public readonly List<Vector3> FloorKeys = [];
    /// <summary>The icons of the products in the player's hands.</summary>
    public readonly List<object> Carried = [];

    public void Clear()
    {
        Ready = AdShowing = Paused = false;
        Shown = null;
        ClaimButton = null;
        Money = Keys = Diamonds = -1;
        Guide = null;
        Prices.Clear();
        Customers.Clear();
        Shelves.Clear();
        Piles.Clear();
        FloorKeys.Clear();
        Carried.Clear();
    }
}

/// <summary>What the guided bot sees the screen with; tests give it a screen of their own.</summary>
public interface IGuidedEyes
{
    /// <summary>Fills <paramref name="view"/> with what the screen shows now.</summary>
    void Look(GuidedView view);

    /// <summary>The pad seen earlier now shows bought (its price gone, the thing standing there).</summary>
    bool LooksBought(object pad);

    /// <summary>The screen direction of a step on the floor from <paramref name="from"/> to <paramref name="to"/>.</summary>
    Vector2 ScreenDirection(Vector3 from, Vector3 to);
}
