using Vorda.Engine.Scenes;
using Vorda.Game.Scenes;

namespace Vorda.App;

/// <summary>The scenes the program knows and the one it opens first.</summary>
internal static class Scenes
{
    public const string First = GameScenes.Boot;

    public static void Register(SceneManager scenes)
    {
        GameScenes.Register(scenes);
        // A showcase of the runtime's widgets for developers and the window tests (--scene Widgets).
        scenes.Register(new DelegateSceneBuilder(WidgetsScene.Name, WidgetsScene.Build));
        scenes.Register(new DelegateSceneBuilder(Game.Ui.Calculator.CalculatorPreview.Name, Game.Ui.Calculator.CalculatorPreview.Build));
        scenes.Register(new StageScene()); // the monster stage on its own (--scene Stage)
    }
}
