namespace SoleStreet.Game;

public sealed partial class LevelController
{
    /// <summary>The spawn token: the one building that takes it this frame may run its customer check.</summary>
    public bool spawnUser = true;
}
