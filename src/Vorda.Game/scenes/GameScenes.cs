using Vorda.Engine.Scenes;

namespace Vorda.Game.Scenes;

/// <summary>The game's scenes by name. The executable registers them, then loads <see cref="Boot"/>.</summary>
public static class GameScenes
{
    public const string Boot = BootScene.Name;
    public const string Gameplay = "1.Gameplay";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(new DelegateSceneBuilder(Boot, BootScene.Build));
        scenes.Register(new DelegateSceneBuilder(Gameplay, GameplayScene.Build));
    }
}
