/*
 * Checks that ObjectPool hands out copies of a template, takes them back and reuses them as if
 * new. MakePool builds a pool with one template, "Fireball", that has a child, and Effect counts
 * the life-cycle calls on each copy, so tests can tell a reused instance from a new one. An
 * instance goes from the free list to a parent through Spawn and back under the pool's group
 * through Despawn. The last test repeats that round trip to show that a warm pool allocates
 * nothing.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Pool;

namespace Vorda.Engine.Tests;

public sealed class PoolTests
{
    private sealed class Effect : Component
    {
        /// <summary>
        /// Counters instead of flags, so that a hook called twice shows up.
        /// </summary>
        public int Enables, Disables, Creates;
        public int Power;

        protected internal override void OnCreate() => Creates++;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    private static (ObjectPool Pool, SceneObject Template) MakePool(int precreate)
    {
        var pool = new SceneObject("Pool").AddComponent<ObjectPool>();
        var template = new SceneObject("Fireball", pool.Group);
        // Switched off before it gets its components, so that the template itself does not come
        // alive and its counters stay at zero.
        template.SetActive(false);
        template.Transform.LocalScale = new Vector3(0.5f);
        // Scale and position differ from the defaults, so a reused instance that was merely reset
        // to identity would be noticed.
        template.Transform.LocalPosition = new Vector3(0, 1, 0);
        template.AddComponent<Effect>().Power = 9;
        // The child carries an Effect too, to show that enabling an instance reaches below its
        // root.
        new SceneObject("Spark", template).AddComponent<Effect>();
        pool.Add("Fireball", template, precreate);
        return (pool, template);
    }

    [Fact]
    public void Instances_are_handed_out_under_a_parent_given_back_and_reused_as_if_new()
    {
        using var host = new HeadlessHost();
        var (pool, template) = MakePool(precreate: 2);
        var monster = new SceneObject("Monster");
        Assert.Equal(2, pool.FreeCount("Fireball"));
        // Pre-created instances wait inactive under the group and have not come alive.
        Assert.All(pool.Group.Children.Where(c => c != template), c => Assert.Equal((false, 0), (c.ActiveSelf, c.GetComponent<Effect>()!.Creates)));

        var a = pool.Spawn("Fireball", monster);
        Assert.Same(monster, a.Parent);
        Assert.True(a.ActiveInHierarchy);
        Assert.True(pool.IsSpawned(a));
        var effect = a.GetComponent<Effect>()!;
        Assert.Equal((9, 1, 1), (effect.Power, effect.Creates, effect.Enables));
        Assert.Equal(1, a.FindChild("Spark")!.GetComponent<Effect>()!.Enables);

        // Changed while out, then given back: it returns placed as the template is.
        a.Transform.LocalScale = new Vector3(3);
        a.Transform.LocalPosition = new Vector3(5, 5, 5);
        a.Transform.RotateY(90);
        pool.Despawn(a);
        Assert.Equal((false, pool.Group), (a.ActiveSelf, a.Parent));
        Assert.False(pool.IsSpawned(a));
        Assert.Equal(1, effect.Disables);
        pool.Despawn(a); // twice is once
        // One pre-created instance was still free and the returned one makes two; counting it
        // twice would give three.
        Assert.Equal((1, 2), (effect.Disables, pool.FreeCount("Fireball")));

        var again = pool.Spawn("Fireball", monster);
        // Two instances are free at this point, and the one given back last comes out first.
        Assert.Same(a, again);
        // OnCreate runs once in the life of an instance, OnEnable again at each spawn.
        Assert.Equal((1, 2), (effect.Creates, effect.Enables));
        Assert.Equal((new Vector3(0.5f), new Vector3(0, 1, 0), Quaternion.Identity),
            (again.Transform.LocalScale, again.Transform.LocalPosition, again.Transform.LocalRotation));

        // An empty pool grows; spawning by the template root puts the instance under the group.
        var b = pool.Spawn("Fireball", monster);
        // Of the two pre-created instances one is already out and b takes the other, so this one
        // has to be newly made.
        var c = pool.Spawn(template);
        Assert.Equal(0, pool.FreeCount("Fireball"));
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.Same(pool.Group, c.Parent);
        Assert.True(c.ActiveSelf);
        Assert.False(template.ActiveSelf);
        Assert.Equal(1, c.GetComponent<Effect>()!.Enables);
    }

    [Fact]
    public void Instances_destroyed_from_outside_are_never_handed_out_and_strangers_are_refused()
    {
        using var host = new HeadlessHost();
        var (pool, _) = MakePool(precreate: 0);
        var scenery = new SceneObject("Scenery");
        var a = pool.Spawn("Fireball", scenery);
        pool.Despawn(a);
        a.Destroy(); // destroyed while it waited
        // The only instance given back has been destroyed, so the pool has to pass over it and
        // make another.
        var b = pool.Spawn("Fireball", scenery);
        Assert.NotSame(a, b);
        Assert.False(b.IsDestroyed);
        scenery.Destroy(); // b goes with its parent
        // Giving back a destroyed instance must not make it available again, which the next spawn
        // confirms.
        pool.Despawn(b);
        Assert.NotSame(b, pool.Spawn("Fireball", null));

        var stranger = new SceneObject("Stranger");
        // A foreign object only causes a warning and stays as it is, whereas an unknown name or
        // one added twice throws.
        pool.Despawn(stranger);
        Assert.True(host.Logs.Contains("did not come from it", LogLevel.Warning));
        Assert.True(stranger.ActiveSelf);
        Assert.Throws<ArgumentException>(() => pool.Spawn("Icebolt", null));
        Assert.Throws<ArgumentException>(() => pool.Add("Fireball", new SceneObject("Other")));
    }

    [Fact]
    public void Spawning_from_and_despawning_to_a_warm_pool_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var (pool, _) = MakePool(precreate: 4);
        var parent = new SceneObject("Parent");
        // As many slots as pre-created instances, so a cycle empties the pool without making it
        // grow, and the array is reused throughout.
        var out4 = new SceneObject[4];
        void Cycle()
        {
            for (var i = 0; i < out4.Length; i++) out4[i] = pool.Spawn("Fireball", parent);
            for (var i = 0; i < out4.Length; i++) pool.Despawn(out4[i]);
        }
        // Three rounds and a frame let one-time allocations happen before the count starts. The 50
        // measured rounds then make 200 spawns and as many returns.
        for (var warm = 0; warm < 3; warm++) Cycle();
        host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 50; round++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
