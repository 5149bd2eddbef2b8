using Vorda.Engine.Core;

namespace Vorda.Game.Stage;

/// <summary>
/// The monster model templates of the main scene, by the catalogue's <c>MonterPrefab</c> names.
/// Templates wait inactive under this object; the model pool copies them.
/// </summary>
public sealed class MonsterTemplates : SingletonComponent<MonsterTemplates>
{
    private readonly Dictionary<string, SceneObject> _byName = new(StringComparer.Ordinal);

    public void Add(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.SetActive(false);
        template.SetParent(SceneObject);
        _byName[template.Name] = template;
    }

    /// <summary>The template named <paramref name="prefab"/>, or null when its model could not be read.</summary>
    public SceneObject? Find(string? prefab) => prefab is null ? null : _byName.GetValueOrDefault(prefab);

    public int Count => _byName.Count;
}
