/*
 * Runs a single piece through its life on the board or in the gallery. On the board, Init prepares
 * body, animator and materials and starts the build-up; selection, hints and shakes then set
 * triggers for the PieceAnimation clips, while LateUpdate eases the lift and shows the rim.
 * EnablePhysics ends that phase by handing the piece to its rigid body. In the gallery,
 * InitGallery records the home pose, and FixFigure and Destruct switch between flying home and
 * falling loose. Update carries out the flight home and the shrinking before destruction, steered
 * by flags that other methods set.
 */
using System.Collections;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>One piece of a puzzle.</summary>
public sealed class PuzzleShape : Component
{
    public const string PieceTag = "Puzzle Shape";
    public const string DestroyVolumeTag = "Destroy Volume";

    public bool isMainShape;
    public bool isSelected;
    public bool isHighlighted;
    public Material? myMaterial;
    public Material? mySelectedMaterial;
    public Material? coloredMaterial;
    /// <summary>
    /// Set by SetColorMaterial and shown again by Destruct, which is how a figure loses its
    /// decoration.
    /// </summary>
    internal Material? _originalMaterial;
    public RigidBody? myRigidBody;
    public MeshCollider? myCollider;
    public Animator? myAnimator;
    public bool isMayaPipeline;
    public PuzzleObject? parentPuzzle;
    public LevelManager? levelManager;
    public bool hasBeenSelected;
    internal bool _isFixing;
    /// <summary>
    /// Stays set after the first contact with a destroy volume, so further contacts start no second
    /// countdown.
    /// </summary>
    internal bool _willHide;
    internal bool _isHiding;

    private Sequence? _hintSequence;
    private Sequence? _shakeSequence;

    // the selected look besides colour: the piece stands proud of the board with a rim around it
    private bool _onBoard;
    /// <summary>
    /// Suppresses lift and rim while the piece wears its own colours, even if isSelected is still
    /// true.
    /// </summary>
    private bool _revealed;
    /// <summary>
    /// The lift already contained in the node's position. LateUpdate moves the node by the change,
    /// and the clips add the same value through LiftOffset, so both agree on where the piece rests.
    /// </summary>
    private float _lift;
    private Node? _rim;

    public MeshRenderer? Renderer => Node.GetComponent<MeshRenderer>();

    /// <summary>Centre of the piece's rendered bounds, in world space.</summary>
    public Vector3 RenderedCenter
    {
        get
        {
            var mesh = Renderer?.Mesh;
            // The mesh may lie away from the node's origin, so its centre is transformed to world
            // space; without a mesh the node's position stands in.
            return mesh == null ? Node.Position : Vector3.Transform(mesh.BoundsCenter, Node.WorldMatrix);
        }
    }

    public void Init(PuzzleObject puzzleObject, bool mayaPipeline, LevelManager? manager)
    {
        // One-time setup. SetProperties calls Init again after a skin change, and this check keeps
        // the build-up from being replayed.
        if (myRigidBody == null)
        {
            myRigidBody = Node.GetComponent<RigidBody>() ?? Node.AddComponent<RigidBody>();
            myRigidBody.IsKinematic = true;
            // Gravity has no effect while the body is kinematic, but is ready when EnablePhysics
            // releases it, as that method does not switch it on.
            myRigidBody.UseGravity = true;
            myCollider = Node.GetComponent<MeshCollider>();
            if (myCollider != null && manager != null) myCollider.Material = manager.puzzlePiecesPhysicMaterial;
            Node.Tag = PieceTag;
            _onBoard = true;
            // Construct begins with a wait, so it can be started before myAnimator is assigned
            // below.
            StartSequence(Construct(), "Construct");
        }
        myMaterial = LevelManager.NOTSELECTED_MATERIAL;
        mySelectedMaterial = LevelManager.SELECTED_MATERIAL;
        if (myAnimator == null)
        {
            myAnimator = Node.GetComponent<Animator>();
            if (myAnimator == null)
            {
                myAnimator = Node.AddComponent<Animator>();
                // Clips are installed only on an Animator added here; one the node already had is
                // used as it is.
                PieceAnimation.Install(myAnimator, Node);
            }
        }
        // Refreshed on every call, because the installed select clip looks up the type while it
        // plays and so follows a new skin without reinstalling.
        myAnimator.SetInteger("type", (int)(CollectionManager.CurrentThemePreset?.TouchFeedbackType ?? TouchFeedbackTypes.Pen));
        Show(isSelected ? mySelectedMaterial : myMaterial);
        isMayaPipeline = mayaPipeline;
        // These materials come from LevelManager's statics and are shared, so the value affects
        // the other pieces too; SetProperties passes the same one to each.
        myMaterial?.SetFloat("_mayaPipeline", mayaPipeline ? 1 : 0);
        mySelectedMaterial?.SetFloat("_mayaPipeline", mayaPipeline ? 1 : 0);
        myAnimator.SetBool("isMaya", mayaPipeline);
        parentPuzzle = puzzleObject;
        levelManager = manager;
    }

    /// <summary>True once the piece has grown in onto the board (its build-up has ended or was cut short by a touch).</summary>
    public bool IsBuiltUp { get; private set; }

    private IEnumerator Construct()
    {
        // A random delay of up to 0.7 seconds makes the pieces appear one after another.
        yield return Wait.Seconds(Rng.Range(0f, 0.7f));
        myAnimator?.SetTrigger("construct");
        myAnimator?.SetFloat("speed", Rng.Range(0.75f, 0.9f));
        while (myAnimator is { CurrentClip: "construct" }) yield return null;
        // Reached when the clip ends or another one replaces it, which is how a touch cuts the
        // build-up short.
        IsBuiltUp = true;
    }

    public void ToggleSelected(Vector3 touchPosition)
    {
        // Flipped here and not in TurnOn or TurnOff, so calling those directly changes the look
        // but not the selection.
        isSelected = !isSelected;
        if (isSelected) TurnOn();
        else TurnOff();
    }

    public void TurnOn()
    {
        Show(mySelectedMaterial);
        myAnimator?.SetTrigger("select");
        levelManager?.CameraAnimator?.SetTrigger("tap");
        // The flag makes reselecting the same piece count once in selectedPieces.
        if (!hasBeenSelected && parentPuzzle != null)
        {
            parentPuzzle.selectedPieces++;
            hasBeenSelected = true;
        }
    }

    public void TurnOff()
    {
        myAnimator?.SetTrigger("deselect");
        Show(myMaterial);
        // Makes the piece eligible for a later hint again, since HighlightHint skips highlighted
        // pieces.
        isHighlighted = false;
    }

    public void Highlight()
    {
        // Set before the delayed HintShake runs, so another hint in the meantime does not pick
        // this piece again.
        isHighlighted = true;
        StartHintSequence();
    }

    private void StartHintSequence()
    {
        // Drops an earlier hint that is still waiting, so one piece never has two pending.
        StopSequence(_hintSequence);
        _hintSequence = StartSequence(HintShake(), "HintShake");
    }

    private IEnumerator HintShake()
    {
        yield return Wait.Seconds(Rng.Range(0f, 0.35f));
        myAnimator?.SetTrigger("highlight");
        Show(LevelManager.HINT_MATERIAL);
    }

    public void Shake() => StartShake();

    internal void StartShake()
    {
        StopSequence(_shakeSequence);
        _shakeSequence = StartSequence(ShakeSequence(), "Shake");
    }

    private IEnumerator ShakeSequence()
    {
        yield return Wait.Seconds(Rng.Range(0f, 0.25f));
        myAnimator?.SetInteger("shakeType", 1);
        myAnimator?.SetTrigger("shake");
    }

    public void StopHighlightShake()
    {
        StopSequence(_hintSequence);
        myAnimator?.SetTrigger("select");
    }

    public void EnablePhysics(bool mainShapes)
    {
        if (myAnimator != null)
        {
            // The clips write the local position and would fight the body for it, so the animator
            // is stopped first.
            myAnimator.Stop();
            myAnimator.Enabled = false;
        }
        levelManager?.CameraAnimator?.SetTrigger("explosion");
        myRigidBody ??= Node.GetComponent<RigidBody>() ?? Node.AddComponent<RigidBody>();
        myRigidBody.Interpolate = true;
        myRigidBody.IsKinematic = false;
        if (myCollider != null) myCollider.Convex = true;
        // Lifts the cap on spin, so the random angular velocity set below is not clamped.
        myRigidBody.MaxAngularVelocity = float.MaxValue;
        myRigidBody.Velocity = new Vector3(Rng.Range(-4, 4), Rng.Range(8, 15), Rng.Range(-2, 2));
        myRigidBody.AngularVelocity = new Vector3(Rng.Range(-30, 30), Rng.Range(5, 10), Rng.Range(-25, 25));
    }

    public void SetColorMaterial()
    {
        _originalMaterial = coloredMaterial;
        // the figure in its own colours sits back in the board, without the selection rim
        _revealed = true;
        Show(coloredMaterial);
    }

    /// <summary>Back from <see cref="SetColorMaterial"/> to the board's look: selected, hinted or plain.</summary>
    public void ShowBoardLook()
    {
        _revealed = false;
        _originalMaterial = null;
        // Selection takes precedence over a hint, and a hint over the plain look.
        Show(isSelected ? mySelectedMaterial : isHighlighted ? LevelManager.HINT_MATERIAL : myMaterial);
    }

    /// <summary>How far the selected look has lifted the piece toward the camera (0 at rest).</summary>
    public float SelectionLift => _lift;

    /// <summary>The selected look shows: selected on the board, before the reveal and before physics takes it.</summary>
    public bool ShowsSelectedLook => _onBoard && isSelected && !_revealed && (myRigidBody?.IsKinematic ?? true);

    /// <summary>The lift as an offset of the piece's rest position (toward the camera).</summary>
    internal Vector3 LiftOffset => new(0, 0, -LevelManager.TowardCamera * _lift);

    internal const float SelectedLift = 0.24f;
    private const float LiftSeconds = 0.12f;

    protected override void LateUpdate()
    {
        if (!_onBoard) return;
        var look = ShowsSelectedLook;
        // Once the body is simulated it owns the position, so the lift stays where it was.
        var physics = myRigidBody is { IsKinematic: false };
        if (!physics)
        {
            var target = look ? SelectedLift : 0f;
            // 0.24 units in 0.12 seconds is 2 units per second. With 0.05-second frames the lift
            // goes 0, 0.1, 0.2 and then snaps to 0.24, because the remainder is smaller than a
            // step.
            var step = SelectedLift / LiftSeconds * GameTime.DeltaTime;
            var next = Math.Abs(target - _lift) <= step ? target : _lift + Math.Sign(target - _lift) * step;
            if (next != _lift)
            {
                Node.LocalPosition += new Vector3(0, 0, -LevelManager.TowardCamera * (next - _lift));
                _lift = next;
            }
        }
        if (look) ShowRim();
        else _rim?.SetActive(false);
    }

    private void ShowRim()
    {
        var mesh = Renderer?.Mesh;
        if (mesh == null) return;
        if (_rim == null)
        {
            // Built at first need and kept as a child node, so it moves with the piece. A mesh
            // that yields no rim leaves the piece without one.
            var rimMesh = SelectionRim.For(mesh);
            if (rimMesh == null) return;
            _rim = new Node("Selection Rim", Node);
            _rim.AddComponent(new MeshRenderer { Mesh = rimMesh, Material = SelectionRim.Material(), CastShadows = false });
        }
        // Fetched again each time, because SelectionRim makes a new material when the board's
        // not-selected material changes.
        if (_rim.GetComponent<MeshRenderer>() is { } r) r.Material = SelectionRim.Material();
        _rim.SetActive(true);
    }

    public void Magnify(Material material) => Show(material);

    // where the piece sits in its figure: fixing flies it back here
    private Vector3 _homePosition;
    private Quaternion _homeRotation = Quaternion.Identity;

    public void InitGallery(bool isFixed)
    {
        // Must be recorded before physics moves the piece, as FixFigure brings it back to this
        // pose.
        _homePosition = Node.LocalPosition;
        _homeRotation = Node.LocalRotation;
        if (!isMainShape)
        {
            Node.SetActive(false);
            return;
        }
        // A fixed figure gets no body here; Destruct adds one if it is broken later.
        if (!isFixed)
        {
            myRigidBody = Node.GetComponent<RigidBody>() ?? Node.AddComponent<RigidBody>();
            myRigidBody.UseGravity = true;
            myRigidBody.IsKinematic = false;
            myCollider = Node.GetComponent<MeshCollider>();
            if (myCollider != null) myCollider.Convex = true;
        }
        SetColorMaterial();
    }

    public void FixFigure()
    {
        if (myRigidBody != null)
        {
            myRigidBody.UseGravity = false;
            // Takes the piece away from physics, so that Update alone moves it home.
            myRigidBody.IsKinematic = true;
        }
        _isFixing = true;
    }

    public void Destruct()
    {
        if (myRigidBody == null)
        {
            myRigidBody = Node.GetComponent<RigidBody>() ?? Node.AddComponent<RigidBody>();
            myCollider = Node.GetComponent<MeshCollider>();
            if (myCollider != null) myCollider.Convex = true;
        }
        myRigidBody.UseGravity = true;
        myRigidBody.IsKinematic = false;
        // Stops a flight home still in progress, which would otherwise keep pulling against the
        // fall. The home pose is kept, so the figure can be fixed again.
        _isFixing = false;
        Show(_originalMaterial);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag != DestroyVolumeTag || _willHide) return;
        _willHide = true;
        StartSequence(HideLater(), "Hide");
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(4f);
        _isHiding = true;
    }

    protected override void Update()
    {
        var dt = GameTime.DeltaTime;
        if (_isHiding)
        {
            // The fraction is capped at 1 so a long frame cannot overshoot. At 0.1 seconds per
            // frame a scale of 1 becomes 0.4, 0.16, then 0.064, which is below 0.1 and destroys
            // the node.
            Node.LocalScale = Vector3.Lerp(Node.LocalScale, Vector3.Zero, Math.Min(1f, 6 * dt));
            if (Node.LocalScale.X < 0.1f)
            {
                _isHiding = false;
                Node.Destroy();
            }
        }
        if (_isFixing)
        {
            var p = Node.LocalPosition;
            Node.LocalPosition = Vector3.Lerp(p, _homePosition, Math.Min(1f, 2 * dt));
            Node.LocalRotation = Quaternion.Slerp(Node.LocalRotation, _homeRotation, Math.Min(1f, 3 * dt));
            // Easing by a fraction of the remaining way never quite arrives, so within 0.01 units
            // position and rotation both snap home. The distance alone decides; the rotation eases
            // faster and is close by then.
            if (Vector3.Distance(Node.LocalPosition, _homePosition) < 0.01f)
            {
                Node.LocalPosition = _homePosition;
                Node.LocalRotation = _homeRotation;
                _isFixing = false;
            }
        }
    }

    private void Show(Material? material)
    {
        var r = Renderer;
        // A null material keeps the current look instead of clearing it.
        if (r == null || material == null) return;
        r.Material = material;
        // board looks show their seams; the found figure shows its colours whole
        r.SeamColor = material == coloredMaterial ? null : SeamOf(material.Color);
    }

    /// <summary>
    /// A darker, slightly bluish shade of the piece's colour: white gives (0.42, 0.40, 0.48). Alpha
    /// is forced to 1.
    /// </summary>
    private static Color SeamOf(Color c) => new(c.R * 0.42f, c.G * 0.4f, c.B * 0.48f, 1f);
}
