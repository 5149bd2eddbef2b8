using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Meshes;
using Vorda.Engine.Stage;

namespace Vorda.Engine.Tests.Stage;

/// <summary>What a camera may see: a mesh is left out of its pass only when it lies wholly outside the view.</summary>
public sealed class CameraViewTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)]       // straight ahead
    [InlineData(0f, 0f, 8f, 1f, false)]      // behind the camera
    [InlineData(0f, 0f, -200f, 1f, false)]   // beyond the far plane
    [InlineData(3.2f, 0f, 0f, 1f, true)]     // half out past the right edge of a 60-degree, 1:1 view
    [InlineData(8f, 0f, 0f, 1f, false)]      // wholly out to the right
    [InlineData(8f, 0f, 0f, 3f, true)]       // the same place in a wide view
    [InlineData(0f, -8f, 0f, 3f, false)]     // below, which a wide view does not widen
    [InlineData(8f, 0f, 0f, 0.2f, false)]    // far out of a narrow one
    public void A_unit_box_is_left_out_only_when_wholly_outside_the_view(float x, float y, float z, float aspect, bool seen)
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, 5);
        var view = camera.AddComponent<StageCamera>();
        var box = new SceneObject("Box");
        box.Transform.LocalPosition = new Vector3(x, y, z);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh("Box", [new Vector3(-0.5f), new Vector3(0.5f)], null, null, [0, 1, 0]);

        Assert.Equal(seen, view.MaySee(renderer, aspect));
    }
}
