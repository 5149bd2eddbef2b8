/*
 * Checks that a click too short for polling to catch as held still reaches a button, by driving a
 * whole runtime with a hand-stepped clock and a scripted input source. Each test first calls
 * PointAtButton, then sets the flags of TappingSource and calls Frame, which polls them once.
 * Flags stay set until the test changes them, so a tap left on is reported again at the next poll.
 */
using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Timing;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

public sealed class FastClickTests : IDisposable
{
    private readonly SteppedClock _clock = new();
    private readonly TappingSource _input = new();
    private readonly Runtime _runtime;
    private readonly string _data = Directory.CreateTempSubdirectory("vorda-click-").FullName;

    public FastClickTests() => _runtime = new Runtime(new RuntimeOptions
    {
        Clock = _clock,
        Calendar = new FixedCalendar(new DateTime(2026, 1, 1), _clock),
        Screen = new HeadlessScreen(540, 960),
        Input = _input,
        Renderer = new NullRenderBackend(),
        Resources = new NullResources(),
        Audio = new NullAudio(),
        App = new AppServices { DataFolder = _data },
    });

    [Fact]
    public void A_click_that_began_and_ended_between_two_polls_presses_for_one_frame_then_clicks()
    {
        var clicks = 0;
        PointAtButton(() => clicks++);

        var seen = new List<(bool Pressed, bool Released)>();
        // One reported tap is spread over two frames: the press shows in frame 0 and the release,
        // with the click, in frame 1. Frame 2 proves that nothing is left over.
        for (var i = 0; i < 3; i++)
        {
            _input.Tap = i == 0;
            Frame();
            seen.Add((_runtime.Input.PointerPressed, _runtime.Input.PointerReleased));
        }
        Assert.Equal([(true, false), (false, true), (false, false)], seen);
        Assert.Equal(1, clicks);

        // While the button is already down, a report of a whole click adds nothing.
        _input.Held = true;
        // The button goes down here, so the tap reported in the next frame falls inside a press
        // already under way. Letting go then adds one click, from 1 to 2, not two.
        Frame();
        _input.Tap = true;
        Frame();
        _input.Held = false;
        _input.Tap = false;
        Frame();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Whole_clicks_reported_on_consecutive_polls_each_count()
    {
        var clicks = 0;
        PointAtButton(() => clicks++);

        // Two clicks queued behind a slow frame: the watcher reports one at each of two polls.
        foreach (var tap in new[] { true, true, false, false, false })
        {
            _input.Tap = tap;
            Frame();
        }
        // Two clicks need a press and a release each, four frames in all, so the loop runs on
        // after the second tap before counting.
        Assert.Equal(2, clicks);
    }

    /// <summary>A button in the middle of the screen with the pointer over it, after one frame.</summary>
    private void PointAtButton(Action clicked)
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        var o = SceneObject.CreateUi("Button", canvas);
        o.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        o.AddComponent<Image>();
        o.AddComponent<Button>().Clicked += clicked;
        _input.Pointer = _runtime.Ui.CanvasToScreen(o.RectTransform.WorldRect.Center);
        Frame();
    }

    private void Frame()
    {
        _clock.Advance(1.0 / 60);
        _runtime.Frame();
    }

    private sealed class TappingSource : IInputSource
    {
        public Vector2 Pointer;
        public bool Held;
        public bool Tap;

        public void Poll(RawInput into)
        {
            into.Pointer = Pointer;
            into.PrimaryHeld = Held;
            into.PrimaryTapped = Tap;
        }
    }

    public void Dispose()
    {
        // The runtime goes first because the folder deleted next is its data folder.
        _runtime.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
