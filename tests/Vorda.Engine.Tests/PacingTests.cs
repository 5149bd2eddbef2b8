/*
 * Drives a Runtime by hand at 60 frames per second and checks which frames PacedRenderer lets
 * through to the backend behind it. The constructor joins a stepped clock, scripted input and a
 * headless screen, so time passes and input changes only when a test says so. Tests build a
 * picture, change something, then call Frames and compare the indices of the drawn frames with an
 * exact list. Waiter and Spinner supply changes that come from a routine and from an update. xUnit
 * makes a new instance for each test, so the clock, runtime and data folder are not shared, and
 * Dispose clears them away.
 */
using System.Collections;
using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Pacing;
using Vorda.Engine.Routines;
using Vorda.Engine.Timing;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>Still frames are not drawn; anything that changes the picture is, in the frame that changes it.</summary>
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
        // Over 90 frames the draws fall at 0, 1 and 2, then at 2 + 30 = 32 and 32 + 30 = 62; the
        // next would be 92, past the end.
        var drawn = Frames(Refresh * 3);

        // The first frames draw the new picture into every buffer; then one frame per interval.
        Assert.Equal([0, 1, 2, Refresh + 2, 2 * Refresh + 2], drawn);
        Assert.Equal(_paced.FramesDrawn, _screen.Frames);
        Assert.Equal("still", label.Text);
    }

    [Fact]
    public void Whatever_changes_the_picture_is_drawn_in_that_frame()
    {
        var label = LabelOnCanvas("a");
        var picture = _runtime.Content.Backend.CreateTexture("Camera", 2, 2);
        // The picture is the label's sibling, not its child, so it is still shown for the texture
        // case after the label has been switched off.
        var raw = SceneObject.CreateUi("Picture", label.SceneObject.Parent!);
        raw.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(200, 200));
        raw.AddComponent<RawImage>().Texture = picture;
        Frames(10);

        // The cases run in order on one scene and nothing is undone between them, so their order
        // matters: from the deactivation on, a change to the label can no longer be seen.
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
            // The previous case drew last at index 1 of its closing 10 frames, so 8 + 10 = 18
            // still frames pass before the next change. That is short of the 30 at which a refresh
            // would draw anyway and hide a missed change.
            Frames(10);
            change();
            Assert.True(Frames(1) is [0], what);
            Assert.True(Frames(10) is [0, 1], what + ": then settles");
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
        Frames(10);

        spinner.Spinning = true;
        // The rotation differs in each of the 20 frames, so none may be skipped.
        Assert.Equal(Enumerable.Range(0, 20), Frames(20));
        spinner.Spinning = false;
        // Ten frames are enough for the turning to settle and too few to reach the next refresh,
        // so the draw checked below can only come from the new colour.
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
        // Half a second is 30 frames, so the tween must arrive at 1 in the last of them.
        Vorda.Engine.Tweens.Tweens.To(() => value, v => value = v, 1f, 0.5f);
        Assert.Equal(Enumerable.Range(0, 30), Frames(30));
        Assert.Equal(1f, value);
        // Once it has ended, at most the settling frames, then nothing until the refresh.
        var after = Frames(Refresh - 1);
        // The tween's last frame is itself the first settling frame, hence the 1 taken off. Both
        // the number of draws and the latest index are bounded, so a late stray draw fails too.
        Assert.True(after.Count <= PacedRenderer.SettleFrames - 1 && after.TrueForAll(i => i < PacedRenderer.SettleFrames - 1), string.Join(",", after));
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
        // These 15 still frames end well before the refresh due at index 32, which shows the label
        // at rest before its value changes.
        Assert.Empty(Frames(5));
        // 8000 to 7000 keeps the length and the first glyph's run: only the glyphs' places in the alphabet differ.
        number.Value = 7000;
        Assert.Equal([0, 1, 2], Frames(PacedRenderer.SettleFrames + 2));
        number.Value = 7001;
        Assert.Equal([0, 1, 2], Frames(PacedRenderer.SettleFrames + 2));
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
