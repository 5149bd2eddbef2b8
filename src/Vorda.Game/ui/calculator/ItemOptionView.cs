using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Calculator;

/// <summary>One step button of a player's row: a fixed amount whose sign follows the player's mode.</summary>
public sealed class ItemOptionView : Component
{
    public Action<int>? _onUpdateValue;
    public Sprite? _spriteAdd;
    public Sprite? _spriteMinus;
    public XButton? _btnClick;
    public int _value;

    /// <summary>The face colour of each mode, for scenes whose pictures are plain faces.</summary>
    public Color? _colorAdd;
    public Color? _colorMinus;

    private int _idUser;
    private bool _isAddOption;

    public int IdUser => _idUser;

    public bool IsAddOption => _isAddOption;

    public void InitItem(int idUser, bool isAdd)
    {
        _idUser = idUser;
        _isAddOption = isAdd;
        if (_btnClick is null) return;
        if (_btnClick.Image is { } image)
        {
            image.Sprite = isAdd ? _spriteAdd : _spriteMinus;
            if ((isAdd ? _colorAdd : _colorMinus) is { } face) image.Color = face;
        }
        _btnClick.Text = (isAdd ? "+" : "-") + _value.ToString(CultureInfo.InvariantCulture);
        _btnClick.RemoveAllListeners();
        _btnClick.OnClicked += OnClick;
    }

    private void OnClick(XButton _) => _onUpdateValue?.Invoke(_isAddOption ? _value : -_value);
}
