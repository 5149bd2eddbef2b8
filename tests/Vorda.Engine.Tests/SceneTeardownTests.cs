using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Scenes;

namespace Vorda.Engine.Tests;

/// <summary>What the old scene's objects do while they are torn down must not escape the teardown.</summary>
public sealed class SceneTeardownTests
{
    private sealed class OnDestroyed : Component
    {
        public Action? Then;
        protected internal override void OnDestroy() => Then?.Invoke();
    }

    private static void Register(HeadlessHost host, string name, Action build) =>
        host.Runtime.Scenes.Register(new DelegateSceneBuilder(name, build));

    [Fact]
    public void A_root_whose_destroy_step_destroys_other_roots_is_torn_down_with_them()
    {
        using var host = new HeadlessHost();
        var roots = new List<SceneObject>();
        Register(host, "Old", () =>
        {
            for (var i = 0; i < 4; i++) roots.Add(new SceneObject($"Root{i}"));
            // The last root is destroyed first and takes every other one with it.
            roots[3].AddComponent<OnDestroyed>().Then = () =>
            {
                for (var i = 0; i < 3; i++) roots[i].Destroy();
            };
        });
        Register(host, "New", () => new SceneObject("New.Root"));
        host.Runtime.Scenes.LoadScene("Old");
        host.Step();

        host.Runtime.Scenes.LoadSceneAsync("New");
        host.Step();

        Assert.All(roots, r => Assert.True(r.IsDestroyed));
        Assert.Equal("New", host.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("New.Root"));
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level == LogLevel.Error);
    }
}
