using System.Collections;
using System.Numerics;
using Vorda.Engine.Animation;
using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Particles;
using Vorda.Engine.Routines;
using Vorda.Engine.Tweens;
using Vorda.Game.Config;

namespace Vorda.Game.Stage;

/// <summary>
/// Sits on the root of every monster model: a drag turns the model about the world's vertical
/// axis, a tap released over it (or the key P) fires the attack animation and, for eight card
/// ids, one of seven timed sequences that place and start the monster's effect. Sequences are
/// routines of this view, independent of each other: quick taps overlap them.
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
    private static readonly Func<MonterView, IEnumerator>?[] Sequences = BuildSequenceTable();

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
        if (SequenceFor(data.Id) is { } sequence) StartRoutine(sequence(this));
    }

    public void MonterIntro() => anim?.SetTrigger(TriggerIntro);

    public void MontersAppear() => anim?.SetTrigger(TriggerAppear);

    /// <summary>The sequence a card id selects, or null for ids that have none.</summary>
    internal static Func<MonterView, IEnumerator>? SequenceFor(int id) =>
        id >= 0 && id < Sequences.Length ? Sequences[id] : null;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.P)) MonterAttack();
    }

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

    private static Func<MonterView, IEnumerator>?[] BuildSequenceTable()
    {
        var table = new Func<MonterView, IEnumerator>?[27];
        table[0] = static v => v.IAttackAethon();
        table[4] = static v => v.IAttackBramblet();
        table[13] = static v => v.IAttackBramblet();
        table[21] = static v => v.IAttackGrimhelm();
        table[23] = static v => v.IAttackQuellor();
        table[24] = static v => v.IAttackCogmaw();
        table[25] = static v => v.IAttackSkarra();
        table[26] = static v => v.IAttackVexmoor();
        return table;
    }

    private IEnumerator IAttackAethon()
    {
        yield return Wait.Seconds(1.4f);
        PlaceShowPlay();
    }

    private IEnumerator IAttackBramblet()
    {
        yield return Wait.Seconds(1.0f);
        var fx = fxObj!;
        Place(fx);
        fx.SceneObject.SetActive(true);
        // The move belongs to the effect: it completes even when this view is switched off, and
        // hides whatever effect the view holds by then.
        fx.Transform.MoveZTo(10f, 2.0f).SetDelay(0.5f).OnComplete(() => fxObj?.SceneObject.SetActive(false));
    }

    private IEnumerator IAttackGrimhelm()
    {
        yield return Wait.Seconds(1.1f);
        for (var burst = 0; burst < 3; burst++)
        {
            if (burst > 0) yield return Wait.Seconds(1.0f);
            var fx = fxObj!;
            fx.Stop();
            Place(fx);
            fx.Transform.Rotation = posFx!.Rotation;
            fx.Play();
        }
    }

    private IEnumerator IAttackQuellor()
    {
        yield return Wait.Seconds(0.6f);
        PlaceShowPlay();
    }

    private IEnumerator IAttackCogmaw()
    {
        yield return Wait.Seconds(1.5f);
        var fx = fxObj!;
        Place(fx);
        fx.Transform.LocalScale = new Vector3(0.1f);
        Show(fx);
        fx.Play();
    }

    private IEnumerator IAttackSkarra()
    {
        yield return Wait.Seconds(0.7f);
        var fx = fxObj!;
        Place(fx);
        fx.Transform.Rotation = posFx!.Rotation;
        Show(fx);
        fx.Play();
    }

    private IEnumerator IAttackVexmoor()
    {
        yield return Wait.Seconds(0.5f);
        var fx = fxObj!;
        Place(fx);
        var anchor = Engine.Core.Transform.ToEuler(posFx!.Rotation);
        fx.Transform.Rotation = Engine.Core.Transform.FromEuler(new Vector3(anchor.X, anchor.Y, 180f));
        Show(fx);
        fx.Play();
    }

    private void PlaceShowPlay()
    {
        var fx = fxObj!;
        Place(fx);
        Show(fx);
        fx.Play();
    }

    private void Place(ParticleSystem fx)
    {
        if (posFx is not null) fx.Transform.Position = posFx.Position;
    }

    private static void Show(ParticleSystem fx) => fx.SceneObject.SetActive(true);
}
