using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Content;

/// <summary>The real game booted headless into a zone, as a player who opened it, past the welcome hints.</summary>
internal sealed class ZoneBoot : IDisposable
{
    public GameTestWorld W { get; } = new();
    public ScriptedInput Input { get; } = new();

    /// <param name="bot">The bot plays instead of scripted input (it clicks through hints itself).</param>
    /// <param name="zones">The zones on the map, the shipped list by default.</param>
    public ZoneBoot(int zone, bool bot = false, Action<GameTestWorld>? before = null, IReadOnlyList<ZoneDefinition>? zones = null)
    {
        W.Services.Saves.Save("GameData.save", new SoleStreet.Game.Models.GameData
        {
            unlockedZoneIndex = zone,
            MainOnboardingCompleted = true, FirstBuildingOnboardingCompleted = true, Main2OnboardingCompleted = true,
            MachineOnboardingCompleted = true, ShelfOnBoardingCompleted = true, HoopOnboardingCompleted = true,
        });
        before?.Invoke(W);
        W.Engine.InputSource = bot ? new AutoplayBot(W.Engine) : Input;
        GameScenes.Boot(W.Engine, zones);
        using (Log.Capture(out _)) W.Seconds(4f);
        if (bot) return;
        W.ClickUntilPlaying(Input);
    }

    public UnlockableController[] All => ParentUnlocklable.Instance!.GetComponentsInChildren<UnlockableController>(true);

    public T Find<T>(string id) where T : UnlockableController => All.OfType<T>().Single(u => u.objectId == id);

    public void Dispose() => W.Dispose();
}
