using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Scenes;

namespace Vorda.Game.Ui.Calculator;

/// <summary>
/// Builds the calculator as one subtree that fills the board area it is given: two player
/// halves, the strip with the coin and the die between them, and the layout that turns them for
/// the table. It is built closed; <see cref="CaculatorPanel.InitPanel"/> opens it.
/// </summary>
public static class CalculatorBuilder
{
    /// <summary>
    /// One step button is made per entry, left to right, and the row's spacing is worked out from
    /// the length.
    /// </summary>
    public static readonly int[] StepValues = [50, 100, 500, 1000];

    private static readonly Color FirstTint = new(0.13f, 0.25f, 0.55f, 0.82f);
    private static readonly Color SecondTint = new(0.52f, 0.15f, 0.24f, 0.82f);
    private static readonly Color AddFace = new(0.2f, 0.6f, 0.38f);
    private static readonly Color MinusFace = new(0.78f, 0.28f, 0.3f);
    private static readonly Color Board = new(0.05f, 0.06f, 0.12f, 0.94f);
    private static readonly Color StripGround = new(0.04f, 0.05f, 0.1f, 0.9f);

    public static CaculatorPanel Build(SceneObject boardArea)
    {
        // A margin from the window's edges and the bars.
        var root = UiLayout.Fill("CaculatorPanel", boardArea, inset: 20);
        // Closed from the start, so the components wire themselves only once their fields are set.
        root.SetActive(false);
        var panel = root.AddComponent<CaculatorPanel>();
        var first = BuildPlayer(root, 1, FirstTint);
        var second = BuildPlayer(root, 2, SecondTint);
        var strip = BuildStrip(root, panel, out var chance);

        var layout = root.AddComponent<DuelLayout>();
        layout._first = first.SceneObject.RectTransform;
        layout._second = second.SceneObject.RectTransform;
        layout._strip = strip.RectTransform;
        layout._coin = chance._btnCoin!.SceneObject.RectTransform;
        layout._die = chance._btnDie!.SceneObject.RectTransform;
        layout._result = chance._txtResult!.SceneObject.RectTransform;

        panel._listPlayer.Add(first);
        panel._listPlayer.Add(second);
        return panel;
    }

    private static Player BuildPlayer(SceneObject parent, int id, Color tint)
    {
        var half = SceneObject.CreateUi("Player" + id, parent);
        var face = half.AddComponent<Image>();
        face.Color = tint;
        face.CornerRadius = 44;
        var player = half.AddComponent<Player>();
        player.IdUser = id;

        // Everything but the tinted face sits in a box of designed size that the layout fits to the half.
        var content = UiLayout.Box("Content", half, UiLayout.Centre, Vector2.Zero, PlayerLayout.WideDesign);
        var layout = content.AddComponent<PlayerLayout>();
        content.AddComponent<FitInside>().Margin = Vector2.Zero;

        var name = SceneWidgets.Text("_txtPlayerName", content, new Vector2(0, 1), new Vector2(40, -24), new Vector2(440, 84), "", 52);
        name.Alignment = TextAlign.MiddleLeft;
        name.Style = FontStyle.Bold;
        player._txtPlayerName = name;

        player._btnReset = SceneWidgets.Button("_btnReset", content, new Vector2(1, 1), new Vector2(-32, -24), new Vector2(190, 96), "Reset", Palette.Secondary, 40, 30);
        player._btnUndo = SceneWidgets.Button("_btnUndo", content, new Vector2(1, 1), new Vector2(-242, -24), new Vector2(170, 96), "Undo", Palette.Secondary, 40, 30);

        var mode = SceneWidgets.Button("_btnAdd", content, new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(140, 140), "", Palette.Accent, 40, 70);
        var modeIcon = UiLayout.Fill("Icon", mode.SceneObject, inset: 34).AddComponent<Image>();
        modeIcon.RaycastTarget = false;
        modeIcon.PreserveAspect = true;
        mode.optImage = modeIcon;
        player._btnAdd = mode;

        var life = UiLayout.Box("_txtLifePoint", content, UiLayout.Centre, new Vector2(70, 50), new Vector2(600, 220)).AddComponent<NumberLabel>();
        life.FontSize = 180;
        life.Style = FontStyle.Bold;
        player._txtLifePoint = life;
        var history = SceneWidgets.Text("_txtHistory", content, UiLayout.Centre, new Vector2(70, -90), new Vector2(700, 60), "", 36, Palette.Soft);
        history.Wrap = false;
        player._txtHistory = history;

        var row = UiLayout.Box("_rectContentOption", content, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(780, 150));
        player._rectContentOption = row.RectTransform;
        for (var i = 0; i < StepValues.Length; i++)
        {
            var x = (i - (StepValues.Length - 1) / 2f) * 196;
            var button = SceneWidgets.Button("Step" + StepValues[i], row, UiLayout.Centre, new Vector2(x, 0), new Vector2(180, 120), "", MinusFace, 48, 34);
            var item = button.SceneObject.AddComponent<ItemOptionView>();
            item._btnClick = button;
            item._value = StepValues[i];
            item._colorAdd = AddFace;
            item._colorMinus = MinusFace;
            player._listItemOption.Add(item);
        }

        BuildBoard(content, player);
        layout.mode = mode.SceneObject.RectTransform;
        layout.life = life.RectTransform;
        layout.history = history.RectTransform;
        layout.board = player._boardAskCanvasGroup!.SceneObject.RectTransform;
        return player;
    }

    /// <summary>The confirmation board: the pending change and the total it leads to over cancel and accept.</summary>
    private static void BuildBoard(SceneObject content, Player player)
    {
        var board = SceneWidgets.Rounded("_boardAskCanvasGroup", content, UiLayout.Centre, Vector2.Zero, PlayerLayout.BoardSize, Board, 36);
        var group = board.SceneObject.AddComponent<FadeGroup>();
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        player._boardAskCanvasGroup = group;

        var value = SceneWidgets.Text("_txtValueAdd", board.SceneObject, new Vector2(0, 1), new Vector2(26, -16), new Vector2(230, 100), "", 64);
        value.RectTransform.Pivot = new Vector2(0, 1);
        value.Style = FontStyle.Bold;
        value.Alignment = TextAlign.MiddleLeft;
        value.Wrap = false;
        player._txtValueAdd = value;
        // Plain digits, as the total above shows them.
        var result = UiLayout.Box("_txtResult", board.SceneObject, new Vector2(1, 1), new Vector2(-26, -16), new Vector2(170, 100)).AddComponent<NumberLabel>();
        result.FontSize = 42;
        result.Color = Palette.Soft;
        result.Alignment = TextAlign.MiddleRight;
        result.Prefix = "= ";
        player._txtResult = result;

        player._btnClose = SceneWidgets.Button("_btnClose", board.SceneObject, new Vector2(0, 0), new Vector2(22, 22), new Vector2(188, 100), "Cancel", Palette.Secondary, 40);
        player._btnAccept = SceneWidgets.Button("_btnAccept", board.SceneObject, new Vector2(1, 0), new Vector2(-22, 22), new Vector2(188, 100), "Accept", AddFace, 40);
        // On the open stack while a change waits: Escape cancels it before it closes the calculator.
        var closable = board.SceneObject.AddComponent<Closable>();
        closable.close = player.CloseAskBoard;
        closable.Enabled = false;
        player.askClosable = closable;
    }

    private static SceneObject BuildStrip(SceneObject parent, CaculatorPanel panel, out DuelChance chance)
    {
        var strip = SceneObject.CreateUi("DuelChance", parent);
        // Its own ground, so whatever stands behind the calculator (the first-run tip) does not show through.
        var ground = strip.AddComponent<Image>();
        ground.Color = StripGround;
        ground.CornerRadius = 40;
        ground.RaycastTarget = false;
        chance = strip.AddComponent<DuelChance>();
        chance._btnCoin = IconButton(strip, "_btnCoin", "Coin", "coin", panel);
        chance._btnDie = IconButton(strip, "_btnDie", "Die", "die", panel);
        // The result stands on a plate of its own, readable over the brightest theme.
        var plate = UiLayout.Box("_txtResult", strip, UiLayout.Centre, Vector2.Zero, new Vector2(240, 100));
        var backing = plate.AddComponent<LabelBacking>();
        backing.Color = Palette.Plate;
        backing.CornerRadius = 30;
        var result = plate.AddComponent<Label>();
        result.FontSize = 56;
        result.Text = "";
        result.Wrap = false;
        backing.Label = result;
        chance._txtResult = result;
        return strip;
    }

    /// <summary>A button whose icon the panel sets when it first opens; its caption shows if the icon is missing.</summary>
    private static XButton IconButton(SceneObject parent, string name, string caption, string icon, CaculatorPanel panel)
    {
        var button = SceneWidgets.Button(name, parent, UiLayout.Centre, Vector2.Zero, new Vector2(124, 124), "", Palette.Pill, 36, 62);
        var image = UiLayout.Fill("Icon", button.SceneObject, inset: 20).AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        panel._iconButtons.Add(new CaculatorPanel.IconButton(button, image, icon, caption));
        return button;
    }
}
