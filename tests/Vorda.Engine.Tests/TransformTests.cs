/*
 * Checks that a transform's world rotation, its world matrix and its world-axis turn describe the
 * same orientation. One test drives all three by rotating direction vectors both ways and
 * comparing the results through a small distance tolerance. A headless host is created first and
 * lives until the test ends.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;

namespace Vorda.Engine.Tests;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_rotation_world_yaw_and_the_world_matrix_agree_under_a_turned_parent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        var child = new SceneObject("child");
        child.SetParent(parent);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);

        var probe = new Vector3(0.3f, 0.5f, 0.9f);
        // TransformNormal ignores translation, and no scale is set, so the matrix acts as a pure
        // rotation here.
        var byMatrix = Vector3.TransformNormal(probe, child.Transform.WorldMatrix);
        Near(byMatrix, Vector3.Transform(probe, child.Transform.Rotation));

        // Setting the world rotation lands exactly there.
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.8f);
        child.Transform.Rotation = wanted;
        Near(Vector3.Transform(probe, wanted), Vector3.TransformNormal(probe, child.Transform.WorldMatrix));

        // A turn about the world's vertical axis leaves a point on that axis where it was and turns +z toward +x.
        var tilted = new SceneObject("tilted");
        tilted.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var before = Vector3.TransformNormal(Vector3.UnitZ, tilted.Transform.WorldMatrix);
        // The tilt separates a world turn from a local one: +z tilts to about (0, -0.48, 0.88) and
        // must become (0.88, -0.48, 0), whereas a turn about the object's own axis would give (1,
        // 0, 0).
        tilted.Transform.RotateY(90);
        var after = Vector3.TransformNormal(Vector3.UnitZ, tilted.Transform.WorldMatrix);
        Near(new Vector3(before.Z, before.Y, -before.X), after);
    }
}
