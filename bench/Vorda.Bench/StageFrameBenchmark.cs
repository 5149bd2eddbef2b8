/*
 * Times one small 3D scene drawn in three ways and compares each with the empty frame. Run gets
 * the scene and its camera from Build, then for each window size repeats a round of four blocks:
 * empty, straight to the window, and through a render target at supersampling 1 and 2. The
 * camera's target and the view's texture and active state choose the path, so they are switched
 * before a targeted block and put back after it. AttackDriver keeps animation and particles busy
 * while runtime frames are stepped. The figures are only printed; no target is judged here.
 */
using System.Globalization;
using System.Numerics;
using Vorda.Engine.Animation;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Meshes;
using Vorda.Engine.Models;
using Vorda.Engine.Particles;
using Vorda.Engine.Stage;
using Vorda.Engine.Ui;

namespace Vorda.Bench;

/// <summary>
/// The 3D pass in the real window: a lit, animated model attacking every 2.5 s with a fire
/// effect replayed each second, drawn straight to the window and through a render target that a
/// full-window image shows, against the empty raylib frame, in alternating blocks so drift of a
/// busy machine falls on all sides alike. Run at 540x960 and 1280x720; the last stage frame
/// of each size is written as a PNG to look at.
/// </summary>
public static class StageFrameBenchmark
{
    public static int Run(int frames) =>
        WindowRig.Run("Vorda stage bench", "vorda-bench-stage", rig =>
        {
            var runtime = rig.Runtime;
            // Built once and kept for both sizes, so the model, camera and effect are the same
            // objects throughout and only the window and the render targets change.
            var (model, camera) = Build(WindowRig.ContentFolder());
            // The same stage seen through a render target that a full-window image shows, as a popup does.
            var view = SceneObject.CreateUi("View", Canvas.Create("Popup").SceneObject);
            view.RectTransform.Stretch();
            var image = view.AddComponent<RawImage>();
            // Hidden from the start, so the direct blocks do not also pay for a full-window image.
            view.SetActive(false);
            Console.WriteLine($"Model: {model}; {runtime.Stage.Renderers.Count} meshes, {runtime.Stage.ParticleSystems.Count} particle systems.");
            foreach (var (w, h) in WindowRig.Sizes)
            {
                rig.Resize(w, h);
                var perBlock = WindowRig.PerBlock(frames);
                var times = new double[perBlock];
                var empty = new List<double>();
                var stage = new List<double>();
                // Indexed like targets below: entry 0 holds the samples at supersampling 1, entry
                // 1 those at 2.
                var targeted = new[] { new List<double>(), new List<double>() };
                long stageBytes = 0, targetBytes = 0;
                // Made anew for each size, since a target is given its width and height when
                // constructed.
                RenderTarget[] targets = [new("Popup", w, h) { Supersampling = 1 }, new("Popup", w, h) { Supersampling = 2 }];
                for (var b = 0; b < WindowRig.Blocks; b++)
                {
                    empty.AddRange(rig.Block(times, WindowRig.EmptyFrame, out _));
                    stage.AddRange(rig.Block(times, runtime.Frame, out var bytes));
                    stageBytes += bytes;
                    for (var k = 0; k < targets.Length; k++)
                    {
                        camera.Target = targets[k];
                        // Camera and image must refer to the same target: the camera draws into it
                        // and the image shows it in the same frame.
                        image.Texture = targets[k];
                        view.SetActive(true);
                        targeted[k].AddRange(rig.Block(times, runtime.Frame, out bytes));
                        // Bytes of both targets go into one sum. It is later divided by the frames
                        // of both, so the figure printed on the x2 row is an average over the two.
                        targetBytes += bytes;
                        view.SetActive(false);
                        // Without this the next round's direct block would still draw into the
                        // render target. It also means the screenshot after the last round shows
                        // the direct path.
                        camera.Target = null;
                    }
                }
                var shot = rig.Screenshot("stage", w, h);
                var e = WindowRig.Stats(empty);
                var s = WindowRig.Stats(stage);
                WindowRig.PrintBlocks(rig.Window.Width, rig.Window.Height, perBlock);
                WindowRig.PrintEmpty(38, e);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {"lit model + effect (runtime frame)",-38} mean {s.Mean * 1000,7:0.000} ms   p95 {s.P95 * 1000,7:0.000} ms   {(double)stageBytes / stage.Count,6:0.##} B/frame"));
                var t1 = WindowRig.Stats(targeted[0]);
                var t2 = WindowRig.Stats(targeted[1]);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {"same through a render target image",-38} mean {t1.Mean * 1000,7:0.000} ms   p95 {t1.P95 * 1000,7:0.000} ms"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {"  drawn at x2 (the default)",-38} mean {t2.Mean * 1000,7:0.000} ms   p95 {t2.P95 * 1000,7:0.000} ms   {(double)targetBytes / (targeted[0].Count + targeted[1].Count),6:0.##} B/frame"));
                // Each ratio divides two summary figures; the p95 ratio is one p95 over the other,
                // not the p95 of paired frames. A stage mean of 1.5 ms over an empty mean of 0.5
                // ms prints as 3.00.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  ratios to empty (mean, p95): stage {s.Mean / e.Mean:0.00}, {s.P95 / e.P95:0.00}; target x1 {t1.Mean / e.Mean:0.00}, {t1.P95 / e.P95:0.00}; target x2 {t2.Mean / e.Mean:0.00}, {t2.P95 / e.P95:0.00}"));
                Console.WriteLine($"  screenshot {shot}");
            }
            return 0;
        });

    /// <summary>The heaviest committed monster if the models have landed, else a stand-in made of spheres.</summary>
    private static (string Model, StageCamera Camera) Build(string content)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 1.3f, 4.6f);
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f);
        var camera = cameraObject.AddComponent<StageCamera>();
        camera.FieldOfView = 45;

        var path = Path.Combine(content, "Monsters", "Monster21.glb");
        SceneObject root;
        string name;
        // A missing file and a null from the reader both lead to the model of spheres. The name
        // returned with the camera is printed by Run, so a reader can tell which model the times
        // belong to.
        if (File.Exists(path) && GlbReader.Read(path) is { } model)
        {
            root = model.Instantiate();
            name = path;
        }
        else
        {
            root = StandIn();
            name = "stand-in of spheres (no committed monster model)";
        }
        // Applied to whichever root was chosen, a turn of about 29 degrees. In the sphere model
        // the clips move Head and Body, not the root, so they leave this turn alone.
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        root.AddComponent<GroundShadow>();
        var effects = new EffectLibrary(EffectLibrary.FolderIn(content));
        // The effect may be absent. The lines below and AttackDriver allow for null, so the run
        // goes on without particles, and its times are then not comparable with a run that has
        // them.
        var fx = effects.Instantiate("FxExplosionGrimhelm");
        if (fx is not null) fx.Transform.LocalPosition = new Vector3(0.5f, 1.3f, 1.1f);
        var driver = new SceneObject("Driver").AddComponent<AttackDriver>();
        // Looked up on the root only. If the root has no Animator, the driver skips the attack
        // trigger and just replays the effect.
        driver.Animator = root.GetComponent<Animator>();
        driver.Effect = fx?.GetComponent<ParticleSystem>();
        return (name, camera);
    }

    private static SceneObject StandIn()
    {
        var root = new SceneObject("StandIn");
        var skin = new Material("Skin") { BaseColor = new Color(0.45f, 0.3f, 0.75f) };
        var belly = new Material("Belly") { BaseColor = new Color(0.85f, 0.75f, 0.55f) };
        var eye = new Material("Eye") { BaseColor = new Color(0.1f, 0.1f, 0.1f), Emissive = new Color(0.9f, 0.3f, 0.1f) };
        Part(root, "Body", Shapes.Sphere(0.7f, 32, 20), skin, new Vector3(0, 0.8f, 0), new Vector3(1, 1.15f, 0.9f));
        Part(root, "Belly", Shapes.Sphere(0.5f, 24, 16), belly, new Vector3(0, 0.7f, 0.3f), new Vector3(1, 1.1f, 0.9f));
        // Kept in a variable because the eyes are its children: their positions are relative to
        // the head, so EyeL sits at height 1.75 + 0.08 = 1.83 and rises with the head in the idle
        // clip.
        var head = Part(root, "Head", Shapes.Sphere(0.45f, 32, 20), skin, new Vector3(0, 1.75f, 0.1f), Vector3.One);
        Part(head, "EyeL", Shapes.Sphere(0.09f), eye, new Vector3(-0.17f, 0.08f, 0.38f), Vector3.One);
        Part(head, "EyeR", Shapes.Sphere(0.09f), eye, new Vector3(0.17f, 0.08f, 0.38f), Vector3.One);
        Part(root, "HornL", Shapes.Cube(0.18f), belly, new Vector3(-0.3f, 2.15f, 0), new Vector3(0.6f, 1.8f, 0.6f));
        Part(root, "HornR", Shapes.Cube(0.18f), belly, new Vector3(0.3f, 2.15f, 0), new Vector3(0.6f, 1.8f, 0.6f));
        var animator = root.AddComponent<Animator>();
        // The channel finds its part by the name "Head", and its first and last keys repeat the
        // position given to that part above. Change them together, or the head jumps when the clip
        // starts. The middle key lifts it by 0.07 after one second.
        animator.AddClip(new AnimationClip("Idle", [new AnimationChannel("Head", ChannelPath.Translation, Interpolation.Linear,
            [0, 1, 2], [new Vector4(0, 1.75f, 0.1f, 0), new Vector4(0, 1.82f, 0.1f, 0), new Vector4(0, 1.75f, 0.1f, 0)])]));
        // Starts and ends at Body's own scale (1, 1.15, 0.9), so the body returns to its shape
        // after 0.8 s, well before the next attack 2.5 s later. Belly, head and horns hang on the
        // root, not on Body, and are not stretched with it.
        animator.AddClip(new AnimationClip("Attack", [new AnimationChannel("Body", ChannelPath.Scale, Interpolation.Linear,
            [0, 0.3f, 0.8f], [new Vector4(1, 1.15f, 0.9f, 0), new Vector4(1.15f, 1f, 1.1f, 0), new Vector4(1, 1.15f, 0.9f, 0)])]));
        return root;
    }

    /// <summary>
    /// Position and scale are relative to the parent. The new object is returned so that further
    /// parts can be hung on it, as the eyes are on the head.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    /// <summary>Attacks every 2.5 s and replays the effect every second, as the attacks do.</summary>
    private sealed class AttackDriver : Component
    {
        /// <summary>
        /// Due times in game time. Both start at 0, so the first update triggers an attack and a
        /// burst together; after that the two timers run independently.
        /// </summary>
        private double _nextAttack, _nextBurst;

        public Animator? Animator { get; set; }
        public ParticleSystem? Effect { get; set; }

        protected override void OnUpdate()
        {
            var now = SceneObject.Runtime.Time.GameTime;
            if (now >= _nextAttack)
            {
                _nextAttack = now + 2.5;
                Animator?.SetTrigger("IsAttack");
            }
            if (now >= _nextBurst && Effect is not null)
            {
                _nextBurst = now + 1.0;
                // Stopped first so that a burst lasting longer than a second is cut off and Play
                // starts it again, which keeps the particle load repeating.
                Effect.Stop();
                Effect.Play();
            }
        }
    }
}
