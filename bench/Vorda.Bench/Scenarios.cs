/*
 * Fills the current world with the load that the frame benchmarks step: moving components, tweens,
 * routines or a screen of widgets. Callers set up a headless host or a window runtime first, then
 * call one builder once; it returns nothing, because the runtime drives the new objects from then
 * on. The loads are made not to run out: tweens last Forever and the routines loop without end.
 * Mover and RoutineOwner are the components that the first and third loads are built on.
 */
using System.Collections;
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Routines;
using Vorda.Engine.Timing;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;

namespace Vorda.Bench;

/// <summary>The worlds the benchmarks step. Each builds its objects once; frames after that are steady state.</summary>
public static class Scenarios
{
    /// <summary>
    /// Divisible by both 10 and 4, so it gives 100 full groups of ten and 250 tweens of each kind.
    /// </summary>
    public const int Count = 1000;

    /// <summary>Long enough that no tween ends while it is measured.</summary>
    public const float Forever = 1_000_000f;

    /// <summary>Components spread over 100 objects of 10, each moving its object a little every frame.</summary>
    public static void Components(int count)
    {
        SceneObject? parent = null;
        for (var i = 0; i < count; i++)
        {
            // Index 0 satisfies this too, so parent is set before its first use; indices 0 to 9
            // share the first group, 10 to 19 the second.
            if (i % 10 == 0) parent = new SceneObject("Group");
            new SceneObject("Mover", parent).AddComponent<Mover>();
        }
    }

    /// <summary>Float, vector, colour and int tweens in equal parts, with the usual eases.</summary>
    public static void Tweens(int count)
    {
        var floats = new float[count];
        var vectors = new Vector2[count];
        var colors = new Color[count];
        var ints = new int[count];
        Ease[] eases = [Ease.OutQuad, Ease.Linear, Ease.OutCirc, Ease.InOutSine];
        for (var i = 0; i < count; i++)
        {
            // The lambdas below run long after the loop. Capturing i itself would leave them all
            // reading its final value, count, which is past the end of the arrays; k gives each
            // tween its own slot.
            var k = i;
            Tween tween = (i % 4) switch
            {
                0 => Engine.Tweens.Tweens.To(() => floats[k], v => floats[k] = v, 1f, Forever),
                1 => Engine.Tweens.Tweens.To(() => vectors[k], v => vectors[k] = v, new Vector2(100, 200), Forever),
                2 => Engine.Tweens.Tweens.To(() => colors[k], v => colors[k] = v, Color.White, Forever),
                _ => Engine.Tweens.Tweens.To(() => ints[k], v => ints[k] = v, 1_000_000, Forever),
            };
            // Dividing by 4 first changes the ease once per group of four, so each kind meets all
            // four eases. Tween 6 is a colour tween (6 % 4 = 2) with Linear (6 / 4 = 1); i % 4
            // alone would tie each kind to one ease.
            tween.SetEase(eases[i / 4 % eases.Length]);
        }
    }

    /// <summary>Routines on 100 owners: half wait a frame, half wait a cached game-time wait.</summary>
    public static void Routines(int count)
    {
        RoutineOwner? owner = null;
        for (var i = 0; i < count; i++)
        {
            if (i % 10 == 0) owner = new SceneObject("Owner").AddComponent<RoutineOwner>();
            // Odd indices wait between 0.05 and 0.11 s, so these routines do not all fall due on
            // the same frame: i = 9 gives 9 % 7 = 2 and a wait of 0.07 s.
            owner!.StartRoutine(i % 2 == 0 ? EveryFrame(owner) : EverySoOften(owner, 0.05f + i % 7 * 0.01f));
        }
    }

    private static IEnumerator EveryFrame(RoutineOwner owner)
    {
        while (true)
        {
            owner.Ticks++;
            yield return null;
        }
    }

    private static IEnumerator EverySoOften(RoutineOwner owner, float seconds)
    {
        // Made once and yielded on each pass, so the loop itself creates no new wait object that
        // would show up in the measured allocations.
        var wait = Wait.Seconds(seconds);
        while (true)
        {
            owner.Ticks++;
            yield return wait;
        }
    }

    /// <summary>200 widgets of the kinds the app shows, and 100 running tweens on them.</summary>
    public static void Widgets()
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        var bg = SceneObject.CreateUi("Background", canvas);
        bg.RectTransform.Stretch();
        bg.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.2f);
        // Cards 0 to 32 add three tweens each, which makes 99; card 33 adds only its icon's, and
        // the last six cards stay still. The third tween is a move on even cards and a fade on odd
        // ones.
        var tweens = 0;
        // 40 cards of five widgets (panel, icon, filled bar, title label, button) = 200, over a background.
        // Three tweens per card until there are 100.
        for (var i = 0; i < 40; i++)
        {
            var col = i % 5;
            var row = i / 5;
            var card = SceneObject.CreateUi("Card", canvas);
            // Five columns and eight rows with steps of 210 and 230, which leave gaps of 10 around
            // cards of 200 by 220. Card 7 is column 2, row 1, at (440, -250).
            card.RectTransform.Place(new Vector2(0, 1), new Vector2(20 + col * 210, -20 - row * 230), new Vector2(200, 220));
            var panel = card.AddComponent<Image>();
            panel.Color = new Color(0.2f, 0.24f, 0.36f);
            panel.CornerRadius = 16;
            var group = card.AddComponent<FadeGroup>();

            var icon = Child(card, "Icon", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(90, 90)).AddComponent<Image>();
            icon.Color = new Color(0.9f, 0.6f, 0.2f);
            icon.Type = ImageType.Filled;
            icon.FillMethod = FillMethod.Radial360;

            var bar = Child(card, "Bar", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(180, 16)).AddComponent<Image>();
            bar.Type = ImageType.Filled;
            bar.Color = new Color(0.3f, 0.85f, 0.55f);

            var title = Child(card, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(190, 40)).AddComponent<Label>();
            title.Text = "<b>Monster</b> <color=#ffcc66>" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "</color>";
            title.FontSize = 28;

            var button = Child(card, "Button", new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(160, 44));
            button.AddComponent<Image>().CornerRadius = 10;
            button.AddComponent<Button>();

            if (tweens < 100) { icon.FillTo(1, Forever); tweens++; }
            if (tweens < 100) { bar.FillTo(1, Forever).SetEase(Ease.Linear); tweens++; }
            if (i % 2 == 0 && tweens < 100) { card.RectTransform.MoveAnchoredYTo(-2000, Forever); tweens++; }
            else if (tweens < 100) { group.FadeTo(0.2f, Forever); tweens++; }
        }
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.RectTransform.Place(anchor, position, size);
        return o;
    }
}

public sealed class Mover : Component
{
    private float _phase;

    protected override void OnUpdate()
    {
        _phase += Time.DeltaTime;
        Transform.LocalPosition = new Vector3(MathF.Sin(_phase), 0, 0);
    }

    /// <summary>
    /// Gives each component a second callback per frame and keeps the phase bounded: at a steady
    /// 1/60 s it levels off near 999 / 60 = 16.65.
    /// </summary>
    protected override void OnLateUpdate() => _phase *= 0.999f;
}

public sealed class RoutineOwner : Component
{
    /// <summary>
    /// Shared by the ten routines of one owner; each adds one whenever it resumes.
    /// </summary>
    public long Ticks;
}
