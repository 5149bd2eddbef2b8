using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Ui;
using Vorda.Game.Scenes;
using static Vorda.Game.Scenes.SceneWidgets;

namespace Vorda.Game.Ui;

/// <summary>
/// "Quit Vorda AR?", asked when Escape finds nothing open. Quit (the focused control, so Enter
/// quits) and Escape end the program through the app's quit path; Stay, the close control and a
/// tap beside the panel put the question away. Built on first use, over every scene.
/// </summary>
public sealed class QuitConfirmation : SingletonComponent<QuitConfirmation>
{
    public const string Title = "Quit Vorda AR?";
    public const int CanvasSortOrder = 25000;

    public SceneObject? panel;
    public XButton? btnQuit;
    public XButton? btnStay;

    protected override bool KeepAcrossScenes => true;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>Shows the question, building it the first time.</summary>
    public static void Open()
    {
        var confirmation = Instance ?? Build();
        confirmation.panel?.SetActive(true);
    }

    public void Quit()
    {
        Log.Info("Quit confirmed.");
        Application.Quit();
    }

    public void Stay() => panel?.SetActive(false);

    private static QuitConfirmation Build()
    {
        var canvas = Canvas.Create("CanvasQuit", CanvasSortOrder).SceneObject;
        var confirmation = canvas.AddComponent<QuitConfirmation>();
        var parts = Popup("QuitPopup", canvas, Title, "", height: 420);
        parts.Body.SceneObject.SetActive(false);
        var quit = Button("BtnQuit", parts.Face, UiLayout.Bottom, new Vector2(-200, 60), new Vector2(360, 130), "Quit", Palette.Video);
        var stay = Button("BtnStay", parts.Face, UiLayout.Bottom, new Vector2(200, 60), new Vector2(360, 130), "Stay", Palette.Secondary);
        quit.OnClicked += _ => confirmation.Quit();
        stay.OnClicked += _ => confirmation.Stay();
        parts.Close.OnClicked += _ => confirmation.Stay();
        parts.Root.FindChild("Dim")!.AddComponent<TapOutside>().tapped = confirmation.Stay;
        parts.Face.AddComponent<ArrowKeyGroup>();
        parts.Root.GetComponent<FocusScope>()!.Default = quit;
        // Escape on the question itself is the answer "quit".
        parts.Root.GetComponent<Closable>()!.close = confirmation.Quit;
        confirmation.panel = parts.Root;
        confirmation.btnQuit = quit;
        confirmation.btnStay = stay;
        return confirmation;
    }
}
