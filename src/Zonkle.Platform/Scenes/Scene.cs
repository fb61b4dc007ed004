/*
 * Holds the root nodes of one scene and searches the trees beneath them. AddRoot and RemoveRoot
 * both call SceneManager.TreeChanged, so the next ActiveNodes call rebuilds its kept list; editing
 * RootList directly would leave that list stale.
 */
namespace Zonkle.Platform;

/// <summary>A loaded scene: its root nodes in order.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<Node> Roots => RootList;
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Scene-wide objects a subsystem hangs on the scene (physics world, camera registry).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    internal void AddRoot(Node n)
    {
        if (!RootList.Contains(n)) RootList.Add(n);
        SceneManager.TreeChanged();
    }

    internal void RemoveRoot(Node n)
    {
        RootList.Remove(n);
        SceneManager.TreeChanged();
    }

    public Node? Find(string name)
    {
        foreach (var r in RootList)
        {
            if (r.IsDestroyed) continue;
            if (r.Name == name) return r;
            var f = r.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// The roots are copied at the call, so adding or removing roots during the walk doesn't break
    /// the enumeration.
    /// </summary>
    public IEnumerable<Node> AllNodes() => RootList.ToArray().SelectMany(r => r.SelfAndDescendants());

    public T? FindComponent<T>() where T : class
    {
        foreach (var n in AllNodes())
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Keyed by the exact T asked for: a service stored under a derived type isn't found through
    /// its base. SceneManager disposes the disposable ones when the scene is replaced.
    /// </summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        if (Services.TryGetValue(typeof(T), out var o)) return (T)o;
        var s = create();
        Services[typeof(T)] = s;
        return s;
    }

    public override string ToString() => "Scene(" + Name + ")";
}
