/*
 * Builds the scene tree and answers questions about it, working out world transform and active
 * state on demand by walking up the parents instead of caching them. A node hangs either in its
 * parent's child list or in its scene's root list, and SetParent, SetSiblingIndex and DestroyNow
 * keep those lists in step. They and SetActive call SceneManager.TreeChanged, which makes the
 * cached list of active nodes stale. When a change flips ActiveInHierarchy, PropagateActive
 * carries it down to the components, which then run their Awake, OnEnable or OnDisable.
 */
using System.Numerics;

namespace Zonkle.Platform;

/// <summary>A scene node: name, tag, active flag, transform and components.</summary>
public sealed class Node
{
    private readonly List<Component> _components = new();
    private readonly List<Node> _children = new();
    private bool _activeSelf = true;
    private Node? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Node(string name, Node? parent = null)
    {
        Name = name;
        // Taken from the parent before SetParent runs, so the scenes already match and no
        // MoveToScene is needed. A node without a parent joins the scene being built, else the
        // current one, else the persistent one.
        Scene = parent?.Scene ?? SceneManager.BuildingScene;
        if (parent != null) SetParent(parent);
        else Scene?.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// Set by SceneManager.QueueDestroy, so a second Destroy in the same frame does not queue the
    /// node twice.
    /// </summary>
    internal bool DestroyQueued { get; set; }

    /// <summary>Kept across scene loads.</summary>
    public bool Persistent { get; internal set; }

    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// One inactive ancestor is enough to make this false, while ActiveSelf keeps the node's own
    /// setting for when that ancestor is switched on again.
    /// </summary>
    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (_parent?.ActiveInHierarchy ?? true);

    // ---- transform ----
    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    /// <summary>
    /// Normalised because a quaternion that is not of unit length would distort the matrix built
    /// from it.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector3 LocalEulerDegrees
    {
        // Y is yaw, X is pitch and Z is roll, so (0, 90, 0) is a quarter turn about the vertical
        // axis.
        set => LocalRotation = Quaternion.CreateFromYawPitchRoll(Deg(value.Y), Deg(value.X), Deg(value.Z));
    }

    private static float Deg(float d) => d * MathF.PI / 180f;

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the leftmost matrix acts first:
    /// scale, then rotate, then move. Another order would scale or rotate the offset too.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.WorldMatrix);
        // Brings the world point into the parent's space. With a parent at (10, 0, 0) scaled by 2,
        // setting (14, 0, 0) stores a local position of (2, 0, 0).
        set
        {
            if (_parent == null) { _localPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            _localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_localRotation * _parent.Rotation);
        set => LocalRotation = _parent == null ? value : value * Quaternion.Inverse(_parent.Rotation);
    }

    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>
    /// Without keepWorld the local values stay and the node may jump in the world; with it they are
    /// recomputed so that it stays put. The new parent must not lie below this node, since the
    /// upward walks would then never end.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = false)
    {
        if (parent == _parent) return;
        var world = keepWorld ? WorldMatrix : Matrix4x4.Identity;
        // Read before relinking, because afterwards the old parent's state can no longer be
        // reached from here.
        var wasActive = ActiveInHierarchy;
        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        _parent = parent;
        SceneManager.TreeChanged();
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
        }
        else Scene?.AddRoot(this);
        if (keepWorld)
        {
            var parentWorld = parent?.WorldMatrix ?? Matrix4x4.Identity;
            Matrix4x4.Invert(parentWorld, out var inv);
            // World is local times parent world, so local is world times the parent's inverse. If
            // that product can't be split into scale, rotation and translation, the old local
            // values remain.
            if (Matrix4x4.Decompose(world * inv, out var s, out var r, out var t))
            {
                _localScale = s; _localRotation = r; _localPosition = t;
            }
        }
        var isActive = ActiveInHierarchy;
        // Comes last so that component callbacks see the finished links and transform.
        if (wasActive != isActive) PropagateActive(isActive);
    }

    private void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    public void SetSiblingIndex(int index)
    {
        // The index counts places after the node has been taken out: moving A to 1 in A, B, C
        // gives B, A, C. Clamping to the count makes a large index mean the end, which
        // SetAsLastSibling relies on.
        var list = _parent?._children ?? Scene?.RootList;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SceneManager.TreeChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // ---- activation ----
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        SceneManager.TreeChanged();
        var now = ActiveInHierarchy;
        // Under an inactive parent only the flag changes, and the components hear nothing until
        // the parent is activated.
        if (was != now) PropagateActive(now);
    }

    /// <summary>
    /// Works on copies because callbacks may add or remove components and children. A child whose
    /// own flag is off was inactive before and stays so, hence its subtree is skipped.
    /// </summary>
    private void PropagateActive(bool active)
    {
        foreach (var c in _components.ToArray()) c.HierarchyActiveChanged(active);
        foreach (var child in _children.ToArray())
            if (child._activeSelf) child.PropagateActive(active);
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node != null) throw new InvalidOperationException("A component belongs to one node");
        component.Attach(this);
        _components.Add(component);
        // Must follow Attach, as on an active node this runs Awake and OnEnable at once, and they
        // may use Node. On an inactive node they wait for activation.
        component.Added();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in the order added; T may also be a base class or an interface.
        // Destroyed components are passed over because DestroyNow leaves them in the list.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        // An inactive node makes its whole subtree inactive, so the walk can stop here.
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectComponents(list, includeInactive);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---- lookup ----
    /// <summary>A descendant by name, or by a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            // Only direct children are compared at each step, so a bare name does not reach a
            // grandchild; FindDeep does. Among equal names the first is taken, with no return to
            // the second if the rest of the path fails.
            node = node._children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (node == null) return null;
        }
        return node;
    }

    /// <summary>The first descendant (depth first) with this name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            if (child.Name == name) return child;
            // A child's subtree is searched before its next sibling, so a deep match under the
            // first child wins over a direct second child.
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// This node and everything below it, parents before children. Each node's children are taken when
    /// the node is reached, so nodes may be added or removed while the walk goes on. One explicit stack
    /// instead of nested iterators: the renderer and the UI walk the whole scene several times a frame.
    /// </summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        var stack = new Stack<Node>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            var children = n._children;
            // Pushed in reverse so that the first child is popped first and siblings come out in
            // order.
            for (var i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
        }
    }

    public string PathName => _parent == null ? Name : _parent.PathName + "/" + Name;

    // ---- destruction ----
    /// <summary>Destroys the node at the end of the frame (at once when no frame is running).</summary>
    public void Destroy() => SceneManager.QueueDestroy(this);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children go first, while this node is still active and linked. The copy is needed
        // because each child removes itself from the list.
        foreach (var child in _children.ToArray()) child.DestroyNow();
        var wasActive = ActiveInHierarchy;
        foreach (var c in _components.ToArray()) c.DestroyFromNode(wasActive);
        // Set only after the component callbacks, so OnDisable and OnDestroy still see a node that
        // is not destroyed.
        IsDestroyed = true;
        SceneManager.TreeChanged();
        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        _children.Clear();
    }

    public override string ToString() => "Node(" + PathName + ")";
}
