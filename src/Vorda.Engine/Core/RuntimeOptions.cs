using Vorda.Engine.Backend;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Timing;

namespace Vorda.Engine.Core;

/// <summary>Everything a host hands to the runtime: its clocks, devices and application surface.</summary>
public sealed class RuntimeOptions
{
    public required IClock Clock { get; init; }
    public required ICalendarClock Calendar { get; init; }
    public required IScreen Screen { get; init; }
    public required IInputSource Input { get; init; }
    public required IRenderBackend Renderer { get; init; }
    public required IResourceBackend Resources { get; init; }
    public required IAudioBackend Audio { get; init; }
    public AppServices App { get; init; } = new();

    /// <summary>How the UI font measures; the window's real font, or fixed metrics without one.</summary>
    public IFontMetrics FontMetrics { get; init; } = FixedFontMetrics.Instance;

    /// <summary>The window's pointer; null where there is none to change.</summary>
    public IPointerCursor? Cursor { get; init; }

    /// <summary>Longest game step of one frame; the window host clamps stalls to it.</summary>
    public double MaxDeltaTime { get; init; } = 0.25;

    public Color ClearColor { get; init; } = new(0.08f, 0.08f, 0.1f);
}
