using Vorda.Engine.Core;
using Vorda.Game.Scenes;

namespace Vorda.Bench.Desktop;

/// <summary>
/// One screen of the real game, measured in the real window. A suite for a new screen is one
/// small class deriving from this: its name, how to reach the screen from the main scene (or
/// from start), and when it has landed. The desktop benchmark finds suites by reflection.
/// </summary>
public abstract class ScreenSuite
{
    public abstract string Name { get; }

    /// <summary>The scene the benchmark loads first; the boot scene leads into the main one.</summary>
    public virtual string StartScene => GameScenes.Boot;

    /// <summary>Called every frame after loading <see cref="StartScene"/> until <see cref="Landed"/>: open popups, tap buttons.</summary>
    public virtual void Drive(Runtime runtime) { }

    /// <summary>Takes away whatever the suite attached that moves the view, before the still frames are counted.</summary>
    public virtual void StopMoving(Runtime runtime) { }

    /// <summary>True once the screen shows what is to be measured.</summary>
    public abstract bool Landed(Runtime runtime);

    /// <summary>False when the screen goes away by itself (the loading screen): measuring stops there.</summary>
    public virtual bool StillShowing(Runtime runtime) => true;

    /// <summary>False for a screen that loads while it shows: its frames may allocate, and the figure is for reading only.</summary>
    public virtual bool SteadyState => true;

    /// <summary>The frame-time ratio to the empty frame that the screen must stay under, if any.</summary>
    public virtual double? RatioTarget => null;
}

/// <summary>The loading screen, while it fills its bar.</summary>
public sealed class BootSuite : ScreenSuite
{
    public override string Name => "boot";
    public override bool SteadyState => false;
    public override bool Landed(Runtime runtime) => runtime.Scenes.ActiveScene.Name == GameScenes.Boot;
    public override bool StillShowing(Runtime runtime) => runtime.Scenes.ActiveScene.Name == GameScenes.Boot;
}

/// <summary>The main screen, still, once the game has booted into it.</summary>
public sealed class MainScreenSuite : ScreenSuite
{
    private double _landedAt = -1;

    public override string Name => "main screen";

    public override bool Landed(Runtime runtime)
    {
        if (runtime.Scenes.ActiveScene.Name != GameScenes.Gameplay) return false;
        // A second for its managers to start and its first animations to end.
        if (_landedAt < 0) _landedAt = runtime.Time.RealTime;
        return runtime.Time.RealTime - _landedAt >= 1;
    }
}
