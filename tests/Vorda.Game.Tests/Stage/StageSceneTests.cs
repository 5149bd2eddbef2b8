/*
 * Loads the stage scene on a headless host and checks the review popup from the player's side:
 * templates, model yaw, zoom limits, layout and the handling of damaged model files. Open
 * registers and loads the scene and hands back a host that the test must dispose. The lookups
 * afterwards go through static members such as SceneObject.Find and MonsterTemplates.Instance, so
 * they need Open to have run first. Input is set on the host and followed by a stepped frame,
 * which is why Drag and the wheel loops pair each change with a Step. Yaw turns a model's rotation
 * into the degrees that the drag, arrow-key and reset checks compare.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Input;
using Vorda.Engine.Particles;
using Vorda.Engine.Stage;
using Vorda.Engine.Ui;
using Vorda.Game.Scenes;
using Vorda.Game.Stage;

namespace Vorda.Game.Tests.Stage;

/// <summary>
/// The stage built from the committed content, driven through the review popup as a player
/// drives it: the picture passes drags and taps to the model, the caption follows the card.
/// </summary>
public sealed class StageSceneTests
{
    private static HeadlessHost Open(string? content = null, int width = 540, int height = 960)
    {
        // Without a folder of its own a test runs on the repository's content; only the
        // broken-model test passes a copy.
        var host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = content ?? RepoContent.Folder, Width = width, Height = height });
        host.Runtime.Scenes.Register(new StageScene());
        host.Runtime.Scenes.LoadScene(StageScene.SceneName);
        // The new scene is awaited by running frames until it is the active one; a load that
        // doesn't finish within the timeout fails here instead of as a null lookup later.
        Assert.True(host.RunUntil(() => host.Runtime.Scenes.ActiveScene.Name == StageScene.SceneName, timeout: 20));
        host.Step();
        host.Step();
        return host;
    }

    /// <summary>
    /// Inactive objects are included so that a closed popup can be found as well.
    /// </summary>
    private static PopupReviewMonter Popup() => SceneObject.Find(ReviewPopupBuilder.Name, includeInactive: true)!.GetComponent<PopupReviewMonter>()!;

    private static string Text(string name) => SceneObject.Find(name)!.GetComponent<Label>()!.Text;

    private static Vector2 Picture() => SceneObject.Find("imgStage")!.RectTransform.WorldRect.Center;

    /// <summary>
    /// Yaw in degrees from 0 up to 360, taken from where the model's +z axis points: +z reads 0, +x
    /// reads 90, -z reads 180. Atan2 gives negative angles on the -x side, so 360 is added before
    /// the remainder: -90 becomes 270.
    /// </summary>
    private static float Yaw(Transform model)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, model.LocalRotation);
        return (MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI + 360) % 360;
    }

    /// <summary>
    /// Drags by dx canvas units. The pointer reaches the start in a frame of its own before the
    /// button goes down, so that jump is not part of the drag. The way is then split into ten equal
    /// moves with a frame each (300 units become 30 per frame), and the release gets its own frame
    /// too.
    /// </summary>
    private static void Drag(HeadlessHost host, Vector2 from, float dx)
    {
        var ui = host.Runtime.Ui;
        host.Input.Pointer = ui.CanvasToScreen(from);
        host.Step();
        host.Input.PrimaryHeld = true;
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            host.Input.Pointer = ui.CanvasToScreen(from + new Vector2(dx * i / 10, 0));
            host.Step();
        }
        host.Input.PrimaryHeld = false;
        host.Step();
    }

    [Fact]
    public void Every_catalogue_monster_gets_a_template_with_its_authored_values_and_the_first_card_opens_with_its_caption()
    {
        using var host = Open();
        Assert.Equal(32, MonsterTemplates.Instance!.Count);
        var effects = EffectManager.Instance!;
        Assert.NotNull(effects.GetFxCircle());
        Assert.NotNull(effects.FindTemplate("FxExplosionGrimhelm"));

        for (var id = 0; id < 32; id++)
        {
            // The id is padded to two digits, so 5 looks up Monster05.
            var template = MonsterTemplates.Instance.Find($"Monster{id:00}")!;
            var view = template.GetComponent<MonterView>()!;
            Assert.Equal(id, view._monterData!.Id);
            Assert.NotNull(view.anim);
            Assert.Equal("posFx", view.posFx!.SceneObject.Name);
            Assert.True(view._speedRotate > 0);
            Assert.NotNull(template.GetComponentInChildren<HitShape>(includeInactive: true));
            Assert.InRange(template.GetComponent<GroundShadow>()!.Radius, 0.3f, 1.2f);
            // Both sides are compared as booleans, so an effect missing from a listed id fails
            // just as an effect on an unlisted one does.
            Assert.Equal(id is 0 or 4 or 13 or 21 or 23 or 24 or 25 or 26, view.fxObj is not null);
        }

        var popup = Popup();
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal("Monster00", popup._currentMonter!.SceneObject.Name);
        Assert.Equal("Aethon", Text("txtName"));
        Assert.Contains("2500", Text("txtStats"), StringComparison.Ordinal);
        Assert.StartsWith("A sky drake", Text("txtDescription"), StringComparison.Ordinal);
        // The camera draws only for the open popup, into a picture the size of the pixels it covers.
        var camera = SceneObject.Find("ReviewCamera")!.GetComponent<StageCamera>()!;
        Assert.True(camera.IsActiveAndEnabled);
        // WorldRect is in canvas units; multiplied by the scale factor and rounded it gives the
        // pixel width expected of the camera's target.
        var rect = SceneObject.Find("imgStage")!.RectTransform.WorldRect;
        Assert.Equal((int)MathF.Round(rect.Width * host.Runtime.Ui.ScaleFactor), camera.Target!.Width);
    }

    [Fact]
    public void Through_the_picture_a_drag_right_turns_the_front_toward_minus_x_a_tap_attacks_and_the_close_control_closes()
    {
        using var host = Open();
        var popup = Popup();
        var model = popup._currentMonter!;
        Assert.Equal(180, Yaw(model), 0.01f);

        // Facing the camera (yaw 180), a drag to the right swings +z toward -x: the yaw falls.
        Drag(host, Picture(), 300);
        // A turn the wrong way would read above 180 and fail; the lower bound holds the turn for
        // 300 units under 120 degrees.
        Assert.InRange(Yaw(model), 60f, 179f);
        var view = model.SceneObject.GetComponent<MonterView>()!;
        // The first card is Monster00, one of the ids that carry an effect, so this is not null.
        var fx = view.fxObj!;

        host.Tap(Picture());
        Assert.Equal(Engine.Animation.Animator.ClipForTrigger(MonterView.TriggerAttack), view.anim!.CurrentClipName);
        // The effect is looked at after 1.5 seconds of the attack, when it must be playing within
        // half a unit of the model's posFx point.
        host.RunFor(1.5);
        Assert.True(fx.IsPlaying);
        Assert.True(Vector3.Distance(view.posFx!.Position, fx.Transform.Position) < 0.5f);

        host.TapKey(Key.R);
        Assert.Equal(180, Yaw(model), 0.01f);

        host.Tap(SceneObject.Find("_btnClose")!);
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Null(popup._currentMonter);
        Assert.False(SceneObject.Find("ReviewCamera", includeInactive: true)!.ActiveSelf);
        // What the attack left in the air goes with the closed card.
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void The_wheel_zooms_within_its_limits_arrows_turn_the_model_and_reset_restores_both()
    {
        using var host = Open();
        var controls = SceneObject.Find(ReviewPopupBuilder.Name)!.GetComponent<ReviewViewControls>()!;
        var model = Popup()._currentMonter!;
        host.Input.Pointer = host.Runtime.Ui.CanvasToScreen(Picture());
        // Forty notches are meant to run past the near limit, so exact equality afterwards shows
        // that the distance is clamped and does not merely come close.
        for (var i = 0; i < 40; i++)
        {
            host.Input.Wheel = 1;
            host.Step();
        }
        host.Input.Wheel = 0;
        Assert.Equal(ReviewViewControls.NearestDistance, controls.Distance);
        for (var i = 0; i < 60; i++)
        {
            host.Input.Wheel = -1;
            host.Step();
        }
        // The wheel is set back to zero so that the frames stepped below do not go on zooming.
        host.Input.Wheel = 0;
        Assert.Equal(ReviewViewControls.FarthestDistance, controls.Distance);

        host.Input.HoldKey(Key.Right, true);
        host.RunFor(0.5);
        host.Input.HoldKey(Key.Right, false);
        host.Step();
        // Right turns as a drag to the right does: the yaw falls from 180, about 60 degrees in half a second.
        Assert.InRange(Yaw(model), 180 - 66, 180 - 54);

        // Yaw and distance were both moved away from their defaults above, so one tap has to
        // restore the two together.
        host.Tap(SceneObject.Find("BtnReset")!);
        Assert.Equal(180, Yaw(model), 0.01f);
        Assert.Equal(ReviewViewControls.ViewDistance, controls.Distance);
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    public void The_picture_stands_above_the_caption_in_a_tall_window_and_beside_it_in_a_wide_one(int width, int height, bool wide)
    {
        using var host = Open(width: width, height: height);
        var panel = SceneObject.Find("Panel")!.RectTransform.WorldRect;
        var picture = SceneObject.Find("StageFrame")!.RectTransform.WorldRect;
        var caption = SceneObject.Find("CardCaption")!.RectTransform.WorldRect;
        var area = SceneObject.Find("PopupArea")!.RectTransform.WorldRect;
        // Both parts must lie inside the panel on all four sides; touching an edge is allowed.
        foreach (var part in (Engine.Mathematics.Rect[])[picture, caption])
            Assert.True(part.X >= panel.X && part.Y >= panel.Y && part.X + part.Width <= panel.X + panel.Width && part.Y + part.Height <= panel.Y + panel.Height, $"{part} outside {panel}");
        Assert.True(panel.Y >= area.Y && panel.Y + panel.Height <= area.Y + area.Height, $"panel {panel} outside the area {area}");
        // Y grows upward, so above means that the picture's lower edge is at or over the caption's
        // top edge. In a wide window the picture must also fill over 80 percent of the panel's
        // height, in a tall one over 90 percent of its width.
        if (wide) Assert.True(picture.X + picture.Width <= caption.X && picture.Height > 0.8f * panel.Height, $"picture {picture}, caption {caption}");
        else Assert.True(picture.Y >= caption.Y + caption.Height && picture.Width > 0.9f * panel.Width, $"picture {picture}, caption {caption}");
    }

    [Fact]
    public void A_broken_model_is_reported_once_by_name_and_its_card_opens_without_a_model()
    {
        // The test damages files, so it works on a copy; the fresh Guid keeps runs from sharing a
        // folder.
        var content = Path.Combine(Path.GetTempPath(), "vorda-stage-" + Guid.NewGuid().ToString("N"));
        CopyContent(RepoContent.Folder, content);
        try
        {
            var broken = Path.Combine(content, "Monsters", "Monster05.glb");
            var bytes = File.ReadAllBytes(broken);
            // Two kinds of damage: Monster05 keeps only the first third of its bytes, Monster06 is
            // missing altogether. That leaves 30 of the 32 templates.
            File.WriteAllBytes(broken, bytes[..(bytes.Length / 3)]);
            File.Delete(Path.Combine(content, "Monsters", "Monster06.glb"));

            using var host = Open(content);
            Assert.Equal(30, MonsterTemplates.Instance!.Count);
            // Single demands exactly one matching message, so a report repeated for the same file
            // fails as well as a missing one.
            Assert.Single(host.Logs.Messages, m => m.Contains("Monster05.glb", StringComparison.Ordinal));
            Assert.Single(host.Logs.Messages, m => m.Contains("Monster06.glb", StringComparison.Ordinal));

            var popup = Popup();
            popup.ShowPopupMonter(5);
            host.Step();
            Assert.True(popup.SceneObject.ActiveSelf);
            Assert.Null(popup._currentMonter);
            Assert.Equal("Frostling", Text("txtName"));
            // Moving on to an intact monster must bring a model back after the empty card.
            popup.ShowPopupMonter(7);
            Assert.NotNull(popup._currentMonter);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this delete
            // runs, also when an assertion fails.
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Copies the files directly inside three content folders, without their subfolders. File.Copy
    /// does not overwrite here, so the target must not hold the same files yet.
    /// </summary>
    private static void CopyContent(string from, string to)
    {
        foreach (var dir in (string[])["catalogue", "Monsters", "Effects"])
        {
            var target = Directory.CreateDirectory(Path.Combine(to, dir));
            foreach (var file in Directory.GetFiles(Path.Combine(from, dir)))
                File.Copy(file, Path.Combine(target.FullName, Path.GetFileName(file)));
        }
    }
}
