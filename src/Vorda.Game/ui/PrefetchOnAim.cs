using Vorda.Engine.Core;

namespace Vorda.Game.Ui;

/// <summary>
/// Starts decoding a picture on a worker thread, once, when the pointer or the keyboard focus
/// reaches the control that opens what shows it: the opening then only uploads it.
/// </summary>
public sealed class PrefetchOnAim : Component
{
    /// <summary>The control that opens the picture's screen.</summary>
    public XButton? opener;

    /// <summary>The main screen's hover tracker.</summary>
    public ButtonHover? hover;

    /// <summary>The content name of the picture.</summary>
    public string? picture;

    protected override void OnUpdate()
    {
        if (opener is null || picture is null || !ButtonHover.IsAimedAt(opener, hover)) return;
        SceneObject.Runtime.Content.Prefetch(picture);
        Enabled = false;
    }
}
