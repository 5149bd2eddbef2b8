using Vorda.Engine.Scenes;

namespace Vorda.App;

/// <summary>The scenes the program knows and the one it opens first.</summary>
internal static class Scenes
{
    public const string First = WidgetsScene.Name;

    public static void Register(SceneManager scenes) => scenes.Register(new DelegateSceneBuilder(WidgetsScene.Name, WidgetsScene.Build));
}
