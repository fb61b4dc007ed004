using System.Collections;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The trail that follows the finger while the player drags over the pieces.</summary>
public sealed class TrailObject : Component
{
    /// <summary>How long the lifted trail lingers so its tail can fade out.</summary>
    public const float RemoveDelay = 0.3f;

    private bool _removing;

    public bool IsRemoving => _removing;

    /// <summary>The trail template: a node with a ribbon and this component, at a world point.</summary>
    public static TrailObject Create(Vector3 position, Node? parent = null)
    {
        var node = new Node("Trail", parent) { Tag = "Trail" };
        node.Position = position;
        node.AddComponent(new Trail
        {
            Lifetime = 0.3f,
            StartWidth = 0.22f,
            EndWidth = 0.02f,
            StartColor = Palette.TrailStart,
            EndColor = Palette.TrailEnd,
        });
        return node.AddComponent<TrailObject>();
    }

    /// <summary>The finger was lifted: the node goes 0.3 s (game time) later.</summary>
    public void Destroy()
    {
        if (_removing) return;
        _removing = true;
        // the lifted trail adds no points, so its tail has aged away when the node goes
        var trail = GetComponent<Trail>();
        if (trail != null) trail.Emitting = false;
        StartSequence(RemoveLater(), "Destroy");
    }

    private IEnumerator RemoveLater()
    {
        yield return Wait.Seconds(RemoveDelay);
        Node.Destroy();
    }
}
