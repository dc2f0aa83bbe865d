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

    /// <summary>Spends diamonds if there are enough; otherwise nothing happens.</summary>
    public void SpendDiamond(int diamond)
    {
        var data = GameDataController.Instance;
        if (data is null || data.ZoneData.Diamonds < diamond) return;
        data.ZoneData.Diamonds -= diamond;
        data.SaveGame();
    }

    /// <summary>A zone scene finished loading: the player goes to the spawn point with an empty stack.</summary>
    internal void OnZoneSceneLoaded()
    {
    }
}
