using System.Globalization;
using System.Text;
using Vorda.Engine.Core;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Calculator;

/// <summary>
/// One duel half: life points, the add/subtract switch, the row of step buttons, reset, and the
/// confirmation board that holds a pending change until it is accepted or cancelled. On top of
/// those: undo of accepted changes, a short history, and a typed amount from the keyboard.
/// </summary>
public sealed class Player : Component
{
    public const int StartLifePoint = 8000;
    public const float SlideSeconds = 1f;
    public const float BoardFadeSeconds = 0.5f;
    public const float CountSeconds = 1f;
    public const float SlideStartY = -200f;
    public const int HistoryShown = 6;
    public const int TypedDigitsMax = 6;
    public static readonly Engine.Mathematics.Color DefeatedColour = new(1f, 0.42f, 0.4f);

    public int IdUser;
    public Sprite? _spriteAdd;
    public Sprite? _spriteMinus;
    public NumberLabel? _txtLifePoint;
    public Label? _txtPlayerName;
    public XButton? _btnAdd;
    public XButton? _btnReset;
    public RectTransform? _rectContentOption;
    public List<ItemOptionView> _listItemOption = [];
    public FadeGroup? _boardAskCanvasGroup;
    public XButton? _btnClose;
    public XButton? _btnAccept;
    public Label? _txtValueAdd;

    /// <summary>The resulting total beside the pending change ("= 7,500"), in the player's number format.</summary>
    public NumberLabel? _txtResult;
    public XButton? _btnUndo;

    /// <summary>Escape's hold on the pending change while the board shows it.</summary>
    public Closable? askClosable;
    public Label? _txtHistory;

    private int _lifePoint;
    private bool _isAddOption;
    private int _addValue;
    private Tween? _tweenMove;
    private Tween? _tweenValue;
    private Tween? _tweenFadeAskBoard;
    private bool _boardShown;
    private int _typed;
    private int _typedDigits;
    private readonly List<Change> _history = [];
    private readonly StringBuilder _historyText = new();

    /// <summary>An accepted change: what it added (signed, after the floor at 0) and when, across both players.</summary>
    private readonly record struct Change(int Applied, long Order);

    /// <summary>Raised when the player touches any control of this half (the keyboard follows it).</summary>
    public event Action<Player>? Touched;

    /// <summary>Hands out the order of accepted changes across the players of one panel.</summary>
    internal Func<long>? NextOrder { get; set; }

    public int LifePoint
    {
        get => _lifePoint;
        set
        {
            _lifePoint = value;
            if (_txtLifePoint is not null)
            {
                // Set every frame of a count: the number label draws it without a string.
                _txtLifePoint.Value = value;
                // A player out of life points reads so from across the table.
                _txtLifePoint.Color = value <= 0 ? DefeatedColour : Engine.Mathematics.Color.White;
            }
            if (_boardShown) ShowResult();
        }
    }

    public bool IsAddOption => _isAddOption;
    public int AddValue => _addValue;
    public bool IsBoardShown => _boardShown;
    public int HistoryCount => _history.Count;

    /// <summary>The order of this player's last accepted change still undoable; −1 with none.</summary>
    public long LastChangeOrder => _history.Count == 0 ? -1 : _history[^1].Order;

    /// <summary>The target of the running count, or the life points when none runs.</summary>
    public int SettledLifePoint => _tweenValue is LifeCount { IsActive: true } count ? count.To : _lifePoint;

    protected override void OnCreate()
    {
        Wire(_btnAdd, _ =>
        {
            var wasAdd = _isAddOption;
            _isAddOption = !_isAddOption;
            if (wasAdd) ChangeMinusOption();
            else ChangeAddOption();
            // A typed amount follows the new sign; steps' pending changes stay as they were.
            if (_typedDigits > 0) OnUpdateValue(_isAddOption ? _typed : -_typed);
        });
        Wire(_btnReset, _ => LifePoint = StartLifePoint);
        Wire(_btnAccept, _ => Accept());
        Wire(_btnClose, _ =>
        {
            ClearTyped();
            CloseAskBoard();
        });
        Wire(_btnUndo, _ => Undo());
        foreach (var item in _listItemOption)
        {
            item._onUpdateValue += OnUpdateValue;
            item._onUpdateValue += _ => ClearTyped();
        }
    }

    private void Wire(XButton? button, Action<XButton> handler)
    {
        if (button is null) return;
        button.RemoveAllListeners();
        button.OnClicked += b =>
        {
            Touched?.Invoke(this);
            handler(b);
        };
    }

    public void InitPlayer()
    {
        _tweenValue?.Kill();
        _history.Clear();
        ClearTyped();
        ShowHistory();
        LifePoint = StartLifePoint;
        if (_txtPlayerName is not null) _txtPlayerName.Text = "Player " + IdUser.ToString(CultureInfo.InvariantCulture);
        ChangeMinusOption();
    }

    public void ChangeMinusOption()
    {
        if (_btnAdd?.Image is { } image) image.Sprite = _spriteMinus;
        _isAddOption = false;
        ChangeOption(false);
        MoveListItem();
    }

    public void ChangeAddOption()
    {
        if (_btnAdd?.Image is { } image) image.Sprite = _spriteAdd;
        _isAddOption = true;
        ChangeOption(true);
        MoveListItem();
    }

    public void ChangeOption(bool isAdd)
    {
        foreach (var item in _listItemOption) item.InitItem(IdUser, isAdd);
    }

    public void MoveListItem()
    {
        _tweenMove?.Complete();
        if (_rectContentOption is not { } row) return;
        row.AnchoredPosition = new System.Numerics.Vector2(0, SlideStartY);
        _tweenMove = row.MoveAnchoredYTo(0, SlideSeconds).SetEase(Ease.OutCirc).SetSnapping(false)
            .OnComplete(() => row.AnchoredPosition = System.Numerics.Vector2.Zero);
    }

    public void OnUpdateValue(int value)
    {
        Touched?.Invoke(this);
        _addValue = value;
        if (_txtValueAdd is not null) _txtValueAdd.Text = value.ToString(CultureInfo.InvariantCulture);
        ShowAskBoard();
    }

    public void ShowAskBoard()
    {
        if (_btnAccept is not null) _btnAccept.Interactable = true;
        _tweenFadeAskBoard?.Complete();
        _boardShown = true;
        if (askClosable is not null) askClosable.Enabled = true;
        ShowResult();
        if (_boardAskCanvasGroup is not { } board) return;
        // Only a board on its way in takes taps; a hidden one lets them through to the row below.
        board.Interactable = true;
        board.BlocksRaycasts = true;
        board.Alpha = 0;
        _tweenFadeAskBoard = board.FadeTo(1, BoardFadeSeconds).SetEase(Ease.OutCirc);
    }

    public void CloseAskBoard()
    {
        _tweenFadeAskBoard?.Complete();
        _boardShown = false;
        if (askClosable is not null) askClosable.Enabled = false;
        if (_boardAskCanvasGroup is not { } board) return;
        board.Interactable = false;
        board.BlocksRaycasts = false;
        board.Alpha = 1;
        _tweenFadeAskBoard = board.FadeTo(0, BoardFadeSeconds).SetEase(Ease.OutCirc);
    }

    // Summed wide and held at int.MaxValue: no upper limit in play, but never a wrap to a negative total.
    public void AcceptValue() => ApplyChange((int)Math.Clamp((long)_lifePoint + _addValue, 0, int.MaxValue), record: true);

    public void OnLifePointChange(int newPoint)
    {
        _tweenValue?.Complete();
        _tweenValue = SceneObject.Runtime.Tweens.Add(new LifeCount(_lifePoint, newPoint, v => LifePoint = v), CountSeconds)
            .SetEase(Ease.OutCirc).SetLink(SceneObject);
    }

    /// <summary>Takes back this player's last accepted change, counting the same way.</summary>
    public bool Undo()
    {
        if (_history.Count == 0) return false;
        var last = _history[^1];
        _history.RemoveAt(_history.Count - 1);
        ShowHistory();
        _tweenValue?.Complete();
        OnLifePointChange(Math.Max(0, _lifePoint - last.Applied));
        SoundManager.Instance?.PlaySoundFx(TypeSound.undo);
        return true;
    }

    /// <summary>A digit typed for this player: the amount grows and the board shows it with the mode's sign.</summary>
    public void TypeDigit(int digit)
    {
        if (_typedDigits >= TypedDigitsMax || (_typedDigits == 0 && digit == 0)) return;
        _typed = _typed * 10 + digit;
        _typedDigits++;
        OnUpdateValue(_isAddOption ? _typed : -_typed);
    }

    /// <summary>Takes the last typed digit back; with none left the board closes.</summary>
    public void EraseDigit()
    {
        if (_typedDigits == 0) return;
        _typed /= 10;
        _typedDigits--;
        if (_typedDigits == 0) CloseAskBoard();
        else OnUpdateValue(_isAddOption ? _typed : -_typed);
    }

    /// <summary>Enter: the board's accept, with its rules (nothing when accept is disabled).</summary>
    public void SubmitTyped()
    {
        if (_btnAccept is not null && _boardShown) _btnAccept.Click();
    }

    /// <summary>A mode asked for by key: switches only when it differs, as the switch would.</summary>
    public void SetMode(bool add)
    {
        if (add == _isAddOption) return;
        if (add) ChangeAddOption();
        else ChangeMinusOption();
        if (_typedDigits > 0) OnUpdateValue(add ? _typed : -_typed);
    }

    private void Accept()
    {
        if (_btnAccept is not null) _btnAccept.Interactable = false;
        CloseAskBoard();
        ClearTyped();
        AcceptValue();
    }

    private void ApplyChange(int target, bool record)
    {
        // The count starts where a running one ends; what it adds is measured from there.
        var start = SettledLifePoint;
        OnLifePointChange(target);
        if (!record) return;
        _history.Add(new Change(target - start, NextOrder?.Invoke() ?? _history.Count));
        ShowHistory();
    }

    private void ClearTyped()
    {
        _typed = 0;
        _typedDigits = 0;
    }

    private void ShowResult()
    {
        if (_txtResult is null) return;
        _txtResult.Format = NumberText.Current;
        _txtResult.Value = Math.Max(0L, (long)_lifePoint + _addValue);
    }

    private void ShowHistory()
    {
        if (_btnUndo is not null) _btnUndo.Interactable = _history.Count > 0;
        if (_txtHistory is null) return;
        _historyText.Clear();
        for (var i = Math.Max(0, _history.Count - HistoryShown); i < _history.Count; i++)
        {
            if (_historyText.Length > 0) _historyText.Append("   ");
            var applied = _history[i].Applied;
            _historyText.Append(applied >= 0 ? "+" : "\u2013").Append(Math.Abs((long)applied).ToString(CultureInfo.InvariantCulture));
        }
        _txtHistory.Text = _historyText.ToString();
    }
}
