using System.Collections;
using Vorda.Engine.Core;
using Vorda.Engine.Routines;
using Vorda.Engine.Timing;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Calculator;

/// <summary>
/// A coin toss and a six-sided die for deciding who starts and for card effects. Each throw
/// shows a short tumble of faces before it settles; a new throw ends the one still tumbling.
/// </summary>
public sealed class DuelChance : Component
{
    public const float TumbleSeconds = 0.6f;
    public const float FaceSeconds = 0.075f;
    private static readonly string[] DieFaces = ["1", "2", "3", "4", "5", "6"];

    public XButton? _btnCoin;
    public XButton? _btnDie;
    public Label? _txtResult;

    private Routine? _tumble;

    /// <summary>The source of chance; tests give it a seed.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The last settled result: "Heads", "Tails" or a die face; null before the first.</summary>
    public string? Result { get; private set; }

    public bool IsTumbling => _tumble is { IsDone: false };

    protected override void OnCreate()
    {
        if (_btnCoin is not null)
        {
            _btnCoin.RemoveAllListeners();
            _btnCoin.OnClicked += _ => TossCoin();
        }
        if (_btnDie is not null)
        {
            _btnDie.RemoveAllListeners();
            _btnDie.OnClicked += _ => RollDie();
        }
    }

    public void TossCoin() => Throw(["Heads", "Tails"]);

    public void RollDie() => Throw(DieFaces);

    private void Throw(string[] faces)
    {
        StopRoutine(_tumble);
        // The outcome is drawn first; the tumble only shows faces on the way to it.
        var outcome = faces[Random.Next(faces.Length)];
        Result = null;
        _tumble = StartRoutine(Tumble(faces, outcome));
    }

    private IEnumerator Tumble(string[] faces, string outcome)
    {
        // Faces change on a fixed beat of game time, and the throw settles when its time is up,
        // however the frames fall.
        var start = Time.GameTime;
        var shown = Random.Next(faces.Length);
        var beat = -1L;
        while (Time.GameTime - start < TumbleSeconds)
        {
            var now = (long)((Time.GameTime - start) / FaceSeconds);
            if (now != beat)
            {
                beat = now;
                shown = (shown + 1 + Random.Next(faces.Length - 1)) % faces.Length;
                Show(faces[shown], settled: false);
            }
            yield return null;
        }
        Result = outcome;
        Show(outcome, settled: true);
        SoundManager.Instance?.PlaySoundFx(TypeSound.hint);
    }

    private void Show(string face, bool settled)
    {
        if (_txtResult is null) return;
        _txtResult.Text = settled ? "<b>" + face + "</b>" : face;
        _txtResult.Color = settled ? Engine.Mathematics.Color.White : new Engine.Mathematics.Color(1, 1, 1, 0.55f);
    }
}
