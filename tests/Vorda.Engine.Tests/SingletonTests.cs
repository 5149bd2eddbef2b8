/*
 * Checks that a singleton component keeps one live instance, that a surplus one takes its whole
 * scene object down with it, and that disposing the host clears static state. Two hosts run one
 * after the other inside a single test, so the second shows what the first left behind. The
 * registration counter runs across both, which is why the test zeroes it first and expects 2 in
 * the second host.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Scenes;

namespace Vorda.Engine.Tests;

public sealed class SingletonTests
{
    private sealed class Manager : SingletonComponent<Manager>
    {
        /// <summary>
        /// Counts calls of OnCreateInstance, which the duplicate does not cause: the count is still
        /// 1 after both have been added.
        /// </summary>
        public static int Registrations;
        protected override bool KeepAcrossScenes => true;
        protected override void OnCreateInstance() => Registrations++;
    }

    private sealed class Sibling : Component;

    private static string? _probe;

    [Fact]
    public void The_first_instance_registers_a_duplicate_destroys_its_own_object_and_dispose_resets()
    {
        Manager.Registrations = 0;
        using (var host = new HeadlessHost())
        {
            var first = new SceneObject("First").AddComponent<Manager>();
            var duplicateObject = new SceneObject("Duplicate");
            var sibling = duplicateObject.AddComponent<Sibling>();
            duplicateObject.AddComponent<Manager>();
            // The code that built the duplicate goes on as usual; what it adds is inert.
            var late = duplicateObject.AddComponent<Sibling>();

            Assert.Same(first, Manager.Instance);
            Assert.True(duplicateObject.IsDestroyed);
            Assert.True(sibling.IsDestroyed);
            Assert.True(late.IsDestroyed);
            Assert.False(late.IsActiveAndEnabled);
            Assert.Null(duplicateObject.GetComponent<Sibling>());
            Assert.False(first.SceneObject.IsDestroyed);
            Assert.Equal(1, Manager.Registrations);

            // A persistent manager lives through a scene load.
            host.Runtime.Scenes.Register(new DelegateSceneBuilder("Next", () => { }));
            host.Runtime.Scenes.LoadScene("Next");
            Assert.Same(first, Manager.Instance);
            Assert.False(first.IsDestroyed);

            _probe = "set";
            // The host's disposal runs this callback, so the probe is null once the using block
            // ends.
            Statics.RegisterReset(static () => _probe = null);
        }

        Assert.Null(Manager.Instance);
        Assert.Null(_probe);

        using (new HeadlessHost())
        {
            var again = new SceneObject("Again").AddComponent<Manager>();
            Assert.Same(again, Manager.Instance);
            Assert.Equal(2, Manager.Registrations);

            // Once the instance is gone, the next one takes its place.
            again.SceneObject.Destroy();
            // The slot is empty straight after Destroy, with no frame stepped in between.
            Assert.Null(Manager.Instance);
            var next = new SceneObject("Next").AddComponent<Manager>();
            Assert.Same(next, Manager.Instance);
        }
    }
}
