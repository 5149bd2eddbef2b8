using Vorda.Engine.Routines;

namespace Vorda.Engine.Scenes;

/// <summary>
/// A scene loading in the background. Progress runs to 0.9 while the scene prepares; with
/// activation held back it rests there until <see cref="AllowSceneActivation"/> is set, then
/// the scene replaces the active one and the load is done (progress 1).
/// </summary>
public sealed class SceneLoad : IAwaitable
{
    internal SceneLoad(SceneBuilder builder) => Builder = builder;

    internal SceneBuilder Builder { get; }
    internal IEnumerator<float>? Preparation;

    public string SceneName => Builder.Name;
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsPrepared { get; internal set; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }

    /// <summary>Raised on the main thread right after the scene has been activated.</summary>
    public event Action<SceneLoad>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
