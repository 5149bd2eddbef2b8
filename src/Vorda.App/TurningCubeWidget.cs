using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Logging;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Meshes;
using Vorda.Engine.Stage;
using Vorda.Engine.Ui;

namespace Vorda.App;

/// <summary>
/// A lit cube turning in the 3D pass, drawn into a render target that a raw image shows on the
/// canvas. A click on the cube, through the image, reverses its turn.
/// </summary>
internal static class TurningCubeWidget
{
    public static void Add(SceneObject canvas, Vector2 position, float size)
    {
        var target = new RenderTarget("CubeView", 256, 256) { ClearColor = new Color(0.05f, 0.06f, 0.1f, 1f) };

        var frame = SceneObject.CreateUi("CubeFrame", canvas);
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(size + 16, size + 16));
        var border = frame.AddComponent<Image>();
        border.Color = new Color(0.55f, 0.62f, 0.95f, 0.6f);
        border.CornerRadius = 18;
        var view = SceneObject.CreateUi("CubeView", frame);
        view.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        view.AddComponent<RawImage>().Texture = target;
        view.AddComponent<RenderTargetFitter>();

        // Far from the origin, so the window's own stage camera (if a scene has one) does not see it.
        var stage = new SceneObject("CubeStage");
        stage.Transform.LocalPosition = new Vector3(0, -100, 0);
        var cameraObject = new SceneObject("CubeCamera", stage);
        cameraObject.Transform.LocalPosition = new Vector3(0, 1.1f, 3.2f);
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.33f);
        var camera = cameraObject.AddComponent<StageCamera>();
        camera.FieldOfView = 40;
        camera.Target = target;

        var cube = new SceneObject("Cube", stage);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = Shapes.Cube(1.2f, [
            new Color(0.95f, 0.45f, 0.3f), new Color(0.3f, 0.75f, 0.95f), new Color(0.98f, 0.82f, 0.3f),
            new Color(0.45f, 0.3f, 0.8f), new Color(0.35f, 0.85f, 0.5f), new Color(0.9f, 0.35f, 0.65f),
        ]);
        cube.AddComponent<HitShape>().Size = new Vector3(1.2f);
        cube.AddComponent<Turner>();
    }

    /// <summary>Turns about a tilted axis as a function of game time; a click reverses the sense.</summary>
    private sealed class Turner : Component, IPointerClickHandler
    {
        private static readonly Vector3 Axis = Vector3.Normalize(new Vector3(0.3f, 1f, 0.15f));
        private double _angle;
        private double _last;
        private float _speed = 0.9f;

        protected override void OnUpdate()
        {
            var now = SceneObject.Runtime.Time.GameTime;
            _angle += (now - _last) * _speed;
            _last = now;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axis, (float)_angle) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
            // Moved by code, not by an animator: say so, or a paced window keeps the last picture.
            SceneObject.Runtime.Activity.Report();
        }

        public void OnPointerClick(PointerEvent e)
        {
            _speed = -_speed;
            Log.Info(_speed > 0 ? "The cube turns to the left." : "The cube turns to the right.");
        }
    }
}
