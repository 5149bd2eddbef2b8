/*
 * Checks how pooled models and effects are handed out and taken back, and how the monster popup
 * uses those pools to show one model at a time. The pool tests work on templates made in code by
 * StageFixture. The popup tests go through the Popup helper, which loads the real monster
 * configuration and registers a template for each entry, so ids resolve as they do in the
 * configuration. ShowPopupMonter returns the model on show to its pool and places the next one,
 * which is why the tests keep a reference to the old model and look at it afterwards.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Game.Config;
using Vorda.Game.Stage;

namespace Vorda.Game.Tests.Stage;

public sealed class PoolsAndPopupTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static readonly Quaternion Facing = Transform.FromEuler(PopupReviewMonter.ModelEuler);

    /// <summary>
    /// The absolute value is taken because a quaternion and its negative are the same rotation; a
    /// plain comparison could reject a correct turn.
    /// </summary>
    private static void Faces(Quaternion expected, Transform model) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, model.LocalRotation)) > 0.9999f, $"turned {Transform.ToEuler(model.LocalRotation)}");

    [Fact]
    public void A_model_always_comes_out_with_its_templates_scale_and_keeps_its_world_placement_under_a_parent()
    {
        using var stage = new StageFixture();
        var template = stage.MonsterTemplate("Monster05", 5);

        var model = stage.Pools.SpawnEnemyView(template.Transform, null);
        Assert.Equal(stage.Pools._pool!.Group, model.SceneObject.Parent);
        Assert.Equal(new Vector3(1.5f), model.LocalScale);
        // Spoils the scale on purpose. Despawning resets it to one, and the next spawn of the same
        // instance must bring back the template's 1.5.
        model.LocalScale = new Vector3(4);
        stage.Pools.Despawn(model);
        Assert.False(model.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, model.LocalScale);

        var again = stage.Pools.SpawnEnemyView(template.Transform, null);
        Assert.Same(model, again);
        Assert.Equal(new Vector3(1.5f), again.LocalScale);

        var holder = new SceneObject("Holder");
        holder.Transform.LocalPosition = new Vector3(3, 0, 0);
        holder.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        holder.Transform.LocalScale = new Vector3(2);
        // Moves the pool's group away from the origin, so a model keeping its world placement can
        // be told from one that jumps to the holder at (3, 0, 0).
        stage.Pools._pool.Group.Transform.LocalPosition = new Vector3(0, 0, -1);
        var placed = stage.Pools.SpawnEnemyView(template.Transform, holder.Transform);
        Assert.Equal(holder, placed.SceneObject.Parent);
        Near(new Vector3(0, 0, -1), placed.Position);
        // The world scale stays 1.5 under a holder scaled by 2, so the local scale is 1.5 / 2 =
        // 0.75.
        Near(new Vector3(0.75f), placed.LocalScale);
    }

    [Fact]
    public void Two_spawns_of_one_effect_are_two_instances_under_the_effect_manager_and_the_circle_goes_where_it_is_asked()
    {
        using var stage = new StageFixture();
        var template = stage.EffectTemplate("FxKameAethon");
        var a = stage.Effects.SpawnFx(template)!;
        // The first effect is still out, so the pool has to supply another instance.
        var b = stage.Effects.SpawnFx(template)!;
        Assert.NotSame(a, b);
        Assert.Equal(stage.Effects.SceneObject, a.SceneObject.Parent);
        Assert.Equal(stage.Effects.SceneObject, b.SceneObject.Parent);

        var circle = stage.EffectTemplate("FxCircle");
        stage.Effects.effectCircle = circle;
        Assert.Same(circle, stage.Effects.GetFxCircle());
        // The overload that takes a position has no template argument; it uses the circle assigned
        // to effectCircle.
        var ring = stage.Effects.SpawnFx(new Vector3(1, 2, 3))!;
        Near(new Vector3(1, 2, 3), ring.Position);
        stage.Effects.DespawnFx(ring);
        Assert.False(ring.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a stage with a closed popup. The caller owns the returned stage and must dispose it,
    /// since the host lives inside it.
    /// </summary>
    private static (StageFixture Stage, PopupReviewMonter Popup, Dictionary<int, SceneObject> Templates) Popup()
    {
        var stage = new StageFixture(RepoContent.Folder);
        ConfigManager.CreateManager();
        var templates = new Dictionary<int, SceneObject>();
        // Templates are registered under the prefab names in the configuration, which is how the
        // popup's lookup finds them. Their scale of 1.5 and turn of 30 degrees are what the tests
        // compare against.
        foreach (var entry in ConfigManager.Instance!.MontersConfigManager.ListMonterConfig)
            templates[entry.Id] = stage.MonsterTemplate(entry.MonterPrefab!, entry.Id);
        var popup = new SceneObject("PopupReviewMonter").AddComponent<PopupReviewMonter>();
        popup.SceneObject.SetActive(false);
        stage.Host.Step(StageFixture.Frame);
        return (stage, popup, templates);
    }

    [Fact]
    public void Showing_another_card_gives_the_first_model_back_and_places_the_next_by_its_id()
    {
        var (stage, popup, templates) = Popup();
        using var _ = stage;

        popup.ShowPopupMonter(5);
        var five = popup._currentMonter!;
        Assert.True(popup.SceneObject.ActiveSelf && five.SceneObject.ActiveSelf);
        Near(PopupReviewMonter.ModelPosition, five.LocalPosition);
        Faces(Facing, five);

        // Ids 29 and 30 keep their template's rotation, while 5 and 28 are turned to the popup's
        // own facing. All of them go through the same popup, so a turn left over from the previous
        // card would show.
        popup.ShowPopupMonter(30);
        Assert.False(five.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, five.LocalScale);
        var thirty = popup._currentMonter!;
        Near(PopupReviewMonter.ModelPosition, thirty.LocalPosition);
        Assert.Equal(templates[30].Transform.LocalRotation, thirty.LocalRotation);
        Assert.Equal(templates[30].Transform.LocalScale, thirty.LocalScale);

        popup.ShowPopupMonter(28);
        Faces(Facing, popup._currentMonter!);
        popup.ShowPopupMonter(29);
        Assert.Equal(templates[29].Transform.LocalRotation, popup._currentMonter!.LocalRotation);
    }

    [Fact]
    public void A_turned_model_is_placed_afresh_when_shown_again_or_reopened()
    {
        var (stage, popup, _) = Popup();
        using var _s = stage;

        popup.ShowPopupMonter(3);
        popup._currentMonter!.RotateY(70);
        // Shows the same card while it is already open: the model must end up active and lose the
        // 70 degree turn.
        popup.ShowPopupMonter(3);
        Assert.True(popup._currentMonter!.SceneObject.ActiveSelf);
        Faces(Facing, popup._currentMonter);

        popup._currentMonter.RotateY(70);
        popup.HidePopup();
        Assert.Null(popup._currentMonter);
        Assert.False(popup.SceneObject.ActiveSelf);
        popup.ShowPopupMonter(3);
        Faces(Facing, popup._currentMonter!);
    }

    [Fact]
    public void An_unknown_card_leaves_a_closed_popup_closed_and_an_open_one_open_without_a_model()
    {
        var (stage, popup, _) = Popup();
        using var _s = stage;

        popup.ShowPopupMonter(99);
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Null(popup._currentMonter);

        popup.ShowPopupMonter(2);
        var two = popup._currentMonter!;
        // An unknown id still gives back the model on show, but the popup itself stays open and
        // empty.
        popup.ShowPopupMonter(-4);
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Null(popup._currentMonter);
        Assert.False(two.SceneObject.ActiveSelf);

        popup.HidePopup();
        // Hiding a popup that is already closed, with no model to return, must be harmless.
        popup.HidePopup();
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_popup_comes_to_the_front_of_its_siblings_when_it_shows_a_card()
    {
        var (stage, popup, _) = Popup();
        using var _s = stage;
        var parent = new SceneObject("Popups");
        popup.SceneObject.SetParent(parent);
        // Added after the popup, so it starts as the last child; showing a card must move the
        // popup behind it in the list, which is the front.
        new SceneObject("Notice", parent);
        popup.ShowPopupMonter(1);
        Assert.Equal(popup.SceneObject, parent.Children[^1]);
    }
}
