using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Calculator;

/// <summary>
/// The duel life-point calculator: two <see cref="Player"/> halves, opened (and reset) by the
/// main screen's calculator mode and closed by the other modes. While it shows, the keyboard
/// types amounts for the player touched last, + and − set that player's mode, Enter accepts and
/// Ctrl+Z takes back the last accepted change of either player. Escape stays with the app.
/// </summary>
public sealed class CaculatorPanel : Component
{
    public List<Player> _listPlayer = [];

    private Player? _lastTouched;
    private long _order;

    /// <summary>The player the keyboard speaks for: the one touched last, else the first.</summary>
    public Player? KeyboardPlayer => _lastTouched ?? (_listPlayer.Count > 0 ? _listPlayer[0] : null);

    protected override void OnCreate()
    {
        foreach (var player in _listPlayer)
        {
            player.Touched += p => _lastTouched = p;
            player.NextOrder = () => ++_order;
        }
    }

    /// <summary>A button of the strip, its icon's image, the icon's name in the atlas and the caption shown without it.</summary>
    public readonly record struct IconButton(XButton Button, Image Icon, string Sprite, string Caption);

    public List<IconButton> _iconButtons = [];

    private bool _iconsSet;

    /// <summary>
    /// The icons come from the shared atlas, read when the calculator first opens: the main
    /// screen does not show it, and its pointer on the calculator's button decodes it ahead.
    /// </summary>
    private void SetIcons()
    {
        if (_iconsSet) return;
        _iconsSet = true;
        var icons = SceneObject.Runtime.Content.LoadAtlas(SpriteManager.IconAtlas);
        foreach (var player in _listPlayer)
        {
            player._spriteAdd = icons?.GetSprite("plus");
            player._spriteMinus = icons?.GetSprite("minus");
        }
        foreach (var (button, image, sprite, caption) in _iconButtons)
        {
            image.Sprite = icons?.GetSprite(sprite);
            image.SceneObject.SetActive(image.Sprite is not null);
            if (image.Sprite is null) button.Text = caption;
        }
    }

    public void InitPanel()
    {
        SetIcons();
        foreach (var player in _listPlayer) player.InitPlayer();
        SceneObject.SetActive(true);
    }

    public void ClosePanel() => SceneObject.SetActive(false);

    /// <summary>Takes back the most recent accepted change of any player; false when there is none.</summary>
    public bool UndoLast()
    {
        Player? latest = null;
        foreach (var player in _listPlayer)
            if (player.LastChangeOrder >= 0 && (latest is null || player.LastChangeOrder > latest.LastChangeOrder)) latest = player;
        return latest?.Undo() ?? false;
    }

    protected override void OnUpdate()
    {
        if (KeyboardPlayer is not { } player) return;
        var control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (control)
        {
            if (Input.GetKeyDown(Key.Z)) UndoLast();
            return;
        }
        for (var d = 0; d <= 9; d++)
            if (Input.GetKeyDown(Key.D0 + d)) player.TypeDigit(d);
        if (Input.GetKeyDown(Key.Backspace)) player.EraseDigit();
        if (Input.GetKeyDown(Key.Equal)) player.SetMode(add: true);
        if (Input.GetKeyDown(Key.Minus)) player.SetMode(add: false);
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) player.SubmitTyped();
    }
}
