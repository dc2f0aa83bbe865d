using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>One per zone scene: the customer templates and the zone's player.</summary>
public sealed class GameBrain : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    /// <summary>Customer templates the buildings spawn (authored).</summary>
    public List<GameObject> characters = [];

    public PlayerController? player;

    private static readonly PerEngine<GameBrain> instanceSlot = new();

    public static GameBrain? Instance
    {
        get => instanceSlot.Value;
        private set => instanceSlot.Value = value;
    }

    protected override void Start()
    {
        Instance = this;
        Context.Level?.levelUIController?.Init();
        player = FindObjectOfType<PlayerController>(true);
    }
}
