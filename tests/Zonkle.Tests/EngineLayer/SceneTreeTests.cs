/*
 * Checks the cached list of active nodes against expected names and against a list filtered anew
 * from all nodes. The constructor loads a five-node scene; each case first reads the list, so that
 * there is a cached one to go stale, then changes the tree and reads it again. A last test checks
 * that a list already handed out does not change.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.EngineLayer;

/// <summary>The kept list of active nodes must follow every change of the tree, as a fresh walk would.</summary>
[Collection("Statics")]
public sealed class SceneTreeTests : IDisposable
{
    private readonly TempFolder _dir = new("tree", create: false);
    private readonly HeadlessHost _host;
    /// <summary>
    /// Filled when the "Tree" scene is built, so they are usable only after the constructor's load
    /// and frame.
    /// </summary>
    private Node _a = null!, _b = null!, _c = null!, _d = null!, _e = null!;

    public SceneTreeTests()
    {
        _host = new HeadlessHost(new EngineConfig { DataDir = _dir, LogToConsole = false }, () =>
        {
            SceneManager.Register("Tree", _ =>
            {
                // a (b (c), d), e
                _a = new Node("a");
                _b = new Node("b", _a);
                _c = new Node("c", _b);
                _d = new Node("d", _a);
                _e = new Node("e");
            });
            SceneManager.Register("Other", _ => new Node("other"));
        });
        SceneManager.LoadScene("Tree");
        _host.RunFrame();
    }

    /// <summary>
    /// Goes through all nodes on each call and keeps the active ones, giving a reference that does
    /// not rest on the kept list.
    /// </summary>
    private static string Fresh() =>
        string.Join(",", SceneManager.AllNodes().Where(n => n.ActiveInHierarchy).Select(n => n.Name));

    private static string Kept() => string.Join(",", SceneManager.ActiveNodes().Select(n => n.Name));

    /// <summary>
    /// Expected names are in depth-first order, parent before children. Moving b under e takes c
    /// along, hence "a,d,e,b,c".
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "switch a parent off", "e" },
        { "switch it off and on", "a,b,c,d,e" },
        { "switch a leaf off", "a,b,d,e" },
        { "move a subtree", "a,d,e,b,c" },
        { "move to first sibling", "a,d,b,c,e" },
        { "add a child", "a,b,c,new,d,e" },
        { "destroy in a frame", "a,d,e" },
        { "keep across loads", "other,e" },
        { "load another scene", "other" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheKeptListFollowsEachChange(string change, string expected)
    {
        // Besides checking the start, this makes the list exist before the change. Without it a
        // missed invalidation would go unnoticed.
        Assert.Equal("a,b,c,d,e", Kept());
        switch (change)
        {
            case "switch a parent off": _a.SetActive(false); break;
            // The read in between builds a list while everything under a is off; switching a on
            // must discard that one too.
            case "switch it off and on": _a.SetActive(false); Kept(); _a.SetActive(true); break;
            case "switch a leaf off": _c.SetActive(false); break;
            case "move a subtree": _b.SetParent(_e); break;
            case "move to first sibling": _d.SetSiblingIndex(0); break;
            case "add a child": _ = new Node("new", _b); break;
            // The frame lets the destruction take effect; c goes with its parent.
            case "destroy in a frame": _b.Destroy(); _host.RunFrame(); break;
            case "keep across loads": SceneManager.DontDestroyOnLoad(_e); SceneManager.LoadScene("Other"); _host.RunFrame(); break;
            case "load another scene": SceneManager.LoadScene("Other"); _host.RunFrame(); break;
        }
        Assert.Equal(expected, Kept());
        Assert.Equal(Fresh(), Kept());
    }

    [Fact]
    public void AListInHandStaysAsItWasWhileTheTreeChanges()
    {
        var before = SceneManager.ActiveNodes();
        Assert.Same(before, SceneManager.ActiveNodes()); // nothing changed: the same list
        // Switching a off already deactivates b, c and d, yet the walk must still reach all five
        // nodes without the list changing under it.
        foreach (var n in before) n.SetActive(false); // changing the tree while walking the list
        Assert.Equal(5, before.Count);
        Assert.Empty(SceneManager.ActiveNodes());
    }

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }
}
