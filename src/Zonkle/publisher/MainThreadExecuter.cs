/*
 * Hands work over to the main thread through a static queue under a lock. RunInUpdate may be
 * called from any thread, even before Initialize; the actions wait until the component made there
 * gets its Update.
 */
using Zonkle.Platform;

namespace Zonkle.Vantre;

/// <summary>Runs actions queued from other threads on the main thread, at the next update.</summary>
public sealed class MainThreadExecuter : Component
{
    private static MainThreadExecuter? _instance;
    private static readonly object Gate = new();
    private static readonly Queue<Action> updateActions = new();

    public static MainThreadExecuter instance =>
        _instance ?? throw new InvalidOperationException("MainThreadExecuter must be initialised on the main thread first");

    public static bool Exists => _instance != null;

    internal static void Initialize()
    {
        // A live instance is kept, so repeated calls add no second node; a destroyed one is
        // replaced.
        if (_instance != null && !_instance.IsDestroyed) return;
        var node = new Node("__VantreMainThreadExecuter");
        SceneManager.DontDestroyOnLoad(node);
        _instance = node.AddComponent<MainThreadExecuter>();
    }

    public static void RunInUpdate(Action action)
    {
        lock (Gate) updateActions.Enqueue(action);
    }

    protected override void Update()
    {
        Action[] batch;
        lock (Gate)
        {
            if (updateActions.Count == 0) return;
            batch = updateActions.ToArray();
            updateActions.Clear();
        }
        // Run from the copy and outside the lock, so other threads can queue meanwhile; what they
        // add waits for the next update.
        foreach (var a in batch) a();
    }

    internal static void ResetStatics()
    {
        _instance = null;
        lock (Gate) updateActions.Clear();
    }
}
