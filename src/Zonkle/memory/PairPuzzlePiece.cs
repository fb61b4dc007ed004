using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The faces of the memory cards; <see cref="Bomb"/> marks a bomb.</summary>
public enum Piece
{
    A = 0,
    Oak = 1,
    Bomb = 2,
    Clubs = 3,
    Key = 4,
    Banana = 5,
    MusicNote = 6,
    Spade = 7,
    Chocolate = 8,
}

/// <summary>One card of the memory puzzle.</summary>
public sealed class PairPuzzlePiece : Component
{
    public Animator? myAnimator;
    public bool isFaceUp;
    public Piece pieceName;
    public PairPuzzleGenerator? pairPuzzleManager;
    public bool isPaired;
    public RigidBody? myRigidbody;
    public BoxCollider? myCollider;

    /// <summary>The card's scale on its grid.</summary>
    public float restScale = 1;

    /// <summary>The player touched the card.</summary>
    public void OnTap()
    {
        var manager = pairPuzzleManager;
        if (manager == null || isFaceUp || !manager.TakesTaps) return;
        isFaceUp = true;
        myAnimator?.SetTrigger("show");
        manager.ChoosePiece(this);
    }

    public void TurnDown()
    {
        if (!isFaceUp) return;
        isFaceUp = false;
        myAnimator?.SetTrigger("hide");
    }

    public void TurnUp()
    {
        if (isFaceUp) return;
        isFaceUp = true;
        myAnimator?.SetTrigger("show");
    }

    /// <summary>Lets physics take the card: it flies off the board.</summary>
    public void Release()
    {
        if (myAnimator != null) myAnimator.Enabled = false;
        if (myRigidbody == null) return;
        myRigidbody.IsKinematic = false;
        myRigidbody.UseGravity = true;
        myRigidbody.Interpolate = true;
        myRigidbody.MaxAngularVelocity = float.MaxValue;
        myRigidbody.Velocity = new Vector3(Rng.Range(-4, 4), Rng.Range(5, 15), Rng.Range(-2, 2));
        if (pieceName != Piece.Bomb)
            myRigidbody.AngularVelocity = new Vector3(Rng.Range(-45, 45), Rng.Range(-25, 25), Rng.Range(-45, 45));
    }
}
