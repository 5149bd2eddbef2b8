namespace Vorda.Engine.Scenes;

/// <summary>
/// Builds one scene. <see cref="Prepare"/> loads what the scene needs across frames (file reading
/// may run on worker tasks), yielding its progress from 0 to 1; <see cref="Build"/> then creates
/// the scene's objects on the main thread when the scene is activated.
/// </summary>
public abstract class SceneBuilder
{
    public abstract string Name { get; }

    /// <summary>One step per frame; each yielded value is the progress so far. Done when it ends.</summary>
    public virtual IEnumerator<float> Prepare()
    {
        yield break;
    }

    public abstract void Build();
}

/// <summary>A scene built by a plain function, for small scenes and tests.</summary>
public sealed class DelegateSceneBuilder(string name, Action build, Func<IEnumerator<float>>? prepare = null) : SceneBuilder
{
    public override string Name { get; } = name;

    public override IEnumerator<float> Prepare() => prepare?.Invoke() ?? base.Prepare();

    public override void Build() => build();
}
