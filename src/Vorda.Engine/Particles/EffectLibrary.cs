using System.Numerics;
using System.Text.Json;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Engine.Particles;

/// <summary>One object of an effect file: a transform, an optional particle system, children.</summary>
public sealed class EffectNode
{
    public string Name { get; set; } = "";
    public Vector3 Position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;
    public ParticleSettings? Particles { get; set; }
    public IReadOnlyList<EffectNode> Children { get; set; } = [];

    /// <summary>Free text for the people who tune the effect; the engine ignores it.</summary>
    public string? Note { get; set; }
}

/// <summary>
/// Effect templates as data: content/Effects/&lt;Name&gt;.json holds one tree of particle systems
/// whose root is named like the file. Files are read once and shared; an instance is a tree of
/// scene objects, inactive until its caller shows it when asked.
/// </summary>
public sealed class EffectLibrary
{
    private readonly Dictionary<string, EffectNode?> _read = new(StringComparer.Ordinal);

    public EffectLibrary(string folder) => Folder = folder;

    public string Folder { get; }

    public static string FolderIn(string contentFolder) => Path.Combine(contentFolder, "Effects");

    /// <summary>The names of the effect files in the folder, sorted.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            if (!Directory.Exists(Folder)) return [];
            var names = Directory.GetFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>The effect's tree; null, with one log line naming the file, when it is missing or broken.</summary>
    public EffectNode? Find(string name)
    {
        if (_read.TryGetValue(name, out var known)) return known;
        var node = Read(name);
        _read[name] = node;
        return node;
    }

    /// <summary>Builds the effect as scene objects under <paramref name="parent"/>; null when there is no such effect.</summary>
    public SceneObject? Instantiate(string name, SceneObject? parent = null, bool active = true)
    {
        if (Find(name) is not { } node) return null;
        var root = Build(node, parent);
        if (!active) root.SetActive(false);
        return root;
    }

    private static SceneObject Build(EffectNode node, SceneObject? parent)
    {
        var obj = new SceneObject(node.Name, parent);
        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalEulerAngles = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        if (node.Particles is { } settings) obj.AddComponent<ParticleSystem>().Settings = settings;
        foreach (var child in node.Children) Build(child, obj);
        return obj;
    }

    private EffectNode? Read(string name)
    {
        var path = Path.Combine(Folder, name + ".json");
        if (!File.Exists(path))
        {
            Log.Error($"Effect template '{name}' is missing: {path} does not exist.");
            return null;
        }
        try
        {
            using var stream = File.OpenRead(path);
            var node = JsonSerializer.Deserialize<EffectNode>(stream, EffectJson.Options) ?? throw new JsonException("the file holds null");
            if (node.Name != name) throw new JsonException($"its root is named '{node.Name}', not '{name}'");
            Check(node);
            return node;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Effect file {path} is broken: {e.Message}");
            return null;
        }
    }

    /// <summary>Values the simulation cannot honour are the file's fault, not a reason to misbehave.</summary>
    private static void Check(EffectNode node)
    {
        if (string.IsNullOrEmpty(node.Name)) throw new JsonException("an object has no name");
        if (node.Particles is { } s)
        {
            if (s.MaxParticles is < 1 or > 20_000) throw new JsonException($"'{node.Name}' asks for {s.MaxParticles} particles (1 to 20000)");
            if (s.Lifetime.Min <= 0) throw new JsonException($"'{node.Name}' has a lifetime that is not positive");
            if (s.Duration <= 0) throw new JsonException($"'{node.Name}' has a duration that is not positive");
            if (s.Rate < 0) throw new JsonException($"'{node.Name}' has a negative rate");
        }
        foreach (var child in node.Children) Check(child);
    }
}
