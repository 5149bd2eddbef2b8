using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Models;
using Vorda.Engine.Particles;
using Vorda.Engine.Pool;
using Vorda.Engine.Stage;
using Vorda.Game.Config;
using Vorda.Game.Stage;

namespace Vorda.Game.Scenes;

/// <summary>
/// The monster stage of a scene: the model pool and the effect pool with their managers, one
/// template per catalogue monster (its model, view, anchor and hit shape), the effect templates,
/// and the camera that draws the shown model into the review popup's picture.
/// </summary>
/// <remarks>
/// <see cref="Prepare"/> reads the model files on worker threads while the scene loads;
/// <see cref="Build"/> then turns them into scene objects on the main thread. A model that cannot
/// be read was reported by its reader (one line naming the file); its card opens without a model.
/// </remarks>
public sealed class StageSetup
{
    public const string HitNode = "Hit";
    public const string CircleEffect = "FxCircle";

    /// <summary>
    /// Where the stage stands in the world. Bramblet's wave rolls to the absolute z = 10: standing
    /// here, the monster is at z = 14 facing the camera at about z = 8.5, so the wave rolls toward
    /// the player and is hidden just before it reaches the camera.
    /// </summary>
    public static readonly Vector3 StagePosition = new(0, 0, 17);

    /// <summary>
    /// The turn of every template's root. Models of the first cards get the popup's fixed turn;
    /// later ones keep this, which faces the camera with a quarter of the left flank showing.
    /// </summary>
    public static readonly Vector3 TemplateEuler = new(0, 200, 0);

    /// <summary>Where the key light travels: down, from the viewer's upper left, toward the models' fronts.</summary>
    public static readonly Vector3 KeyLightDirection = ReviewViewControls.FromViewSide(Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.55f)));

    /// <summary>A cool fill from the viewer's right and low, into what the key light leaves in shade.</summary>
    public static readonly Vector3 FillLightDirection = ReviewViewControls.FromViewSide(Vector3.Normalize(new Vector3(0.8f, -0.25f, 0.5f)));

    private readonly string _content;
    private readonly ModelLibrary _models;
    private Dictionary<string, MonsterTemplateEntry>? _entries;

    public StageSetup(string contentFolder)
    {
        _content = contentFolder;
        _models = new ModelLibrary(ModelLibrary.FolderIn(contentFolder));
    }

    /// <summary>
    /// Starts reading templates.json and every model the catalogue names on worker threads, and
    /// yields the share read so far once a frame until all are read.
    /// </summary>
    public IEnumerator<float> Prepare(IReadOnlyList<string> prefabs)
    {
        ArgumentNullException.ThrowIfNull(prefabs);
        var file = Path.Combine(ModelLibrary.FolderIn(_content), MonsterTemplateFile.FileName);
        var entries = Task.Run(() => MonsterTemplateFile.Read(file));
        var models = _models.PreloadAsync(prefabs);
        var reading = Task.WhenAll(entries, models);
        while (!reading.IsCompleted)
        {
            var ready = 0;
            foreach (var prefab in prefabs)
                if (_models.IsReady(prefab)) ready++;
            yield return prefabs.Count == 0 ? 0 : (float)ready / prefabs.Count;
        }
        _entries = entries.Result;
        yield return 1;
    }

    /// <summary>The prefab names of the catalogue, in its order, without repeats.</summary>
    public static List<string> PrefabsOf(IEnumerable<MonterConfig> catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var names = new List<string>();
        foreach (var entry in catalogue)
            if (!string.IsNullOrEmpty(entry.MonterPrefab) && !names.Contains(entry.MonterPrefab)) names.Add(entry.MonterPrefab);
        return names;
    }

    /// <summary>Builds the stage for the catalogue's monsters. Main thread; reads on this thread whatever <see cref="Prepare"/> did not.</summary>
    public StageRig Build(IReadOnlyList<MonterConfig> catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var entries = _entries ?? MonsterTemplateFile.Read(Path.Combine(ModelLibrary.FolderIn(_content), MonsterTemplateFile.FileName));

        var root = new SceneObject("Stage");
        root.Transform.LocalPosition = StagePosition;

        var effects = BuildEffects(root);
        var pools = new SceneObject(nameof(PoolsManager), root).AddComponent<PoolsManager>();
        var modelPool = new SceneObject("ModelPool", root).AddComponent<ObjectPool>();
        pools._pool = modelPool;
        var templates = new SceneObject(nameof(MonsterTemplates), root).AddComponent<MonsterTemplates>();

        foreach (var config in catalogue)
        {
            if (string.IsNullOrEmpty(config.MonterPrefab) || templates.Find(config.MonterPrefab) is not null) continue;
            if (_models.Find(config.MonterPrefab) is not { } model) continue;
            var template = MakeTemplate(model, config, entries.GetValueOrDefault(config.MonterPrefab), effects);
            templates.Add(template);
            // One copy waits in the pool, so opening a card only activates it.
            modelPool.Add(template.Name, template, precreate: 1);
        }

        // The review camera looks along +z at models turned to face it; the key light must come
        // from the viewer's side (upper left), or the player sees the models' fronts in shade.
        var stage = Runtime.Current.Stage;
        stage.LightDirection = KeyLightDirection;
        stage.LightColor = new Color(1f, 0.95f, 0.88f);
        stage.FillDirection = FillLightDirection;
        stage.FillColor = new Color(0.26f, 0.3f, 0.42f);
        stage.Ambient = new Color(0.33f, 0.34f, 0.42f);
        stage.GroundBounce = new Color(0.24f, 0.21f, 0.22f);
        stage.RimColor = new Color(0.62f, 0.72f, 1f);

        // The set's far darkness: the picture is opaque, and what the set leaves open costs only the clear.
        var target = new RenderTarget("ReviewStage", 512, 512) { ClearColor = ReviewSet.Far };
        var camera = BuildCamera(modelPool.Group, target);
        var set = ReviewSet.Build(modelPool.Group, PopupReviewMonter.ModelPosition, -ReviewViewControls.FromViewSide(-Vector3.UnitZ));
        set.SetActive(false);
        return new StageRig(root, camera, target, modelPool, set);
    }

    private EffectManager BuildEffects(SceneObject root)
    {
        var manager = new SceneObject(nameof(EffectManager), root).AddComponent<EffectManager>();
        manager.poolManager = new SceneObject("EffectPool", root).AddComponent<ObjectPool>();
        // Templates wait switched off: only their pooled copies ever run.
        var holder = new SceneObject("EffectTemplates", root);
        holder.SetActive(false);
        var library = new EffectLibrary(EffectLibrary.FolderIn(_content));
        foreach (var name in library.Names)
        {
            if (library.Instantiate(name, holder) is not { } template) continue;
            var circle = name == CircleEffect;
            manager.AddTemplate(template, precreate: circle ? 2 : 1);
            if (circle) manager.effectCircle = template;
        }
        if (manager.effectCircle is null) Log.Warning($"The effect template '{CircleEffect}' is missing; the stage has no circle effect.");
        return manager;
    }

    private static SceneObject MakeTemplate(Model model, MonterConfig config, MonsterTemplateEntry? entry, EffectManager effects)
    {
        var obj = model.Instantiate();
        obj.Name = config.MonterPrefab!;
        obj.Transform.LocalEulerAngles = TemplateEuler;

        if (Find(obj, HitNode) is { } hit)
        {
            // The node's scale holds the body's half extents: a box two units wide in its space covers the body.
            var shape = hit.AddComponent<HitShape>();
            shape.Kind = HitShapeKind.Box;
            shape.Size = new Vector3(2);
            // A soft shadow as wide as the body keeps the monster standing on its ground.
            var half = hit.Transform.LocalScale;
            obj.AddComponent<GroundShadow>().Radius = Math.Clamp(Math.Max(half.X, half.Z), 0.3f, 1.2f);
        }
        else
        {
            Log.Warning($"Model {model.Name} has no '{HitNode}' node; its monster cannot be turned or tapped.");
        }

        var view = obj.AddComponent<MonterView>();
        view.anim = obj.GetComponent<Engine.Animation.Animator>();
        view.posFx = Find(obj, entry?.posFx ?? "posFx")?.Transform;
        view._speedRotate = entry?._speedRotate ?? 0;
        view._monterData = config.Data ?? entry?._monterData;
        if (entry?.fxObj is { } effectName)
        {
            if (effects.FindTemplate(effectName) is { } effectTemplate && effects.SpawnFx(effectTemplate) is { } fx)
            {
                // An effect that starts by itself when shown waits hidden until its attack shows it;
                // the others wait shown and idle, as the attacks that only replay them expect.
                if (fx.Settings.PlayOnEnable) fx.SceneObject.SetActive(false);
                view.fxObj = fx;
            }
        }
        return obj;
    }

    private static StageCamera BuildCamera(SceneObject group, RenderTarget target)
    {
        var obj = new SceneObject("ReviewCamera", group);
        var camera = obj.AddComponent<StageCamera>();
        camera.FieldOfView = 34;
        camera.Near = 0.3f;
        camera.Far = 40;
        camera.Target = target;
        ReviewViewControls.PlaceCamera(camera, ReviewViewControls.ViewDistance);
        obj.SetActive(false);
        return camera;
    }

    private static SceneObject? Find(SceneObject obj, string name)
    {
        if (obj.Name == name) return obj;
        foreach (var child in obj.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}

/// <summary>The parts of a built stage the review popup drives.</summary>
public sealed record StageRig(SceneObject Root, StageCamera Camera, RenderTarget Target, ObjectPool ModelPool, SceneObject Set);
