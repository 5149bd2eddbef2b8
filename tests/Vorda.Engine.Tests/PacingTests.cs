using System.Collections;
using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Input;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Pacing;
using Vorda.Engine.Routines;
using Vorda.Engine.Timing;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>
/// Still frames are not drawn; anything that changes the picture is, in the frame that changes it,
/// or within a 30th of a second while only a loop plays on by itself.
/// </summary>
public sealed class PacingTests : IDisposable
{
    /// <summary>
    /// Counted in frames, not seconds: a still picture is drawn again 30 frames after its last
    /// draw, which is half a second at the step Frames uses.
    /// </summary>
    private const int Refresh = 30;
    private readonly SteppedClock _clock = new();
    private readonly ScriptedInput _input = new();
    private readonly NullRenderBackend _screen = new();
    private readonly PacedRenderer _paced;
    private readonly Runtime _runtime;
    private readonly string _data = Directory.CreateTempSubdirectory("vorda-pacing-").FullName;

    public PacingTests()
    {
        _paced = new PacedRenderer(_screen, Refresh);
        _runtime = new Runtime(new RuntimeOptions
        {
            Clock = _clock,
            Calendar = new FixedCalendar(new DateTime(2026, 1, 1), _clock),
            Screen = new HeadlessScreen(540, 960),
            Input = _input,
            Renderer = _paced,
            Resources = new NullResources(),
            Audio = new NullAudio(),
            App = new AppServices { DataFolder = _data },
        });
    }

    private sealed class Waiter : Component
    {
        public Label? Target;
        /// <summary>
        /// Stays at -1 until the wait is over, so a routine that never resumed cannot pass for one
        /// that fired at time 0.
        /// </summary>
        public double FiredAt = -1;

        public IEnumerator WaitThenWrite()
        {
            yield return Wait.Seconds(1);
            FiredAt = Time.GameTime;
            Target!.Text = "done";
        }
    }

    [Fact]
    public void A_still_screen_is_drawn_until_it_settles_then_only_at_the_refresh_interval()
    {
        var label = LabelOnCanvas("still");
        var drawn = Frames(Refresh * 3);

        // The first frame draws the new picture; once it has stood still, two more put it into
        // every buffer; then one frame per interval.
        const int settled = PacedRenderer.SettleDelay + 1;
        Assert.Equal([0, settled - 1, settled, settled + Refresh, settled + 2 * Refresh], drawn);
        Assert.Equal(_paced.FramesDrawn, _screen.Frames);
        Assert.Equal("still", label.Text);
    }

    [Fact]
    public void Whatever_changes_the_picture_is_drawn_in_that_frame()
    {
        var (label, picture) = LabelAndPicture("a");

        var cases = new (string What, Action Change)[]
        {
            ("a new text", () => label.Text = "b"),
            ("a colour", () => label.Color = new Color(1, 0, 0)),
            ("a deactivated object", () => label.SceneObject.SetActive(false)),
            ("a reported change", () => _runtime.Activity.Report()),
            ("a pointer movement", () => _input.Pointer += new Vector2(3, 0)),
            ("a resized window", () => ((HeadlessScreen)_runtime.Screen).Width = 600),
            ("a texture refilled in place", () => _runtime.Content.Backend.UpdateTexture(picture, new byte[16])),
        };
        foreach (var (what, change) in cases)
        {
            Frames(10);
            change();
            Assert.True(Frames(1) is [0], what);
            Assert.Equal(Settling, Frames(10));
        }
    }

    private sealed class Spinner : Component
    {
        public bool Spinning;

        protected internal override void OnUpdate()
        {
            if (Spinning) Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
        }
    }

    [Fact]
    public void A_model_that_code_turns_or_recolours_is_drawn_without_anyone_reporting_it()
    {
        var model = new SceneObject("Model");
        var renderer = model.AddComponent<Vorda.Engine.Meshes.MeshRenderer>();
        renderer.Mesh = new Vorda.Engine.Meshes.Mesh("Tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], null, null, [0, 1, 2]);
        renderer.Material = new Vorda.Engine.Meshes.Material("Red") { BaseColor = new Color(1, 0, 0) };
        var spinner = model.AddComponent<Spinner>();
        LookingAtTheOrigin();
        Frames(10);

        // Nobody touches anything: the turn is drawn 30 times a second; a pointer moving over it, 60.
        spinner.Spinning = true;
        Assert.Equal(Enumerable.Range(0, 10).Select(i => 2 * i), Frames(20));
        for (var i = 0; i < 10; i++)
        {
            _input.Pointer += new Vector2(1, 0);
            Assert.Equal([0], Frames(1));
        }
        spinner.Spinning = false;
        Frames(10);
        renderer.Material.BaseColor = new Color(0, 1, 0);
        Assert.Equal([0], Frames(1));
    }

    [Fact]
    public void A_running_tween_draws_every_frame_and_its_end_settles()
    {
        LabelOnCanvas("x");
        Frames(10);
        var value = 0f;
        Vorda.Engine.Tweens.Tweens.To(() => value, v => value = v, 1f, 0.5f);
        // Every frame it runs, though the picture does not show its value; it ends in the 30th.
        Assert.Equal(Enumerable.Range(0, 29), Frames(30));
        Assert.Equal(1f, value);
        // Once it has ended, the settling frames, then nothing until the refresh.
        var after = Frames(Refresh - 2);
        Assert.Equal(PacedRenderer.SettleFrames - 1, after.Count);
        Assert.True(after.TrueForAll(i => i < PacedRenderer.SettleDelay + PacedRenderer.SettleFrames), string.Join(",", after));
    }

    [Fact]
    public void Routine_waits_fire_on_time_while_frames_are_skipped_and_their_change_is_drawn()
    {
        var label = LabelOnCanvas("waiting");
        var waiter = label.SceneObject.AddComponent<Waiter>();
        waiter.Target = label;
        waiter.StartRoutine(waiter.WaitThenWrite());

        var drawn = Frames(90);
        Assert.Equal(1.0, waiter.FiredAt, 6);
        Assert.Equal("done", label.Text);
        // Frame 59 ends the first second: its text change is drawn there, not at the next refresh.
        Assert.Contains(59, drawn);
        // Without the new text the draws would fall at 0, 1, 2, 32 and 62. So 59 can only come
        // from the routine, and the missing 55 shows that frames were being skipped while it
        // waited.
        Assert.DoesNotContain(55, drawn);
    }

    [Fact]
    public void A_replayed_frame_reaches_the_screen_whole()
    {
        LabelOnCanvas("one");
        var second = LabelOnCanvas("two");
        Frames(1);
        // Taken from a frame that shows both labels, each on its own canvas. The next frame
        // changes only one of them, yet must reach the same count, so the unchanged label has to
        // be painted again as well.
        var calls = _screen.Painter.DrawCalls;
        Assert.True(calls >= 2, $"{calls} draw calls");
        second.Text = "three";
        Frames(1);
        Assert.Equal(calls, _screen.Painter.DrawCalls);
        _paced.RequestRedraw();
        Assert.Equal([0], Frames(1));
    }

    [Fact]
    public void A_number_label_s_new_value_is_drawn_in_its_frame()
    {
        var label = LabelOnCanvas("still");
        var number = SceneObject.CreateUi("Number", label.SceneObject.Parent!).AddComponent<NumberLabel>();
        number.Value = 8000;
        Frames(10);
        Assert.Empty(Frames(5));
        // 8000 to 7000 keeps the length and the first glyph's run: only the glyphs' places in the alphabet differ.
        number.Value = 7000;
        Assert.Equal([0, .. Settling.Select(i => i + 1)], Frames(10));
        number.Value = 7001;
        Assert.Equal([0, .. Settling.Select(i => i + 1)], Frames(10));
    }

    [Fact]
    public void A_picture_refilled_30_times_a_second_is_drawn_once_per_picture_and_settles_when_it_stops()
    {
        var (_, picture) = LabelAndPicture("camera");

        var drawn = 0;
        for (var i = 0; i < 60; i++)
        {
            if (i % 2 == 0) _runtime.Content.Backend.UpdateTexture(picture, new byte[16]);
            drawn += Frames(1).Count;
        }
        Assert.Equal(30, drawn);
        Assert.Equal(Settling.Select(i => i - 1), Frames(10));
    }

    [Fact]
    public void A_monster_s_idle_loop_draws_30_times_a_second_until_input_or_an_attack_brings_60()
    {
        LabelOnCanvas("stage");
        var model = new SceneObject("Model");
        var renderer = model.AddComponent<Vorda.Engine.Meshes.MeshRenderer>();
        renderer.Mesh = new Vorda.Engine.Meshes.Mesh("Tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], null, null, [0, 1, 2]);
        renderer.Material = new Vorda.Engine.Meshes.Material("Red") { BaseColor = new Color(1, 0, 0) };
        var animator = model.AddComponent<Vorda.Engine.Animation.Animator>();
        animator.AddClip(Bob("Idle", 2f));
        animator.AddClip(Bob("Attack", 1f));
        LookingAtTheOrigin();
        Frames(30);

        // At rest: every other frame, while the loop still steps every frame.
        var start = animator.CurrentClipTime;
        Assert.Equal(Enumerable.Range(0, 30).Select(i => 2 * i), Frames(60));
        Assert.Equal(1.0, animator.CurrentClipTime - start, 6);

        // A key press: every frame, and for a quarter of a second after it.
        _input.HoldKey(Key.Space, true);
        Assert.Equal(Enumerable.Range(0, 15), Frames(15));
        _input.HoldKey(Key.Space, false);
        Assert.Equal(Enumerable.Range(0, 15), Frames(15));
        Frames(30);
        Assert.Equal([0, 2, 4], Frames(6));

        // The attack plays once: every frame until it has blended back into the idle, then every other one.
        animator.SetTrigger("IsAttack");
        var blended = 60 + (int)(animator.CrossFadeSeconds * 60);
        var attack = Frames(blended + 20);
        Assert.Equal(Enumerable.Range(0, blended), attack.Take(blended));
        var rest = attack.Skip(blended).ToList();
        Assert.True(rest.Count is 10 or 11 && rest.Zip(rest.Skip(1), (x, y) => y - x).All(d => d == 2), string.Join(",", rest));
    }

    /// <summary>A renderer that can keep a picture: counts what it was asked to draw, into the picture or onto the window.</summary>
    private sealed class LayeredScreen : IRenderBackend, ILayerCache
    {
        public NullPainter Painter { get; } = new();
        public IUiPainter Ui => Painter;
        public int Made, Shown;
        public int Cleared, Uncleared;
        public void BeginFrame(Color clear)
        {
            Cleared++;
            Painter.ResetCount();
        }
        public void BeginCoveredFrame()
        {
            Uncleared++;
            Painter.ResetCount();
        }
        public void DrawStageTargets(Vorda.Engine.Stage.StageView stage) { }
        public void DrawStage(Vorda.Engine.Stage.StageView stage) { }
        public void EndFrame() { }
        public int Released;
        public void BeginLayer(Color clear) => Made++;
        public void EndLayer() { }
        public void ReleaseLayer() => Released++;
        public Rect Hole;
        public void DrawLayer(Rect hole = default)
        {
            Shown++;
            Hole = hole;
        }
        /// <summary>Whether the window still holds the last frame, so that only a change need be drawn.</summary>
        public bool HoldsLastFrame;
        public int ChangesDrawn;
        public bool DrawChangeOnly(Vorda.Engine.Stage.RenderTarget picture, Rect source, Rect target, Rect hole)
        {
            if (HoldsLastFrame) ChangesDrawn++;
            return HoldsLastFrame;
        }
    }

    /// <summary>A world of its own drawn through pacing onto <paramref name="screen"/>, in place of the fixture's.</summary>
    private Runtime OnLayeredScreen(LayeredScreen screen, out PacedRenderer paced)
    {
        paced = new PacedRenderer(screen, Refresh);
        _runtime.Dispose();
        return new Runtime(new RuntimeOptions
        {
            Clock = _clock,
            Calendar = new FixedCalendar(new DateTime(2026, 1, 1), _clock),
            Screen = new HeadlessScreen(540, 960),
            Input = _input,
            Renderer = paced,
            Resources = new NullResources(),
            Audio = new NullAudio(),
            App = new AppServices { DataFolder = _data },
        });
    }

    [Fact]
    public void A_still_screen_behind_a_popup_s_dim_is_kept_as_a_picture_and_drawn_again_only_when_it_changes()
    {
        var screen = new LayeredScreen();
        using var runtime = OnLayeredScreen(screen, out var paced);
        var behind = LabelOnCanvas("behind");
        var popup = Canvas.Create("Popup");
        popup.SortOrder = 10;
        var dim = SceneObject.CreateUi("Dim", popup.SceneObject);
        dim.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10_000, 10_000));
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var front = SceneObject.CreateUi("Front", popup.SceneObject).AddComponent<Label>();
        front.Text = "0";

        void Step(int n)
        {
            for (var i = 0; i < n; i++)
            {
                _clock.Advance(1.0 / 60);
                runtime.Frame();
            }
        }
        // A held key keeps every frame drawn. The popup's text changes every frame: the backdrop is
        // drawn twice, then kept and copied.
        _input.HoldKey(Key.Space, true);
        for (var i = 1; i <= 10; i++)
        {
            front.Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Step(1);
        }
        Assert.Equal((1, 9), (screen.Made, screen.Shown));
        Assert.Equal(8, paced.LayersReused);
        // Every frame that copies the picture replaces each pixel: only the first is cleared.
        Assert.Equal((1, 9), (screen.Cleared, screen.Uncleared));

        // A change behind it, and a change reported from outside the passes, each make it anew.
        behind.Text = "changed";
        front.Text = "a";
        Step(1);
        front.Text = "b";
        Step(1);
        Assert.Equal((2, 10), (screen.Made, screen.Shown));
        runtime.Activity.Report();
        front.Text = "c";
        Step(1);
        front.Text = "d";
        Step(1);
        Assert.Equal(3, screen.Made);
        Assert.Equal(8, paced.LayersReused);

        // Without the dim there is nothing to keep: the picture is given up once, and made anew when a dim comes back.
        Assert.Equal(0, screen.Released);
        dim.SetActive(false);
        var shown = screen.Shown;
        front.Text = "e";
        Step(3);
        Assert.Equal(shown, screen.Shown);
        Assert.Equal(1, screen.Released);
        dim.SetActive(true);
        front.Text = "f";
        Step(3);
        Assert.Equal((4, 1), (screen.Made, screen.Released));
    }

    [Fact]
    public void What_lies_under_a_render_target_s_picture_is_kept_while_only_its_model_moves()
    {
        var screen = new LayeredScreen();
        using var runtime = OnLayeredScreen(screen, out var paced);
        var panel = LabelOnCanvas("panel");
        var target = new Vorda.Engine.Stage.RenderTarget("View", 200, 200);
        var picture = SceneObject.CreateUi("Picture", panel.SceneObject.Parent!);
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        picture.AddComponent<RawImage>().Texture = target;
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, 5);
        camera.AddComponent<Vorda.Engine.Stage.StageCamera>().Target = target;
        var model = new SceneObject("Model");
        var renderer = model.AddComponent<Vorda.Engine.Meshes.MeshRenderer>();
        renderer.Mesh = new Vorda.Engine.Meshes.Mesh("Tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], null, null, [0, 1, 2]);
        renderer.Material = new Vorda.Engine.Meshes.Material("Red") { BaseColor = new Color(1, 0, 0) };
        var spinner = model.AddComponent<Spinner>();
        spinner.Spinning = true;
        _input.HoldKey(Key.Space, true);

        for (var i = 0; i < 10; i++)
        {
            _clock.Advance(1.0 / 60);
            runtime.Frame();
        }
        // Every frame drawn (the model turns), the panel under its picture drawn twice, then copied.
        Assert.Equal((1, 9), (screen.Made, screen.Shown));
        panel.Text = "changed";
        for (var i = 0; i < 3; i++)
        {
            _clock.Advance(1.0 / 60);
            runtime.Frame();
        }
        Assert.Equal((2, 11), (screen.Made, screen.Shown));
    }

    [Fact]
    public void What_lies_clear_of_a_camera_picture_is_kept_with_the_picture_under_it_and_what_lies_on_it_is_drawn_each_frame()
    {
        var screen = new LayeredScreen();
        using var runtime = OnLayeredScreen(screen, out _);
        var canvas = LabelOnCanvas("panel").SceneObject.Parent!;
        var target = new Vorda.Engine.Stage.RenderTarget("View", 200, 200);
        var picture = SceneObject.CreateUi("Picture", canvas);
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        picture.AddComponent<RawImage>().Texture = target;
        Label Text(string name, Vector2 offset)
        {
            var o = SceneObject.CreateUi(name, canvas);
            o.RectTransform.Place(new Vector2(0.5f, 0.5f), offset, new Vector2(400, 60));
            var label = o.AddComponent<Label>();
            label.Text = name;
            return label;
        }
        var on = Text("on", Vector2.Zero);
        var beside = Text("beside", new Vector2(0, 700));
        SpinningModelSeenInto(target);
        _input.HoldKey(Key.Space, true);
        void Step(int n)
        {
            for (var i = 0; i < n; i++)
            {
                _clock.Advance(1.0 / 60);
                runtime.Frame();
            }
        }

        Step(6);
        Assert.Equal(1, screen.Made);
        // Once kept, a frame draws the picture and the text on it, not the text beside it, and
        // sorting the two apart costs no memory.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var drawn = screen.Painter.DrawCalls;
        on.Text = "on, changed";
        Step(3);
        Assert.Equal(1, screen.Made);
        Assert.Equal(drawn, screen.Painter.DrawCalls);
        beside.Text = "beside, changed";
        Step(3);
        Assert.Equal(2, screen.Made);
    }

    [Fact]
    public void While_only_an_opaque_camera_picture_changes_the_renderer_may_redraw_just_its_change()
    {
        var screen = new LayeredScreen { HoldsLastFrame = true };
        using var runtime = OnLayeredScreen(screen, out var paced);
        var canvas = LabelOnCanvas("panel").SceneObject.Parent!;
        var target = new Vorda.Engine.Stage.RenderTarget("View", 200, 200) { ClearColor = new Color(0.1f, 0.1f, 0.2f, 1) };
        var picture = SceneObject.CreateUi("Picture", canvas);
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        picture.AddComponent<RawImage>().Texture = target;
        var on = SceneObject.CreateUi("On", canvas);
        on.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        var hint = on.AddComponent<Label>();
        hint.Text = "hint";
        SpinningModelSeenInto(target);
        _input.HoldKey(Key.Space, true);
        (int Changes, int Copies) Step(int n)
        {
            var (changes, copies) = (screen.ChangesDrawn, screen.Shown);
            for (var i = 0; i < n; i++)
            {
                _clock.Advance(1.0 / 60);
                runtime.Frame();
            }
            return (screen.ChangesDrawn - changes, screen.Shown - copies);
        }

        Step(6);
        Assert.Equal((10, 0), Step(10));
        Assert.Equal(screen.ChangesDrawn, paced.ChangesOnly);
        // What is drawn over the picture changes: that frame is drawn whole, the next only where it changed.
        hint.Text = "hint, changed";
        Assert.Equal((0, 1), Step(1));
        Assert.Equal((1, 0), Step(1));
        // A redraw asked for (an uncovered window) puts the whole frame on screen.
        paced.RequestRedraw();
        Assert.Equal((0, 1), Step(1));
        // A renderer that no longer holds the last frame copies the kept picture.
        screen.HoldsLastFrame = false;
        Assert.Equal((0, 3), Step(3));
    }

    /// <summary>A camera drawing into <paramref name="target"/> and a turning triangle in its view: a picture that changes every frame.</summary>
    private static void SpinningModelSeenInto(Vorda.Engine.Stage.RenderTarget target)
    {
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, 5);
        camera.AddComponent<Vorda.Engine.Stage.StageCamera>().Target = target;
        var model = new SceneObject("Model");
        model.AddComponent<Vorda.Engine.Meshes.MeshRenderer>().Mesh = new Vorda.Engine.Meshes.Mesh("Tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], null, null, [0, 1, 2]);
        model.AddComponent<Spinner>().Spinning = true;
    }

    [Theory]
    [InlineData(1f, 1f, "221,430 99x100")]      // opaque: the copy leaves out what the picture covers
    [InlineData(1f, 0.5f, "0,0 0x0")]          // faded: what is under it shows through
    [InlineData(0f, 1f, "0,0 0x0")]            // a clear target: so does what is around the model
    public void The_kept_picture_is_copied_around_an_opaque_camera_picture_drawn_next(float clearAlpha, float tintAlpha, string hole)
    {
        var screen = new LayeredScreen();
        using var runtime = OnLayeredScreen(screen, out _);
        var panel = LabelOnCanvas("panel");
        var target = new Vorda.Engine.Stage.RenderTarget("View", 200, 200) { ClearColor = new Color(0.1f, 0.1f, 0.2f, clearAlpha) };
        var picture = SceneObject.CreateUi("Picture", panel.SceneObject.Parent!);
        // From x 220.25 to 320.75 on the half-scale screen: only the pixels it wholly covers are left out.
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1, 0), new Vector2(201, 200));
        var image = picture.AddComponent<RawImage>();
        image.Texture = target;
        image.Color = new Color(1, 1, 1, tintAlpha);
        SpinningModelSeenInto(target);
        _input.HoldKey(Key.Space, true);
        for (var i = 0; i < 4; i++)
        {
            _clock.Advance(1.0 / 60);
            runtime.Frame();
        }
        Assert.True(screen.Shown > 0);
        var h = screen.Hole;
        Assert.Equal(hole, FormattableString.Invariant($"{h.X},{h.Y} {h.Width}x{h.Height}"));
    }

    /// <summary>Writes down every rectangle it is asked to fill or draw a picture into.</summary>
    private sealed class RectPainter : IUiPainter
    {
        public List<string> Drawn { get; } = [];
        public void FillRect(Rect rect, Color color, float cornerRadius = 0) => Drawn.Add($"fill {rect.X},{rect.Y} {rect.Width}x{rect.Height}");
        public void DrawTexture(ITexture texture, Rect source, Rect target, Color tint) =>
            Drawn.Add($"picture {target.X},{target.Y} {target.Width}x{target.Height} from {source.X},{source.Y} {source.Width}x{source.Height}");
        public void DrawPolygon(ITexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) => Drawn.Add("polygon");
        public void DrawText(string text, int start, int length, Vector2 position, float size, FontStyle style, Color color) => Drawn.Add("text");
        public void PushTransform(Vector2 pivot, float degrees, Vector2 mirror) { }
        public void PopTransform() { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }

    private sealed class RectScreen(RectPainter painter) : IRenderBackend
    {
        public IUiPainter Ui => painter;
        public void BeginFrame(Color clear) => painter.Drawn.Clear();
        public void DrawStageTargets(Vorda.Engine.Stage.StageView stage) { }
        public void DrawStage(Vorda.Engine.Stage.StageView stage) { }
        public void EndFrame() { }
    }

    [Fact]
    public void What_an_opaque_panel_hides_is_not_drawn_and_a_picture_it_crosses_is_drawn_only_where_it_shows()
    {
        var painter = new RectPainter();
        var paced = new PacedRenderer(new RectScreen(painter), Refresh);
        var picture = _runtime.Content.Backend.CreateTexture("Background", 1080, 1920);
        paced.BeginFrame(Color.Clear);
        var ui = paced.Ui;
        ui.DrawTexture(picture, new Rect(0, 0, 1080, 1920), new Rect(0, 0, 540, 960), Color.White);
        ui.FillRect(new Rect(100, 300, 50, 50), new Color(1, 0, 0));                  // wholly under the panel
        ui.FillRect(new Rect(0, 780, 540, 40), new Color(0, 1, 0), cornerRadius: 10);  // rounded, half under it
        ui.PushClip(new Rect(0, 0, 540, 960));
        ui.FillRect(new Rect(200, 300, 50, 50), new Color(0, 0, 1));                  // clipped: left as it is
        ui.PopClip();
        ui.FillRect(new Rect(0, 100, 540, 700), new Color(0.1f, 0.1f, 0.1f));          // the opaque panel
        ui.FillRect(new Rect(0, 400, 540, 100), new Color(1, 1, 1, 0.5f));             // over it
        paced.EndFrame();

        Assert.Equal(
        [
            "picture 0,0 540x100 from 0,0 1080x200",
            "picture 0,800 540x160 from 0,1600 1080x320",
            "fill 0,780 540x40",
            "fill 200,300 50x50",
            "fill 0,100 540x700",
            "fill 0,400 540x100",
        ], painter.Drawn);

        // A camera's picture across the window hides the theme picture under it; a tinted one hides nothing.
        var camera = new OpaquePicture();
        foreach (var (alpha, expected) in new[] { (1f, 1), (0.5f, 2) })
        {
            paced.RequestRedraw();
            paced.BeginFrame(Color.Clear);
            ui.DrawTexture(picture, new Rect(0, 0, 1080, 1920), new Rect(0, 0, 540, 960), Color.White);
            ui.DrawTexture(camera, new Rect(0, 0, 64, 64), new Rect(-100, 0, 740, 960), new Color(1, 1, 1, alpha));
            paced.EndFrame();
            Assert.Equal(expected, painter.Drawn.Count);
        }

        // A picture wider than the window (a portrait window over a landscape background) is cut to
        // the window first, and then the panel hides it as it hides one that fits; square fills are
        // cut to the window too, and one wholly outside it is not drawn at all.
        var wide = _runtime.Content.Backend.CreateTexture("Wide", 1600, 1920);
        paced.RequestRedraw();
        paced.BeginFrame(Color.Clear);
        ui.DrawTexture(wide, new Rect(0, 0, 1600, 1920), new Rect(-100, 0, 800, 960), Color.White);
        ui.FillRect(new Rect(-50, 880, 700, 40), new Color(0, 1, 0, 0.5f));
        ui.FillRect(new Rect(600, 300, 50, 50), new Color(1, 0, 0));
        ui.FillRect(new Rect(-20, 100, 580, 700), new Color(0.1f, 0.1f, 0.1f));
        paced.EndFrame();
        Assert.Equal(
        [
            "picture 0,0 540x100 from 200,0 1080x200",
            "picture 0,800 540x160 from 200,1600 1080x320",
            "fill 0,880 540x40",
            "fill 0,100 540x700",
        ], painter.Drawn);
    }

    /// <summary>A renderer that can keep a picture and writes down, in order, what it draws into the picture and onto the window.</summary>
    private sealed class LoggedLayers : IRenderBackend, ILayerCache, IUiPainter
    {
        public List<string> Window { get; } = [];
        public List<string> Layer { get; } = [];
        private bool _intoLayer;

        /// <summary>Writes nothing down (writing allocates), to count what pacing itself allocates.</summary>
        public bool Quiet { get; set; }
        private void Log(string line) => (_intoLayer ? Layer : Window).Add(line);
        public IUiPainter Ui => this;
        public void BeginFrame(Color clear) => Window.Clear();
        public void BeginCoveredFrame() => Window.Clear();
        public void DrawStageTargets(Vorda.Engine.Stage.StageView stage) { }
        public void DrawStage(Vorda.Engine.Stage.StageView stage) { }
        public void EndFrame() { }
        public void BeginLayer(Color clear)
        {
            Layer.Clear();
            _intoLayer = true;
        }
        public void EndLayer() => _intoLayer = false;
        public void DrawLayer(Rect hole = default) { if (!Quiet) Window.Add("kept picture"); }
        public void ReleaseLayer() { }
        public bool DrawChangeOnly(Vorda.Engine.Stage.RenderTarget picture, Rect source, Rect target, Rect hole) => false;
        public void FillRect(Rect rect, Color color, float cornerRadius = 0) { if (!Quiet) Log(FormattableString.Invariant($"fill {rect.X},{rect.Y}")); }
        public void DrawTexture(ITexture texture, Rect source, Rect target, Color tint) { if (!Quiet) Log("picture"); }
        public void DrawPolygon(ITexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) { if (!Quiet) Log("polygon"); }
        public void DrawText(string text, int start, int length, Vector2 position, float size, FontStyle style, Color color) { if (!Quiet) Log(text); }
        public void PushTransform(Vector2 pivot, float degrees, Vector2 mirror) { if (!Quiet) Log("turn"); }
        public void PopTransform() { if (!Quiet) Log("end turn"); }
        public void PushClip(Rect rect) { if (!Quiet) Log(FormattableString.Invariant($"clip {rect.X},{rect.Y} {rect.Width}x{rect.Height}")); }
        public void PopClip() { if (!Quiet) Log("end clip"); }
    }

    private static readonly Color Panel = new(0.1f, 0.1f, 0.2f);

    /// <summary>
    /// A list scrolling in its mask between a panel and a bar over the mask's lower edge, with a
    /// title clear of the list, and <paramref name="over"/> drawn last where it is given.
    /// </summary>
    private static void ListFrame(PacedRenderer paced, float scrolled, Rect? over = null, float barY = 800.25f)
    {
        paced.RequestRedraw();
        paced.BeginFrame(Color.Clear);
        var ui = paced.Ui;
        ui.FillRect(new Rect(0, 0, 540, 960), Panel);
        ui.PushClip(new Rect(20, 200.5f, 500, 600.25f));
        ui.FillRect(new Rect(40, 150 + scrolled, 200, 300), new Color(1, 0, 0));
        ui.FillRect(new Rect(40, 500 + scrolled, 200, 300), new Color(0, 1, 0));
        ui.PopClip();
        ui.FillRect(new Rect(0, barY, 540, 160), Panel);
        ui.DrawText("bar", 0, 3, new Vector2(200, 850), 20, FontStyle.Normal, Color.White);
        ui.DrawText("title", 0, 5, new Vector2(20, 100), 20, FontStyle.Normal, Color.White);
        if (over is { } o) ui.FillRect(o, new Color(1, 1, 1, 0.5f));
        paced.EndFrame();
    }

    [Fact]
    public void A_frame_that_changes_in_one_stretch_draws_only_that_stretch_over_a_kept_picture_of_the_rest()
    {
        var screen = new LoggedLayers();
        var paced = new PacedRenderer(screen, Refresh);
        // The first frame has nothing to compare with, the second finds the list moving, the third keeps the rest.
        for (var i = 0; i < 3; i++) ListFrame(paced, i);
        Assert.Equal(["fill 0,0", "fill 0,800.25", "bar", "title"], screen.Layer);
        screen.Quiet = true;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 3; i < 19; i++) ListFrame(paced, i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        screen.Quiet = false;
        ListFrame(paced, 19);
        Assert.Equal(17, paced.LayersReused);
        // The list is drawn over the copy in its mask, less the rows whose centres the opaque bar
        // covers (from 800 down): the bar, kept under it, would have hidden them.
        Assert.Equal(["kept picture", "clip 38,200 204x600", "clip 20,200.5 500x600.25", "fill 40,169", "fill 40,519", "end clip", "end clip"], screen.Window);

        // A frame with nothing new, while the picture is in use, draws the same stretch again.
        ListFrame(paced, 19);
        Assert.Equal(18, paced.LayersReused);

        // A bar whose edge falls past a row's centre leaves that row to the list. (The bar's move
        // is drawn each frame for a few frames, then kept again.)
        for (var i = 0; i < 9; i++) ListFrame(paced, i, barY: 800.75f);
        Assert.Equal("clip 38,200 204x601", screen.Window[1]);

        // What lies over the moving stretch is drawn after it, each frame, in its order.
        for (var i = 0; i < 9; i++) ListFrame(paced, i, over: new Rect(30, 300, 100, 100));
        Assert.Equal(["kept picture", "clip 38,200 204x600", "clip 20,200.5 500x600.25", "fill 40,158", "fill 40,508", "end clip", "end clip", "fill 30,300"], screen.Window);
        Assert.DoesNotContain("fill 30,300", screen.Layer);

        // A change in what is kept makes the picture anew; a frame that changes all of itself is drawn whole.
        var made = screen.Layer.Count;
        ListFrame(paced, 3, barY: 810);
        Assert.DoesNotContain("kept picture", screen.Window);
        paced.RequestRedraw();
        paced.BeginFrame(Color.Clear);
        paced.Ui.DrawText("alone", 0, 5, new Vector2(0, 0), 20, FontStyle.Normal, Color.White);
        paced.EndFrame();
        Assert.Equal(["alone"], screen.Window);
    }

    [Fact]
    public void Changes_that_take_turns_within_a_stretch_keep_one_picture()
    {
        var screen = new LoggedLayers { Quiet = true };
        var paced = new PacedRenderer(screen, Refresh);
        const string digits = "0123456789";
        for (var i = 0; i < 12; i++)
        {
            paced.RequestRedraw();
            paced.BeginFrame(Color.Clear);
            var ui = paced.Ui;
            ui.FillRect(new Rect(0, 0, 540, 960), Panel);
            // A number that counts on even frames, a label, and a fade beside them that moves on odd ones.
            ui.DrawText(digits, i / 2 % 10, 1, new Vector2(100, 300), 40, FontStyle.Normal, Color.White);
            ui.DrawText("label", 0, 5, new Vector2(100, 400), 20, FontStyle.Normal, Color.White);
            ui.FillRect(new Rect(100, 500, 300, 100), new Color(1, 1, 1, 0.1f * ((i + 1) / 2 % 10)));
            ui.DrawText("title", 0, 5, new Vector2(20, 100), 20, FontStyle.Normal, Color.White);
            paced.EndFrame();
        }
        // Three frames find the two changes and take them in as one stretch, the fourth keeps the
        // rest, and every frame after it copies it.
        Assert.Equal(8, paced.LayersReused);
    }

    [Theory]
    [InlineData(180f, 1f, "kept")]     // turned in place: the box it turns in stays clear of the label below
    [InlineData(90f, 1f, "drawn")]     // turned on its side it reaches down over the label
    [InlineData(0f, -1f, "kept")]      // mirrored top to bottom about its middle
    public void What_a_turned_stretch_reaches_is_found_through_its_turn(float degrees, float mirrorY, string label)
    {
        var screen = new LoggedLayers();
        var paced = new PacedRenderer(screen, Refresh);
        for (var i = 0; i < 4; i++)
        {
            paced.RequestRedraw();
            paced.BeginFrame(Color.Clear);
            var ui = paced.Ui;
            ui.FillRect(new Rect(0, 0, 540, 960), Panel);
            // A player's half, 400 wide and 100 tall about (270, 150), its number counting.
            ui.PushTransform(new Vector2(270, 150), degrees, new Vector2(1, mirrorY));
            ui.FillRect(new Rect(70, 100, 400, 100), new Color(0.5f, 0, 0));
            ui.DrawText("0123456789", i, 1, new Vector2(100, 120), 40, FontStyle.Normal, Color.White);
            ui.PopTransform();
            ui.DrawText("label", 0, 5, new Vector2(250, 300), 20, FontStyle.Normal, Color.White);
            paced.EndFrame();
        }
        Assert.Equal(1, paced.LayersReused);
        Assert.Equal(label == "kept", screen.Layer.Contains("label"));
        Assert.Equal(label == "drawn", screen.Window.Contains("label"));
    }

    private sealed class OpaquePicture : ITexture
    {
        public string Name => "camera";
        public int Width => 64;
        public int Height => 64;
        public bool Opaque => true;
    }

    /// <summary>The main camera, 5 units in front of the origin, looking at it.</summary>
    private static void LookingAtTheOrigin()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, 5);
        camera.AddComponent<Vorda.Engine.Stage.StageCamera>();
    }

    /// <summary>A clip that moves the model's root up and down over <paramref name="seconds"/>.</summary>
    private static Vorda.Engine.Animation.AnimationClip Bob(string name, float seconds) =>
        new(name, [new Vorda.Engine.Animation.AnimationChannel("Model", Vorda.Engine.Animation.ChannelPath.Translation, Vorda.Engine.Animation.Interpolation.Linear,
            [0f, seconds / 2, seconds], [Vector4.Zero, new Vector4(0, 1, 0, 0), Vector4.Zero])]);

    /// <summary>Where the settling frames fall after the frame that changed the picture, counted from the next one.</summary>
    private static readonly int[] Settling = [PacedRenderer.SettleDelay - 1, PacedRenderer.SettleDelay];

    /// <summary>A label and, beside it, a raw image of a texture that code fills (a camera's picture); ten frames run.</summary>
    private (Label Label, ITexture Picture) LabelAndPicture(string text)
    {
        var label = LabelOnCanvas(text);
        var picture = _runtime.Content.Backend.CreateTexture("Camera", 2, 2);
        var raw = SceneObject.CreateUi("Picture", label.SceneObject.Parent!);
        raw.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(200, 200));
        raw.AddComponent<RawImage>().Texture = picture;
        Frames(10);
        return (label, picture);
    }

    /// <summary>
    /// Each call makes its own canvas, named after the text. Tests reach it through the label's
    /// parent when they need to add siblings.
    /// </summary>
    private Label LabelOnCanvas(string text)
    {
        var canvas = Canvas.Create("Canvas" + text).SceneObject;
        var o = SceneObject.CreateUi("Label", canvas);
        o.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        var label = o.AddComponent<Label>();
        label.Text = text;
        return label;
    }

    /// <summary>Runs frames of 1/60 s and returns the indices of those that reached the screen.</summary>
    private List<int> Frames(int count)
    {
        var drawn = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // The clock moves before the frame runs, so the frame sees the new time: index 59, the
            // 60th frame, runs at one second. Indices start again at 0 in each call.
            _clock.Advance(1.0 / 60);
            _runtime.Frame();
            if (_paced.LastFrameDrawn) drawn.Add(i);
        }
        return drawn;
    }

    public void Dispose()
    {
        // The runtime was given this folder to keep data in, so it is shut down before the folder
        // and its contents are deleted.
        _runtime.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
