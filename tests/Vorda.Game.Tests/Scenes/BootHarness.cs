using Vorda.Engine.Hosting;
using Vorda.Engine.Scenes;
using Vorda.Engine.Storage;
using Vorda.Game.Scenes;

namespace Vorda.Game.Tests.Scenes;

/// <summary>Starts the game's boot scene on a test host, with a main scene whose readiness the test controls.</summary>
internal static class BootHarness
{
    /// <summary>
    /// Registers the game's scenes and opens the boot scene. With <paramref name="mainReady"/>,
    /// "1.Gameplay" prepares until it answers true; <paramref name="onPrepare"/> runs at its first
    /// preparation step, when the background load has started.
    /// </summary>
    public static void Start(HeadlessHost host, Func<bool>? mainReady = null, Action? onPrepare = null)
    {
        var scenes = host.Runtime.Scenes;
        GameScenes.Register(scenes);
        if (mainReady is not null || onPrepare is not null)
            scenes.Register(new DelegateSceneBuilder(GameScenes.Gameplay, GameplayScene.Build, () => Prepare(mainReady ?? (() => true), onPrepare)));
        scenes.LoadScene(GameScenes.Boot);
    }

    /// <summary>The stored settings as the next start of the program would read them from disk.</summary>
    public static StoredSettings ReadStored(HeadlessHost host) => new(Path.Combine(host.DataFolder, "settings.json"), host.Calendar);


    private static IEnumerator<float> Prepare(Func<bool> ready, Action? onPrepare)
    {
        onPrepare?.Invoke();
        while (!ready()) yield return 0.5f;
    }
}
