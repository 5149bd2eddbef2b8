using System.Collections.Concurrent;

namespace Vorda.Engine.Models;

/// <summary>
/// The models of a folder by name (content/Monsters/&lt;Name&gt;.glb), each read once and shared.
/// Reading may start early on worker threads (a scene load preloads what it will show); a model
/// asked for before it is ready is waited for, never read twice. A file that cannot be read is
/// reported once and stays absent.
/// </summary>
public sealed class ModelLibrary
{
    private readonly ConcurrentDictionary<string, Lazy<Task<Model?>>> _models = new(StringComparer.Ordinal);

    public ModelLibrary(string folder) => Folder = folder;

    public string Folder { get; }

    public static string FolderIn(string contentFolder) => Path.Combine(contentFolder, "Monsters");

    public string PathOf(string name) => Path.Combine(Folder, name + ".glb");

    /// <summary>Starts reading a model on a worker thread, if it is not read or being read already.</summary>
    public Task<Model?> LoadAsync(string name) =>
        _models.GetOrAdd(name, n => new Lazy<Task<Model?>>(() => GlbReader.ReadAsync(PathOf(n)))).Value;

    /// <summary>Starts reading every model named; the task ends when all are read.</summary>
    public Task PreloadAsync(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var tasks = new List<Task>();
        foreach (var name in names) tasks.Add(LoadAsync(name));
        return Task.WhenAll(tasks);
    }

    /// <summary>Whether the model has been read (or found unreadable), so <see cref="Find"/> returns at once.</summary>
    public bool IsReady(string name) => _models.TryGetValue(name, out var lazy) && lazy.IsValueCreated && lazy.Value.IsCompleted;

    /// <summary>The model, read now on this thread unless a read is already under way; null when the file is missing or broken.</summary>
    public Model? Find(string name) =>
        _models.GetOrAdd(name, n => new Lazy<Task<Model?>>(() => Task.FromResult(GlbReader.Read(PathOf(n))))).Value.GetAwaiter().GetResult();
}
