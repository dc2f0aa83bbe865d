using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The per-game hub: currencies, play switch, zone counters, shared feedback and helpers.</summary>
public sealed partial class LevelController : Behaviour
{
    public static LevelController? instance
    {
        get => PerEngine<LevelController>.Value;
        private set => PerEngine<LevelController>.Value = value;
    }

    /// <summary>The shared remote settings; the defaults until the remote values are read.</summary>
    public static RemoteConfigSetting RemoteConfigSetting
    {
        get => PerEngine<RemoteConfigSetting>.Value ??= new RemoteConfigSetting();
        set => PerEngine<RemoteConfigSetting>.Value = value;
    }

    /// <summary>The player (authored).</summary>
    public PlayerController? playerController;

    /// <summary>Play runs: the player may move and act.</summary>
    public bool playing;

    /// <summary>The world map is open.</summary>
    public bool worldMapStatus;

    public BoolEvent OnToggleGame = new();

    public WorldMapController? worldMapController;

    public bool _playing => playing;
    public bool WorldMapStatus => worldMapStatus;
    public WorldMapController? WorldMapController => worldMapController;

    public void StartGame() => playing = true;

    /// <summary>Pauses or resumes the whole game (windows, ads, guidance and close-up cameras use it).</summary>
    public void ToggleGameStatus(bool toggle)
    {
        playing = toggle;
        if (!toggle) playerController?.ResetPlayer();
        OnToggleGame.Invoke(toggle);
    }

    public void ToggleMapStatus(bool toggle)
    {
        worldMapStatus = toggle;
        if (!toggle) playerController?.ResetPlayer();
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>A zone scene finished loading: the player goes to the spawn point with an empty stack.</summary>
    internal void OnZoneSceneLoaded()
    {
    }
}
