/*
 * Keeps scene definitions under two keys: a case-sensitive name, where aliases sit beside the main
 * name, and a build index. Add fills both maps and returns the catalogue so calls can be chained,
 * and the Find overloads give null for an unknown key.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Scenes;

/// <summary>The scenes a build knows, by name (or alias) and by build index.</summary>
public sealed class SceneCatalogue
{
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, SceneDefinition> _byIndex = [];

    /// <summary>
    /// Sorted by build index, whatever the order of adding.
    /// </summary>
    public IEnumerable<SceneDefinition> Scenes => _byIndex.Values;

    public int Count => _byIndex.Count;

    public SceneCatalogue Add(SceneDefinition definition)
    {
        if (_byIndex.ContainsKey(definition.BuildIndex))
        {
            throw new ArgumentException($"Build index {definition.BuildIndex} is already used by '{_byIndex[definition.BuildIndex].Name}'.");
        }
        // Name and aliases share one key space, so an alias throws if it equals another scene's
        // name or repeats its own.
        foreach (var name in definition.Aliases.Prepend(definition.Name))
        {
            if (!_byName.TryAdd(name, definition))
            {
                throw new ArgumentException($"Scene name '{name}' is already in the catalogue.");
            }
        }
        _byIndex[definition.BuildIndex] = definition;
        return this;
    }

    public SceneCatalogue Add(string name, int buildIndex, Action<World> build, params string[] aliases) =>
        Add(new SceneDefinition(name, buildIndex, build, aliases));

    public SceneDefinition? Find(string name) => _byName.GetValueOrDefault(name);

    public SceneDefinition? Find(int buildIndex) => _byIndex.GetValueOrDefault(buildIndex);

    public bool Contains(string name) => _byName.ContainsKey(name);
}
