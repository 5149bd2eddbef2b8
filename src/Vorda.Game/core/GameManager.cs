using Vorda.Engine.Core;
using Vorda.Engine.Timing;

namespace Vorda.Game.Core;

/// <summary>
/// Counts the play time of this run, in seconds of frame time since it was created. The window
/// keeps running frames while minimized; those paused frames are not play time.
/// </summary>
public sealed class GameManager : SingletonComponent<GameManager>
{
    public float TimeGamePlayed;

    protected override bool KeepAcrossScenes => true;

    protected override void OnUpdate()
    {
        if (!SceneObject.Runtime.IsPaused) TimeGamePlayed += Time.DeltaTime;
    }
}
