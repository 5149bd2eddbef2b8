using System.Numerics;
using Vorda.Engine.Animation;
using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Logging;
using Vorda.Engine.Particles;
using Vorda.Engine.Tweens;
using Vorda.Game.Config;

namespace Vorda.Game.Stage;

/// <summary>
/// Sits on the root of every monster model: a drag turns the model about the world's vertical
/// axis, a tap released over it (or the key P) fires the attack animation and, for eight card
/// ids, one of seven timed sequences that place and start the monster's effect. Sequences run
/// from this view's update, independent of each other: quick taps overlap them.
/// </summary>
public sealed class MonterView : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const string TriggerAttack = "IsAttack";
    public const string TriggerIntro = "IsIntro";
    public const string TriggerAppear = "IsAppear";

    public Animator? anim;
    public MonterData? _monterData;
    public ParticleSystem? fxObj;
    public Transform? posFx;
    public float _speedRotate;
    public MonterConfig? _monterConfig;

    // Card id -> its sequence; ids past the end or without an entry have none.
    private static readonly Sequence[] Sequences = BuildSequenceTable();

    // Started sequences waiting for their next step, in the order they were started. A tap only
    // writes a slot here, so an attack allocates nothing once the array has grown to the overlap.
    // Per view, never shared with a template copy: each copy attacks on its own.
    [NotCopied] private Pending[] _pending = new Pending[4];
    [NotCopied] private int _pendingCount;
    [NotCopied] private Action? _hideThrown;

    public void InitData(MonterConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _monterConfig = config;
        _monterData = config.Data;
        if (fxObj is not null) return;
        var effect = config.fxSlash ?? config.fxKame ?? config.fxExplosion;
        if (effect is null) return;
        if (EffectManager.Instance is { } effects && effects.FindTemplate(effect) is { } template) fxObj = effects.SpawnFx(template);
    }

    public string GetName() => _monterData?.Name ?? "";

    public void MonterAttack()
    {
        anim?.SetTrigger(TriggerAttack);
        if (fxObj is null || _monterData is not { } data) return;
        var sequence = SequenceFor(data.Id);
        if (sequence == Sequence.None) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Attack sequence not started: '{Name}' is inactive.");
            return;
        }
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        var time = SceneObject.Runtime.Time;
        _pending[_pendingCount++] = new Pending(sequence, 0, time.GameTime + FirstWait(sequence), time.FrameCount);
    }

    public void MonterIntro() => anim?.SetTrigger(TriggerIntro);

    public void MontersAppear() => anim?.SetTrigger(TriggerAppear);

    /// <summary>How a monster enters when its card is opened: it appears, roars its intro, then idles. A tap meanwhile attacks at once.</summary>
    public void PlayEntrance() => anim?.SetTrigger(TriggerAppear, TriggerIntro);

    /// <summary>The sequence a card id selects; <see cref="Sequence.None"/> for ids that have none.</summary>
    internal static Sequence SequenceFor(int id) =>
        id >= 0 && id < Sequences.Length ? Sequences[id] : Sequence.None;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.P)) MonterAttack();
        RunDueSteps();
    }

    // A view switched off drops its started sequences; a move already under way finishes on its own.
    protected override void OnDisable() => _pendingCount = 0;

    // The press is what makes a drag ours; the release over the model is the tap. A drag that
    // ends over the model therefore attacks too: nothing tells the two apart.
    public void OnPointerDown(PointerEvent e) { }

    public void OnPointerUp(PointerEvent e)
    {
        if (IsOverThisModel(e.Over)) MonterAttack();
    }

    public void OnDrag(PointerEvent e)
    {
        var movement = Input.GetAxis("Mouse X");
        if (movement == 0 || _speedRotate == 0) return;
        Transform.RotateY(-(movement * _speedRotate));
    }

    private bool IsOverThisModel(SceneObject? over)
    {
        for (var o = over; o is not null; o = o.Parent)
            if (o == SceneObject) return true;
        return false;
    }

    private static Sequence[] BuildSequenceTable()
    {
        var table = new Sequence[27];
        table[0] = Sequence.Aethon;
        table[4] = Sequence.Bramblet;
        table[13] = Sequence.Bramblet;
        table[21] = Sequence.Grimhelm;
        table[23] = Sequence.Quellor;
        table[24] = Sequence.Cogmaw;
        table[25] = Sequence.Skarra;
        table[26] = Sequence.Vexmoor;
        return table;
    }

    // Seconds from the tap to each sequence's first step.
    private static double FirstWait(Sequence sequence) => sequence switch
    {
        Sequence.Aethon => 1.4,
        Sequence.Bramblet => 1.0,
        Sequence.Grimhelm => 1.1,
        Sequence.Quellor => 0.6,
        Sequence.Cogmaw => 1.5,
        Sequence.Skarra => 0.7,
        Sequence.Vexmoor => 0.5,
        _ => 0,
    };

    private void RunDueSteps()
    {
        if (_pendingCount == 0) return;
        var time = SceneObject.Runtime.Time;
        var kept = 0;
        for (var i = 0; i < _pendingCount; i++)
        {
            var p = _pending[i];
            // A step is due once its time has come, and never in the frame that scheduled it.
            if (time.FrameCount > p.Frame && time.GameTime + DueTolerance >= p.At)
            {
                var next = RunStep(p.Sequence, p.Step);
                if (next < 0 || !IsActiveAndEnabled) continue;
                p = new Pending(p.Sequence, p.Step + 1, time.GameTime + next, time.FrameCount);
            }
            _pending[kept++] = p;
        }
        // A step that switched this view off has cleared the list; keep it cleared.
        _pendingCount = IsActiveAndEnabled ? kept : 0;
    }

    /// <summary>Runs one step of a sequence; returns the seconds to its next step, or -1 when it has ended.</summary>
    private double RunStep(Sequence sequence, int step)
    {
        if (fxObj is not { } fx) return -1;
        switch (sequence)
        {
            case Sequence.Aethon:
            case Sequence.Quellor:
                Place(fx);
                Show(fx);
                fx.Play();
                return -1;
            case Sequence.Bramblet:
                Place(fx);
                Show(fx);
                // The move belongs to the effect: it completes even when this view is switched
                // off, and hides whatever effect the view holds by then.
                fx.Transform.MoveZTo(10f, 2.0f).SetDelay(0.5f).OnComplete(_hideThrown ??= HideThrown);
                return -1;
            case Sequence.Grimhelm:
                // Three bursts a second apart, each restarting the effect at the anchor.
                fx.Stop();
                Place(fx);
                if (posFx is not null) fx.Transform.Rotation = posFx.Rotation;
                fx.Play();
                return step < 2 ? 1.0 : -1;
            case Sequence.Cogmaw:
                Place(fx);
                fx.Transform.LocalScale = new Vector3(0.1f);
                Show(fx);
                fx.Play();
                return -1;
            case Sequence.Skarra:
                Place(fx);
                if (posFx is not null) fx.Transform.Rotation = posFx.Rotation;
                Show(fx);
                fx.Play();
                return -1;
            case Sequence.Vexmoor:
                Place(fx);
                if (posFx is not null)
                {
                    var anchor = Engine.Core.Transform.ToEuler(posFx.Rotation);
                    fx.Transform.Rotation = Engine.Core.Transform.FromEuler(new Vector3(anchor.X, anchor.Y, 180f));
                }
                Show(fx);
                fx.Play();
                return -1;
            default:
                return -1;
        }
    }

    private void HideThrown() => fxObj?.SceneObject.SetActive(false);

    private void Place(ParticleSystem fx)
    {
        if (posFx is not null) fx.Transform.Position = posFx.Position;
    }

    private static void Show(ParticleSystem fx) => fx.SceneObject.SetActive(true);

    internal enum Sequence : byte { None, Aethon, Bramblet, Grimhelm, Quellor, Cogmaw, Skarra, Vexmoor }

    private readonly record struct Pending(Sequence Sequence, int Step, double At, long Frame);

    // Matches the routine clock's tolerance, so a step written as 0.1 s waits six 1/60 s frames, not seven.
    private const double DueTolerance = 1e-9;
}
