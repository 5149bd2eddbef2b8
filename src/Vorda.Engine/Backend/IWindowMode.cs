namespace Vorda.Engine.Backend;

/// <summary>A screen that can fill the display (a desktop window); screens without it stay as they are.</summary>
public interface IWindowMode
{
    bool IsFullscreen { get; }

    void SetFullscreen(bool fullscreen);
}
