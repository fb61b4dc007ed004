using System.Collections;

namespace Zonkle.Platform;

/// <summary>
/// Behaviour attached to a node. Awake once when its node is first active, OnEnable at every
/// activation, Start once before its first update, then Update / LateUpdate each frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _live; // enabled and in an active hierarchy

    public Node Node { get; private set; } = null!;
    public bool IsDestroyed { get; private set; }
    internal bool Started { get; set; }

    public string Name => Node.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Refresh();
        }
    }

    public bool IsActiveAndEnabled => _live;

    internal void Attach(Node node) => Node = node;

    internal void Added()
    {
        if (Node.ActiveInHierarchy) Refresh();
    }

    internal void HierarchyActiveChanged(bool active) => Refresh();

    private void Refresh()
    {
        if (IsDestroyed) return;
        var active = Node.ActiveInHierarchy;
        if (active && !_awoken)
        {
            _awoken = true;
            SceneManager.Guard(this, Awake);
            if (IsDestroyed) return;
        }
        var live = active && _enabled;
        if (live == _live) return;
        _live = live;
        if (live)
        {
            SceneManager.Register(this);
            SceneManager.Guard(this, OnEnable);
        }
        else
        {
            SceneManager.Unregister(this);
            SceneManager.Guard(this, OnDisable);
        }
    }

    internal void DestroyFromNode(bool wasActive)
    {
        if (IsDestroyed) return;
        if (_live)
        {
            _live = false;
            SceneManager.Unregister(this);
            SceneManager.Guard(this, OnDisable);
        }
        Sequences.StopAllOf(this);
        if (_awoken) SceneManager.Guard(this, OnDestroy);
        IsDestroyed = true;
    }

    /// <summary>Removes just this component.</summary>
    public void DestroyComponent()
    {
        DestroyFromNode(Node.ActiveInHierarchy);
        Node.RemoveComponent(this);
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on every live component when the application quits.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>A collider entered a trigger volume that this node, or the other side, carries.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeApplicationQuit() => OnApplicationQuit();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    /// <summary>Starts a timed sequence owned by this component; it dies with the node.</summary>
    public Sequence StartSequence(IEnumerator routine, string? name = null) =>
        Sequences.Start(this, routine, name);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Sequences.StopAllOf(this);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();
}
