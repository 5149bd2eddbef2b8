using System.Globalization;
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;

namespace Vorda.App;

/// <summary>
/// A scene of the widgets at work, shown until the game's own scenes take over: rich text, a text
/// field, a turning and a mirrored panel, a turning cube from the 3D pass in a render target,
/// fills and tweens, a button, and a list of 200 rows in a scroll view.
/// </summary>
internal static class WidgetsScene
{
    public const string Name = "Widgets";
    private const int Rows = 200;

    private static readonly Color Panel = new(0.2f, 0.23f, 0.34f);
    private static readonly Color Accent = new(0.98f, 0.75f, 0.2f);

    public static void Build()
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        var bg = SceneObject.CreateUi("Background", canvas);
        bg.RectTransform.Stretch();
        bg.AddComponent<Image>().Color = new Color(0.12f, 0.14f, 0.22f);

        // Everything but the list stands in one column: the whole width in portrait, the left half
        // in landscape, where the list takes the right half.
        var column = SceneObject.CreateUi("Column", canvas);
        column.RectTransform.Stretch();
        var title = Top("Title", column, 0, 70, new Vector2(1000, 120)).AddComponent<Label>();
        title.Text = "<b>Vorda AR</b><br><size=36><color=#9fb4ff>widgets at work</color></size>";
        title.FontSize = 64;

        BuildSearch(column);
        BuildTurnedRow(column);
        BuildMeters(column);
        var list = BuildList(canvas);
        var arrange = canvas.AddComponent<Arrange>();
        arrange.Column = column.RectTransform;
        arrange.List = list.SceneObject.RectTransform;
    }

    private static void BuildSearch(SceneObject canvas)
    {
        var box = Top("Search", canvas, 0, 200, new Vector2(940, 96));
        var face = box.AddComponent<Image>();
        face.Color = new Color(0.93f, 0.94f, 0.97f);
        face.CornerRadius = 24;
        var field = box.AddComponent<TextField>();
        field.Placeholder = "Type here…";
        field.FontSize = 40;
        field.Inset = 28;
        field.CharacterLimit = 40;
    }

    /// <summary>A panel that turns all the time, the same panel mirrored, and the slot for the stage's picture.</summary>
    private static void BuildTurnedRow(SceneObject canvas)
    {
        var turning = Card(canvas, "Turning", -330, "Turned");
        turning.AddComponent<Spin>().DegreesPerSecond = 30;

        var mirrored = Card(canvas, "Mirrored", 0, "Mirror");
        mirrored.RectTransform.LocalScale = new Vector3(-1, 1, 1);

        // The 3D pass draws a turning cube into a render target that this slot shows.
        var slot = Top("StageSlot", canvas, 330, 430, new Vector2(260, 260));
        TurningCubeWidget.Add(slot, Vector2.Zero, 244);

        Caption(canvas, -330, "turning");
        Caption(canvas, 0, "mirrored");
        Caption(canvas, 330, "stage");
    }

    /// <summary>A rounded panel with a corner badge and a caption, so a turn or a mirror is plain to see.</summary>
    private static SceneObject Card(SceneObject canvas, string name, float x, string text)
    {
        var card = Top(name, canvas, x, 430, new Vector2(260, 260));
        var face = card.AddComponent<Image>();
        face.Color = Panel;
        face.CornerRadius = 28;
        var badge = SceneObject.CreateUi("Badge", card);
        badge.RectTransform.Place(new Vector2(0, 1), new Vector2(18, -18), new Vector2(70, 70));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Color = Accent;
        badgeImage.CornerRadius = 12;
        // A picture too, so a turned texture is seen as well as turned shapes and text.
        if (card.Runtime.Content.LoadSprite("icon_small") is { } icon)
        {
            var picture = SceneObject.CreateUi("Icon", card);
            picture.RectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(80, 80));
            picture.AddComponent<Image>().Sprite = icon;
        }
        var label = SceneObject.CreateUi("Text", card);
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(240, 80));
        var l = label.AddComponent<Label>();
        l.Text = "<b>" + text + "</b> »";
        l.FontSize = 40;
        return card;
    }

    private static void Caption(SceneObject canvas, float x, string text)
    {
        var label = Top("Caption", canvas, x, 590, new Vector2(300, 50)).AddComponent<Label>();
        label.Text = text;
        label.FontSize = 32;
        label.Color = new Color(0.62f, 0.7f, 1f);
    }

    private static void BuildMeters(SceneObject canvas)
    {
        var ring = Top("Ring", canvas, -380, 720, new Vector2(150, 150));
        var fill = ring.AddComponent<Image>();
        fill.Color = Accent;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 0;
        fill.FillTo(1, 3).SetEase(Ease.InOutSine);

        var bar = Top("Bar", canvas, 90, 680, new Vector2(620, 30));
        bar.AddComponent<Image>().Color = new Color(1, 1, 1, 0.15f);
        var barImage = Fill("Fill", bar).AddComponent<Image>();
        barImage.Color = new Color(0.3f, 0.85f, 0.55f);
        barImage.Type = ImageType.Filled;
        barImage.FillAmount = 0;
        barImage.FillTo(1, 2);

        var counter = Top("Counter", canvas, -60, 760, new Vector2(320, 80)).AddComponent<Label>();
        counter.FontSize = 56;
        var value = 0;
        Tweens.To(() => value, v => { value = v; counter.Text = v.ToString("N0", CultureInfo.InvariantCulture); }, 8000, 2);

        var button = Top("Button", canvas, 250, 760, new Vector2(300, 96));
        var face = button.AddComponent<Image>();
        face.Color = new Color(0.35f, 0.45f, 0.95f);
        face.CornerRadius = 30;
        var press = button.AddComponent<Button>();
        var caption = Fill("Caption", button).AddComponent<Label>();
        caption.Text = "Tap me";
        caption.FontSize = 44;
        var taps = 0;
        press.Clicked += () => caption.Text = "Tapped " + (++taps).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>200 rows copied from one template into a scroll view with a bar; each row's button answers on its own.</summary>
    private static ScrollRect BuildList(SceneObject canvas)
    {
        var scroll = ScrollRect.Create(canvas, "List");
        scroll.SceneObject.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.18f);
        var rows = scroll.Content!.SceneObject.AddComponent<VerticalLayoutGroup>();
        rows.Padding = new Padding(14, 44, 14, 14);
        rows.Spacing = 10;
        rows.FitContent = true;
        scroll.AddVerticalScrollbar(24, new Color(1, 1, 1, 0.08f), new Color(1, 1, 1, 0.45f));

        var template = Row(canvas);
        for (var i = 0; i < Rows; i++)
        {
            var row = Templates.Copy(template, scroll.Content.SceneObject);
            var n = (i + 1).ToString("000", CultureInfo.InvariantCulture);
            var label = row.FindChild("Text")!.GetComponent<Label>()!;
            label.Text = "<b>Card " + n + "</b>  <color=#9fb4ff>row of the list</color>";
            if (i % 2 == 1) row.GetComponent<Image>()!.Color = new Color(0.24f, 0.27f, 0.4f);
            var open = row.FindChild("Open")!;
            var openLabel = open.FindChild("Caption")!.GetComponent<Label>()!;
            open.GetComponent<Button>()!.Clicked += () => openLabel.Text = "Opened";
        }
        template.Destroy();
        return scroll;
    }

    private static SceneObject Row(SceneObject canvas)
    {
        var row = SceneObject.CreateUi("Row", canvas);
        row.RectTransform.SizeDelta = new Vector2(0, 110);
        var face = row.AddComponent<Image>();
        face.Color = Panel;
        face.CornerRadius = 18;
        var text = SceneObject.CreateUi("Text", row);
        text.RectTransform.Stretch(left: 30, right: 240);
        var label = text.AddComponent<Label>();
        label.FontSize = 40;
        label.Alignment = TextAlign.MiddleLeft;
        var open = SceneObject.CreateUi("Open", row);
        open.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(190, 76));
        var openFace = open.AddComponent<Image>();
        openFace.Color = new Color(0.35f, 0.45f, 0.95f);
        openFace.CornerRadius = 20;
        open.AddComponent<Button>();
        var caption = Fill("Caption", open).AddComponent<Label>();
        caption.Text = "Open";
        caption.FontSize = 36;
        return row;
    }

    /// <summary>A fixed-size box, its centre <paramref name="fromTop"/> units below the top edge and <paramref name="x"/> from the middle.</summary>
    private static SceneObject Top(string name, SceneObject parent, float x, float fromTop, Vector2 size)
    {
        var o = SceneObject.CreateUi(name, parent);
        var rt = o.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, -fromTop);
        rt.SizeDelta = size;
        return o;
    }

    private static SceneObject Fill(string name, SceneObject parent)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.RectTransform.Stretch();
        return o;
    }

    /// <summary>Puts the list below the column in portrait and beside it in landscape, following a resized window.</summary>
    private sealed class Arrange : Component
    {
        private bool? _landscape;

        public RectTransform? Column { get; set; }
        public RectTransform? List { get; set; }

        protected override void OnUpdate()
        {
            var canvas = SceneObject.Runtime.Ui.CanvasRect;
            var landscape = canvas.Width > canvas.Height;
            if (landscape == _landscape || Column is null || List is null) return;
            _landscape = landscape;
            if (landscape)
            {
                Column.Stretch();
                Column.AnchorMax = new Vector2(0.5f, 1);
                List.Stretch(left: 20, bottom: 40, right: 50, top: 40);
                List.AnchorMin = new Vector2(0.5f, 0);
            }
            else
            {
                Column.Stretch();
                List.Stretch(left: 50, bottom: 40, right: 50, top: 860);
            }
        }
    }

    /// <summary>Turns its rectangle at a steady rate of game time, like a camera picture that follows the device.</summary>
    private sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; }

        protected override void OnUpdate() =>
            SceneObject.RectTransform.Angle = (float)(SceneObject.Runtime.Time.GameTime * DegreesPerSecond % 360);
    }
}
