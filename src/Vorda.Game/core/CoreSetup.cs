using Vorda.Engine.Core;

namespace Vorda.Game.Core;

/// <summary>Creates the persistent managers of the application core.</summary>
public static class CoreSetup
{
    /// <summary>The profile store and the play-time counter; the boot scene calls this before its boot component exists.</summary>
    public static void CreateManagers()
    {
        new SceneObject(nameof(GameModel)).AddComponent<GameModel>();
        new SceneObject(nameof(GameManager)).AddComponent<GameManager>();
    }
}
