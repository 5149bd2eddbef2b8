/*
 * Checks a monster's view: the attack started by a tap, the timed effect sequence chosen by the
 * monster's id, the drag that turns the model, and the effect picked from its config. StageFixture
 * supplies a live view and an effect parked far from the anchor, so an effect found at the anchor
 * was put there by a sequence. Time moves in frames of 0.05 s through Step and StepTo, and
 * expected moments are counted from the game time just before the tap. Input tests set the pointer
 * or button first and then step, because the view sees input when a frame runs.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Game.Config;
using Vorda.Game.Stage;

namespace Vorda.Game.Tests.Stage;

public sealed class MonterViewTests
{
    /// <summary>
    /// Allows a millimetre-sized error of 0.001 units, since world positions pass through float
    /// transforms.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    // First moment (seconds after the tap) the effect stands at the anchor; null: never within 4 s.
    [Theory]
    [InlineData(0, 1.4)]
    [InlineData(4, 1.0)]
    [InlineData(13, 1.0)]
    [InlineData(21, 1.1)]
    [InlineData(23, 0.6)]
    [InlineData(24, 1.5)]
    [InlineData(25, 0.7)]
    [InlineData(26, 0.5)]
    [InlineData(1, null)]
    [InlineData(22, null)]
    [InlineData(27, null)]
    [InlineData(-1, null)]
    public void A_tap_always_attacks_and_only_the_eight_sequenced_ids_place_their_effect_on_time(int id, double? placedAt)
    {
        using var stage = new StageFixture();
        var (view, effect) = stage.LiveMonster(id);
        var t0 = stage.Host.Runtime.Time.GameTime;

        view.MonterAttack();
        Assert.Equal("Attack", view.anim!.CurrentClipName);

        double? seen = null;
        // The loop stops at the first frame that finds the effect in place, so the result is a
        // multiple of 0.05 s. Comparing to six decimals absorbs the rounding that builds up in the
        // summed frame times.
        while (stage.Host.Runtime.Time.GameTime < t0 + 4 && seen is null)
        {
            stage.Host.Step(StageFixture.Frame);
            if (Near(effect.Transform.Position, StageFixture.AnchorPosition)) seen = stage.Host.Runtime.Time.GameTime - t0;
        }
        if (placedAt is null) Assert.Null(seen);
        else Assert.Equal(placedAt.Value, seen!.Value, 6);
    }

    [Fact]
    public void Two_taps_on_a_three_burst_monster_give_six_bursts_and_never_show_its_effect()
    {
        using var stage = new StageFixture();
        var (view, effect) = stage.LiveMonster(21);
        effect.SceneObject.SetActive(true); // this sequence relies on an effect that is already out
        var t0 = stage.Host.Runtime.Time.GameTime;
        var bursts = new List<double>();

        view.MonterAttack();
        // The second tap comes while the first sequence is still waiting for its 1.1 s burst, so
        // both run side by side.
        stage.StepTo(t0 + 0.3);
        view.MonterAttack();
        while (stage.Host.Runtime.Time.GameTime < t0 + 4)
        {
            stage.Host.Step(StageFixture.Frame);
            // A playing effect whose own time is 0 was restarted in this frame, which is how a
            // burst is told from an effect that merely keeps playing. Rounding lets the list be
            // compared exactly.
            if (effect.IsPlaying && effect.Time == 0) bursts.Add(Math.Round(stage.Host.Runtime.Time.GameTime - t0, 6));
        }

        // One tap bursts at 1.1, 2.1 and 3.1 s; the tap made 0.3 s later adds 1.4, 2.4 and 3.4 s.
        // Neither cancels the other.
        Assert.Equal([1.1, 1.4, 2.1, 2.4, 3.1, 3.4], bursts);
        Assert.Equal(StageFixture.AnchorEuler.Z, Transform.ToEuler(effect.Transform.Rotation).Z, 2);

        // With the effect switched off, a full sequence must leave it off: this monster's bursts
        // do not activate the object. Four seconds reach past the last burst at 3.1 s.
        effect.SceneObject.SetActive(false);
        view.MonterAttack();
        stage.StepTo(stage.Host.Runtime.Time.GameTime + 4);
        Assert.False(effect.SceneObject.ActiveSelf);
    }

    // Every sequence but the throw, whose move is a tween of its own.
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(23)]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(26)]
    public void Once_warm_a_tap_and_its_whole_sequence_allocate_nothing(int id)
    {
        using var stage = new StageFixture();
        var (view, effect) = stage.LiveMonster(id);
        // Needed for id 21, whose sequence does not switch its effect on.
        effect.SceneObject.SetActive(true);
        // The warm-up uses the same overlapping pair of taps as the measured part, so buffers
        // reach their working size and first-call costs are paid before counting starts.
        for (var round = 0; round < 3; round++)
        {
            view.MonterAttack();
            view.MonterAttack();
            stage.StepTo(stage.Host.Runtime.Time.GameTime + 4);
        }

        // The counter covers the current thread, so what it measures is the taps and the frames
        // stepped here. The difference is taken before the asserts, whose own allocations would
        // otherwise be counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        view.MonterAttack();
        view.MonterAttack(); // overlapping taps share the view's list
        stage.StepTo(stage.Host.Runtime.Time.GameTime + 4);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(effect.IsPlaying || effect.SceneObject.ActiveSelf);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_view_switched_off_drops_its_started_sequences()
    {
        using var stage = new StageFixture();
        // Id 26 places its effect 0.5 s after the tap, so switching off at 0.2 s catches the
        // sequence while it is still waiting.
        var (view, effect) = stage.LiveMonster(26);
        var t0 = stage.Host.Runtime.Time.GameTime;

        view.MonterAttack();
        stage.StepTo(t0 + 0.2);
        view.SceneObject.SetActive(false);
        stage.StepTo(t0 + 0.3);
        view.SceneObject.SetActive(true);
        // Runs well past 0.5 s, and also past 0.8 s, where the effect would appear if the sequence
        // had merely paused or begun again on reactivation.
        stage.StepTo(t0 + 1.5);
        Assert.False(Near(effect.Transform.Position, StageFixture.AnchorPosition));

        view.MonterAttack(); // the next tap runs as usual
        stage.StepTo(stage.Host.Runtime.Time.GameTime + 0.5);
        Assert.True(Near(effect.Transform.Position, StageFixture.AnchorPosition));
    }

    [Fact]
    public void The_thrown_effect_shows_at_one_second_flies_to_z_10_from_one_and_a_half_and_hides_on_arrival()
    {
        using var stage = new StageFixture();
        var (view, effect) = stage.LiveMonster(4);
        var fx = effect.SceneObject;
        var t0 = stage.Host.Runtime.Time.GameTime;

        view.MonterAttack();
        // One frame before the effect is due, which pins its appearance to exactly 1.0 s.
        stage.StepTo(t0 + 0.95);
        Assert.False(fx.ActiveSelf);
        stage.StepTo(t0 + 1.0);
        Assert.True(fx.ActiveSelf);
        Assert.True(Near(effect.Transform.Position, StageFixture.AnchorPosition));

        stage.StepTo(t0 + 1.5);
        Assert.Equal(StageFixture.AnchorPosition.Z, effect.Transform.Position.Z, 4);
        stage.StepTo(t0 + 2.5);
        var halfway = effect.Transform.Position.Z;
        // At 2.5 s half of the two-second flight has passed. The range accepts any z between 0.7
        // and 9.9, so the test requires movement without fixing the easing curve.
        Assert.InRange(halfway, StageFixture.AnchorPosition.Z + 0.1f, 9.9f);
        Assert.True(fx.ActiveSelf);

        // The last frame before arrival: the flight starts at 1.5 s and ends at 3.5 s, and the
        // effect must stay visible until then.
        stage.StepTo(t0 + 3.45);
        Assert.True(fx.ActiveSelf);
        stage.StepTo(t0 + 3.5);
        Assert.Equal(10f, effect.Transform.Position.Z, 4);
        Assert.False(fx.ActiveSelf);
        Assert.False(effect.IsPlaying); // it is thrown, never played
    }

    [Fact]
    public void Sequences_set_scale_and_turn_as_each_monster_needs()
    {
        using var stage = new StageFixture();
        var anchorTurn = Transform.FromEuler(StageFixture.AnchorEuler);

        // LiveMonster steps a frame, so the three taps are staggered slightly. The two seconds
        // stepped afterwards still cover the slowest placement, 1.5 s for id 24.
        var (cogmaw, cogFx) = stage.LiveMonster(24);
        cogmaw.MonterAttack();
        var (skarra, skarraFx) = stage.LiveMonster(25);
        skarra.MonterAttack();
        var (vexmoor, vexFx) = stage.LiveMonster(26);
        vexmoor.MonterAttack();
        stage.StepTo(stage.Host.Runtime.Time.GameTime + 2);

        Assert.Equal(new Vector3(0.1f), cogFx.Transform.LocalScale);
        Assert.True(cogFx.SceneObject.ActiveSelf && cogFx.IsPlaying);
        // A quaternion and its negative describe the same rotation, so a dot product near -1
        // counts as a match too.
        Assert.True(Quaternion.Dot(anchorTurn, skarraFx.Transform.Rotation) is > 0.9999f or < -0.9999f);
        var vex = Transform.ToEuler(vexFx.Transform.Rotation);
        // Id 26 keeps the anchor's x and y angles, 10 and 20, but its z becomes 180 instead of the
        // anchor's 30.
        var expected = Transform.FromEuler(new Vector3(StageFixture.AnchorEuler.X, StageFixture.AnchorEuler.Y, 180));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, vexFx.Transform.Rotation)) > 0.9999f, $"got {vex}");
    }

    [Fact]
    public void InitData_takes_the_first_set_slot_once_and_always_replaces_the_card()
    {
        using var stage = new StageFixture();
        stage.EffectTemplate("Slash");
        stage.EffectTemplate("Kame");
        stage.EffectTemplate("Boom");
        var view = new SceneObject("m").AddComponent<MonterView>();
        // All three slots are set, so the spawned name reveals the order of preference: slash
        // comes first. The last case below leaves slash out and shows kame ahead of explosion.
        var first = new MonterConfig { Id = 7, Data = new MonterData(7, "First"), fxKame = "Kame", fxSlash = "Slash", fxExplosion = "Boom" };

        view.InitData(first);
        Assert.Equal("Slash", view.fxObj!.Name);
        Assert.Equal(stage.Effects.SceneObject, view.fxObj.SceneObject.Parent);
        Assert.Equal("First", view.GetName());

        var spawned = view.fxObj;
        // Offers a different slot, yet the effect already held is kept and no second one appears
        // under the effect manager; the config and the name do change.
        var second = new MonterConfig { Id = 8, Data = new MonterData(8, "Second"), fxKame = "Kame" };
        view.InitData(second);
        Assert.Same(spawned, view.fxObj);
        Assert.Same(second, view._monterConfig);
        Assert.Equal("Second", view.GetName());
        Assert.Single(stage.Effects.SceneObject.Children);

        var bare = new SceneObject("bare").AddComponent<MonterView>();
        bare.InitData(new MonterConfig { Id = 9, Data = new MonterData(9, "None") });
        Assert.Null(bare.fxObj);
        stage.EffectTemplate("Kame2");
        var order = new SceneObject("order").AddComponent<MonterView>();
        order.InitData(new MonterConfig { Id = 10, fxKame = "Kame2", fxExplosion = "Boom" });
        Assert.Equal("Kame2", order.fxObj!.Name);
    }

    /// <summary>
    /// For the second row, -50 pixels give -5 units, times 6 and negated is +30 degrees, so the
    /// front's x becomes sin 30 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(6f, 150f)]   // 15 units x 6: a quarter turn, the front toward -x
    [InlineData(6f, -50f)]   // to the left: toward +x
    [InlineData(0f, 150f)]   // no speed, no turn
    public void A_drag_turns_about_the_vertical_axis_by_minus_movement_times_speed_and_its_release_over_the_model_attacks(float speed, float pixels)
    {
        using var stage = new StageFixture();
        var (view, _) = stage.LiveMonster(1, speed);
        var input = stage.Host.Input;
        var centre = new Vector2(270, 520);
        input.Pointer = centre;
        // A frame with the pointer already at the centre comes before the press, so the jump to
        // the starting point is not part of the drag.
        stage.Host.Step(StageFixture.Frame);
        input.PrimaryHeld = true;
        stage.Host.Step(StageFixture.Frame);
        var position = view.Transform.Position;
        // The movement is split over five frames, so the final angle has to be the sum of the
        // per-frame turns.
        for (var i = 1; i <= 5; i++)
        {
            input.Pointer = centre + new Vector2(pixels * i / 5, 0);
            stage.Host.Step(StageFixture.Frame);
        }

        // "Mouse X" is a tenth of the pixels moved; the turn is -(movement x speed) degrees.
        var degrees = -(pixels * 0.1f * speed) * MathF.PI / 180f;
        // Turning +z about the vertical axis by an angle gives (sin, 0, cos); a y other than 0
        // would reveal a tilt.
        var front = Vector3.Transform(Vector3.UnitZ, view.Transform.Rotation);
        Assert.Equal(MathF.Sin(degrees), front.X, 3);
        Assert.Equal(0f, front.Y, 3);
        Assert.Equal(MathF.Cos(degrees), front.Z, 3);
        Assert.Equal(position, view.Transform.Position);
        Assert.Equal("Idle", view.anim!.CurrentClipName);

        // The pointer returns to the model before the release, because where the button comes up
        // decides whether it counts as a tap.
        input.Pointer = centre;
        stage.Host.Step(StageFixture.Frame);
        input.PrimaryHeld = false;
        stage.Host.Step(StageFixture.Frame);
        Assert.Equal("Attack", view.anim.CurrentClipName); // the release over the model is a tap
    }

    [Fact]
    public void A_release_away_from_the_model_does_not_attack()
    {
        using var stage = new StageFixture();
        var (view, _) = stage.LiveMonster(1);
        var input = stage.Host.Input;
        input.Pointer = new Vector2(270, 520);
        stage.Host.Step(StageFixture.Frame);
        input.PrimaryHeld = true;
        stage.Host.Step(StageFixture.Frame);
        // The press was over the model and the release is not, so a press alone is not enough to
        // attack.
        input.Pointer = new Vector2(20, 40);
        stage.Host.Step(StageFixture.Frame);
        input.PrimaryHeld = false;
        stage.Host.Step(StageFixture.Frame);
        Assert.Equal("Idle", view.anim!.CurrentClipName);
    }

    [Fact]
    public void The_key_P_attacks()
    {
        using var stage = new StageFixture();
        var (view, _) = stage.LiveMonster(1);
        Assert.Equal("Idle", view.anim!.CurrentClipName);
        stage.Host.TapKey(Key.P);
        Assert.Equal("Attack", view.anim.CurrentClipName);
    }
}
