namespace Zonkle.Platform;

/// <summary>Loads scenes by name, keeps the surviving nodes, drives the component lifecycle.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new();
    private static readonly List<Component> Live = new();
    private static readonly HashSet<Component> LiveSet = new();
    private static readonly List<Node> DestroyQueue = new();
    private static string? _pending;
    private static bool _inFrame;

    /// <summary>Holds the nodes that survive scene loads.</summary>
    public static Scene PersistentScene { get; private set; } = new("DontDestroyOnLoad");

    public static Scene? Current { get; private set; }

    /// <summary>The scene that new root nodes join (the current one, or the one being built).</summary>
    internal static Scene? BuildingScene => _building ?? Current ?? PersistentScene;

    private static Scene? _building;

    /// <summary>Raised after a scene was built (name).</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised before a scene's nodes are destroyed.</summary>
    public static event Action<Scene>? SceneUnloading;

    /// <summary>Exceptions in game code; the headless host rethrows them, the window logs them.</summary>
    public static Action<Component?, Exception>? ExceptionHandler { get; set; }

    public static int LoadCount { get; private set; }
    public static string? PendingScene => _pending;

    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the start of the next frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded: it is not registered");
            return;
        }
        _pending = name;
    }

    /// <summary>Marks a root node to survive scene loads.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        while (node.Parent != null) node = node.Parent;
        if (node.Persistent) return;
        node.Scene?.RemoveRoot(node);
        MarkPersistent(node);
        PersistentScene.AddRoot(node);
    }

    private static void MarkPersistent(Node n)
    {
        n.Persistent = true;
        n.Scene = PersistentScene;
        foreach (var c in n.Children) MarkPersistent(c);
    }

    internal static void ApplyPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        var old = Current;
        if (old != null)
        {
            SceneUnloading?.Invoke(old);
            foreach (var root in old.RootList.ToArray()) root.DestroyNow();
            old.IsLoaded = false;
            foreach (var s in old.Services.Values) (s as IDisposable)?.Dispose();
        }
        DestroyQueue.RemoveAll(n => n.IsDestroyed);
        var scene = new Scene(name);
        Current = scene;
        TreeChanged();
        LoadCount++;
        GameTime.SceneLoaded();
        Input.SceneLoaded();
        _building = scene;
        try
        {
            Builders[name](scene);
        }
        catch (Exception e)
        {
            ReportException(null, e);
        }
        finally
        {
            _building = null;
        }
        SceneLoaded?.Invoke(scene);
    }

    internal static void Register(Component c)
    {
        if (LiveSet.Add(c)) Live.Add(c);
    }

    internal static void Unregister(Component c)
    {
        if (LiveSet.Remove(c)) Live.Remove(c);
    }

    internal static void QueueDestroy(Node node)
    {
        if (node.IsDestroyed || node.DestroyQueued) return;
        if (!_inFrame)
        {
            node.DestroyNow();
            return;
        }
        node.DestroyQueued = true;
        DestroyQueue.Add(node);
    }

    internal static void Guard(Component? c, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportException(c, e); }
    }

    internal static void ReportException(Component? c, Exception e)
    {
        if (ExceptionHandler != null) ExceptionHandler(c, e);
        else Log.Error("Exception in " + (c?.GetType().Name ?? "scene") + ": " + e);
    }

    public static IEnumerable<Node> AllNodes() =>
        (Current?.AllNodes() ?? Enumerable.Empty<Node>()).Concat(PersistentScene.AllNodes());

    // the renderer, the interface and the game ask for the active nodes many times a frame, while
    // the tree itself changes only now and then: the list is kept until a node is added, moved,
    // switched on or off or destroyed
    private static int _treeVersion;
    private static int _activeVersion = -1;
    private static List<Node> _active = new();

    /// <summary>Something changed which nodes exist, where they hang or whether they are active.</summary>
    internal static void TreeChanged() => _treeVersion++;

    /// <summary>
    /// The active nodes of the current scene, then of the kept one, parents before children (the
    /// order of <see cref="AllNodes"/>). An inactive node's subtree is skipped as a whole. The list
    /// is not changed afterwards, so a caller may change the tree while it walks it.
    /// </summary>
    public static IReadOnlyList<Node> ActiveNodes()
    {
        if (_activeVersion == _treeVersion) return _active;
        var list = new List<Node>(Math.Max(16, _active.Count));
        var stack = new Stack<Node>();
        if (Current != null) AddActive(Current, list, stack);
        AddActive(PersistentScene, list, stack);
        _active = list;
        _activeVersion = _treeVersion;
        return list;
    }

    private static void AddActive(Scene scene, List<Node> list, Stack<Node> stack)
    {
        var roots = scene.RootList;
        for (var i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (n.IsDestroyed || !n.ActiveSelf) continue;
            list.Add(n);
            var children = n.Children;
            for (var i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
        }
    }

    /// <summary>First active-or-not node with this name, current scene first.</summary>
    public static Node? Find(string name) => Current?.Find(name) ?? PersistentScene.Find(name);

    public static T? FindComponent<T>() where T : class =>
        AllNodes().Select(n => n.GetComponent<T>()).FirstOrDefault(c => c != null);

    internal static void BeginFrame() => _inFrame = true;

    internal static void RunStarts()
    {
        foreach (var c in Live.ToArray())
        {
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, c.InvokeStart);
        }
    }

    internal static void RunFixed()
    {
        foreach (var c in Live.ToArray())
            if (c.IsActiveAndEnabled && c.Started) Guard(c, c.InvokeFixedUpdate);
    }

    internal static void RunUpdates()
    {
        RunStarts();
        foreach (var c in Live.ToArray())
            if (c.IsActiveAndEnabled && c.Started) Guard(c, c.InvokeUpdate);
    }

    internal static void RunLateUpdates()
    {
        foreach (var c in Live.ToArray())
            if (c.IsActiveAndEnabled && c.Started) Guard(c, c.InvokeLateUpdate);
    }

    internal static IReadOnlyList<Component> LiveComponents => Live;

    internal static void EndFrame()
    {
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var n in batch) n.DestroyNow();
        }
        _inFrame = false;
    }

    internal static void ApplicationQuit()
    {
        foreach (var c in Live.ToArray()) Guard(c, c.InvokeApplicationQuit);
    }

    /// <summary>Drops every scene and registration (a new game in the same process).</summary>
    internal static void Reset()
    {
        Sequences.StopAll();
        foreach (var root in (Current?.RootList.ToArray() ?? Array.Empty<Node>())) root.DestroyNow();
        foreach (var root in PersistentScene.RootList.ToArray()) root.DestroyNow();
        Live.Clear();
        LiveSet.Clear();
        DestroyQueue.Clear();
        Builders.Clear();
        _pending = null;
        _building = null;
        Current = null;
        PersistentScene = new Scene("DontDestroyOnLoad");
        // the kept list of active nodes would hold the old scene alive
        _active = new List<Node>();
        _activeVersion = -1;
        _treeVersion = 0;
        LoadCount = 0;
        SceneLoaded = null;
        SceneUnloading = null;
        _inFrame = false;
    }
}
