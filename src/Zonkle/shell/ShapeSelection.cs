using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>A trigger volume that toggles the pieces that enter it.</summary>
public sealed class ShapeSelection : Component
{
    public LevelManager? levelManager;

    protected override void OnTriggerEnter(Collider other)
    {
        var piece = other.Node.GetComponent<PuzzleShape>();
        if (piece == null) return;
        piece.ToggleSelected(Vector3.Zero);
        levelManager?.CheckSelection();
    }
}
