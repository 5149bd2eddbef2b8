using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Ui;

namespace Vorda.Game.Scenes;

/// <summary>The building blocks of the main scene's layout: labels, buttons and popup panels.</summary>
internal static class SceneWidgets
{
    public const float CloseSize = 110;

    public static Label Text(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color? color = null)
    {
        var label = UiLayout.Box(name, parent, anchor, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        if (color is { } c) label.Color = c;
        return label;
    }

    public static Image Rounded(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var image = UiLayout.Box(name, parent, anchor, position, size).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>
    /// A control: a rounded face, the click wrapper (before the engine button, so it takes the
    /// click), the engine button for the pressed and disabled looks, a hover light and a caption.
    /// </summary>
    public static XButton Button(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color face, float fontSize = 50, float radius = 36)
    {
        var obj = UiLayout.Box(name, parent, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Color = face;
        image.CornerRadius = radius;
        var button = obj.AddComponent<XButton>();
        var engine = obj.AddComponent<Engine.Ui.Button>();
        engine.TargetGraphic = image;

        var hover = UiLayout.Fill("Hover", obj).AddComponent<Image>();
        hover.Color = Palette.Hover;
        hover.CornerRadius = radius;
        hover.RaycastTarget = false;
        hover.Enabled = false;

        var label = UiLayout.Fill("Caption", obj, inset: 8).AddComponent<Label>();
        label.FontSize = fontSize;
        label.Style = FontStyle.Bold;
        label.Wrap = false;

        button.optImage = image;
        button.optButton = engine;
        button.optText = label;
        button.optHover = hover;
        button.Text = caption;
        return button;
    }

    /// <summary>
    /// A popup: a dimmed full-area backdrop that takes the taps meant for what is behind, and a
    /// centred panel with a title, a body and a close control in its corner.
    /// </summary>
    public static PopupParts Popup(string name, SceneObject area, string title, string body, float height = 760)
    {
        var root = UiLayout.Fill(name, area);
        var dim = UiLayout.Fill("Dim", root).AddComponent<Image>();
        dim.Color = Palette.Dim;

        var edge = Rounded("Panel", root, UiLayout.Centre, Vector2.Zero, new Vector2(920, height), Palette.PanelEdge, 52);
        var fit = edge.AddComponent<FitInside>();
        fit.Size = new Vector2(920, height);
        fit.Margin = new Vector2(20, NoticePlace.PopupMargin);
        var panel = Rounded("Face", edge.SceneObject, UiLayout.Centre, Vector2.Zero, new Vector2(912, height - 8), Palette.Panel, 48);
        var face = panel.SceneObject;
        // Centred on the panel and as wide as the close control's clearance allows on both sides.
        const float clear = 24 + CloseSize + 20;
        var titleLabel = Text("Title", face, UiLayout.Top, new Vector2(0, -40), new Vector2(912 - 2 * clear, 110), "<b>" + title + "</b>", 56);
        titleLabel.Wrap = false;
        var bodyLabel = Text("Body", face, UiLayout.Top, new Vector2(0, -165), new Vector2(800, 150), body, 44, Palette.Soft);
        bodyLabel.Alignment = TextAlign.UpperCenter;
        var close = Button("Close", face, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(CloseSize, CloseSize), "\u00d7", Palette.Secondary, 72, CloseSize / 2);
        Modal(root, close);
        root.SetActive(false);
        return new PopupParts(root, face, titleLabel, bodyLabel, close);
    }

    /// <summary>
    /// A popup's keyboard behaviour: while it is open the keyboard stays inside it, and Escape
    /// does what its close control does. Callers name the control that takes the focus first.
    /// </summary>
    public static void Modal(SceneObject root, XButton close)
    {
        root.AddComponent<FocusScope>();
        root.AddComponent<Closable>().close = close.Click;
    }

    /// <summary>The control a popup's keyboard focus starts on.</summary>
    public static void FocusFirst(SceneObject root, IFocusable control) => root.GetComponent<FocusScope>()!.Default = control;

    /// <summary>
    /// Bold text on a rounded plate that fades with it (notices, captions); empty until shown, and
    /// it lets taps through to what lies beneath.
    /// </summary>
    public static Label PlateLabel(SceneObject obj, Color plate, float fontSize)
    {
        var backing = obj.AddComponent<LabelBacking>();
        backing.Color = plate;
        var label = obj.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Style = FontStyle.Bold;
        label.Text = "";
        label.RaycastTarget = false;
        backing.Label = label;
        return label;
    }

    /// <summary>A coin: a gold disc with a deeper rim.</summary>
    public static void Coin(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var rim = Rounded("Coin", parent, anchor, position, new Vector2(size, size), Palette.GoldDeep, size / 2);
        rim.RaycastTarget = false;
        var face = Rounded("Face", rim.SceneObject, UiLayout.Centre, Vector2.Zero, new Vector2(size * 0.78f, size * 0.78f), Palette.Gold, size * 0.39f);
        face.RaycastTarget = false;
    }
}

internal sealed record PopupParts(SceneObject Root, SceneObject Face, Label Title, Label Body, XButton Close);
