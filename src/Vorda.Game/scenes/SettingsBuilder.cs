/*
 * Builds the settings popup on top of the shared popup frame and fills it with rows measured down
 * from the face's top left corner. Build creates the controls through small row helpers and hands
 * each one to the SettingsPanel component, which holds the references; nothing is looked up by
 * name. The gear is made last because its click handler captures the finished panel.
 */
using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Ui;
using Vorda.Game.Ui.Settings;
using static Vorda.Game.Scenes.SceneWidgets;

namespace Vorda.Game.Scenes;

/// <summary>The gear on the main screen's top bar and the settings popup it opens.</summary>
public static class SettingsBuilder
{
    public const string Name = "PopupSettings";
    public const float GearSize = 110;

    private const float Height = 1060;
    /// <summary>
    /// X positions from the face's left edge. LabelX is a left edge, the others are centres: the
    /// 90-wide down button at 545 spans 500 to 590, the 180-wide bar 605 to 785 and the up button
    /// 795 to 885, inside a face 912 wide.
    /// </summary>
    private const float LabelX = 60, SwitchX = 400, DownX = 545, BarX = 695, UpX = 840;

    /// <summary>The popup goes in the popup area; the gear on <paramref name="board"/>, placed for the window's shape.</summary>
    public static SettingsPanel Build(SceneObject popupArea, SceneObject board)
    {
        ArgumentNullException.ThrowIfNull(popupArea);
        ArgumentNullException.ThrowIfNull(board);
        var parts = Popup(Name, popupArea, "Settings", "", Height);
        // The shared frame comes with a body text under the title; it is empty here and would lie
        // where the first row goes.
        parts.Body.SceneObject.SetActive(false);
        var face = parts.Face;
        face.AddComponent<ArrowKeyGroup>();
        // Popup returns its root switched off, so the panel's fields can be filled below before
        // the popup is first shown.
        var panel = parts.Root.AddComponent<SettingsPanel>();

        // Rows are 140 apart; with controls 96 high that leaves 44 between them.
        Caption(face, "Music", 240);
        panel.btnMusic = Switch(face, "btnMusic", 240);
        (panel.btnMusicDown, panel.btnMusicUp, panel.imgMusicLevel, panel.txtMusicLevel) = Level(face, "Music", 240);
        Caption(face, "Sounds", 380);
        panel.btnSound = Switch(face, "btnSound", 380);
        (panel.btnSoundDown, panel.btnSoundUp, panel.imgSoundLevel, panel.txtSoundLevel) = Level(face, "Sound", 380);
        Caption(face, "Full screen", 520);
        panel.btnFullScreen = Switch(face, "btnFullScreen", 520);
        Caption(face, "Reduce motion", 660);
        panel.btnReduceMotion = Switch(face, "btnReduceMotion", 660);
        Text("Hint", face, UiLayout.Top, new Vector2(0, -730), new Vector2(820, 50), "Fewer particles in attacks.", 32, Palette.Soft);

        var noDevice = Text("txtNoDevice", face, UiLayout.Top, new Vector2(0, -830), new Vector2(820, 100), SettingsPanel.NoSoundDevice, 36, Palette.Gold);
        // Starts hidden; the panel gets the reference so that it can be shown later.
        noDevice.SceneObject.SetActive(false);
        panel.txtNoDevice = noDevice;
        panel.txtAbout = Text("txtAbout", face, UiLayout.Bottom, new Vector2(0, 50), new Vector2(820, 60), "", 34, Palette.Soft);
        // Relies on the FocusScope that Popup has already put on the root.
        FocusFirst(parts.Root, panel.btnMusic);

        // The zero position is only a start, since GearPlace does the placing.
        var gear = Button("BtnSettings", board, new Vector2(0, 1), Vector2.Zero, new Vector2(GearSize, GearSize), "\u2699", Palette.Pill, 72, GearSize / 2);
        gear.AddComponent<GearPlace>().Size = GearSize;
        gear.OnClicked += _ => panel.Show();
        return panel;
    }

    private static void Caption(SceneObject face, string text, float fromTop)
    {
        var label = Text("Caption", face, new Vector2(0, 1), new Vector2(LabelX, -fromTop), new Vector2(300, 80), "<b>" + text + "</b>", 44);
        label.RectTransform.Pivot = new Vector2(0, 0.5f);
        label.Alignment = TextAlign.MiddleLeft;
        // The box runs from 60 to 360, past the switch's left edge at 325, so it must not take
        // taps.
        label.RaycastTarget = false;
    }

    private static XButton Switch(SceneObject face, string name, float fromTop) =>
        Centred(Button(name, face, new Vector2(0, 1), new Vector2(SwitchX, -fromTop), new Vector2(150, 96), "", Palette.Secondary, 42, 48));

    /// <summary>A row's controls stand on the row's middle line at their x.</summary>
    private static T Centred<T>(T part) where T : Component
    {
        // With a centred pivot, controls of different heights line up on the same fromTop.
        part.SceneObject.RectTransform.Pivot = UiLayout.Centre;
        return part;
    }

    private static (XButton Down, XButton Up, Image Bar, Label Text) Level(SceneObject face, string name, float fromTop)
    {
        var down = Centred(Button("btn" + name + "Down", face, new Vector2(0, 1), new Vector2(DownX, -fromTop), new Vector2(90, 96), "\u2212", Palette.Secondary, 56, 30));
        var up = Centred(Button("btn" + name + "Up", face, new Vector2(0, 1), new Vector2(UpX, -fromTop), new Vector2(90, 96), "+", Palette.Secondary, 56, 30));
        var track = Centred(Rounded("Level", face, new Vector2(0, 1), new Vector2(BarX, -fromTop), new Vector2(180, 60), new Color(1, 1, 1, 0.12f), 30));
        track.RaycastTarget = false;
        var fill = Rounded("imgLevel", track.SceneObject, UiLayout.Centre, Vector2.Zero, new Vector2(180, 60), Palette.Accent, 30);
        // The fill is as large as its track and is revealed from the side, so its size stays fixed
        // at every level.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var text = Text("txtLevel", track.SceneObject, UiLayout.Centre, Vector2.Zero, new Vector2(180, 60), "", 36);
        text.Style = FontStyle.Bold;
        text.RaycastTarget = false;
        return (down, up, fill, text);
    }
}
