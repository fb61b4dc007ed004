using System.Collections;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The root of a puzzle: its hint, its pieces, and what happens to the figure once it is found.</summary>
public sealed class PuzzleObject : Component
{
    public enum Categories { Other = 0, Alphabet = 1, Animal = 2, Fruit = 3 }

    public string hint = "";
    public bool directHint;
    public bool mayaPiepline;
    public Categories category;

    public static int MainShapesCount;

    public LevelManager? levelManager;
    public int selectedPieces;
    public int collectedGems;
    public List<GemScript> gemsList = new();

    private bool _isFixed;
    private bool _isDecorated;

    public PuzzleShape[] PuzzleShapes { get; private set; } = Array.Empty<PuzzleShape>();

    public bool IsFixed => _isFixed;
    public bool IsDecorated => _isDecorated;

    /// <summary>Prepares the puzzle on the board; again after a board-skin change.</summary>
    public void SetProperties(LevelManager manager)
    {
        // The game scene holds one puzzle: every piece in the scene, in enumeration order.
        var scene = Node.Scene;
        PuzzleShapes = scene != null
            ? scene.AllNodes().Select(n => n.GetComponent<PuzzleShape>()).Where(p => p != null).Cast<PuzzleShape>().ToArray()
            : Node.GetComponentsInChildren<PuzzleShape>().ToArray();
        foreach (var piece in PuzzleShapes)
            piece.Init(this, mayaPiepline, manager);
        MainShapesCount = PuzzleShapes.Count(p => p.isMainShape);
        levelManager = manager;
    }

    public IEnumerable<PuzzleShape> MainShapes => PuzzleShapes.Where(p => p.isMainShape);

    public void HighlightHint()
    {
        var selectedMain = PuzzleShapes.Count(p => p.isMainShape && p.isSelected);
        if (selectedMain == MainShapesCount)
        {
            foreach (var piece in PuzzleShapes.Where(p => p.isMainShape))
                piece.Highlight();
            return;
        }
        var k = MainShapesCount / 2 + 1;
        foreach (var piece in PuzzleShapes)
        {
            if (k == 0) break;
            if (!piece.isMainShape || piece.isSelected || piece.isHighlighted) continue;
            piece.Highlight();
            k--;
        }
        foreach (var piece in PuzzleShapes.Where(p => !p.isMainShape && p.isSelected).ToList())
            piece.ToggleSelected(Vector3.Zero);
    }

    /// <summary>One hit on the found figure: each main piece shakes, some throw gems.</summary>
    public void Shake(Func<Node>? gemTemplate)
    {
        var chance = RemoteConfig.GetFloat("hitGemRewardChance", 0.37f);
        var min = RemoteConfig.GetInt("hitGemAmount_min", 1);
        var max = RemoteConfig.GetInt("hitGemAmount_max", 3);
        foreach (var piece in PuzzleShapes.Where(p => p.isMainShape))
        {
            piece.StartShake();
            var r = Rng.Value;
            var a = Rng.Range(min, max);
            if (r >= chance) continue;
            collectedGems += a;
            if (gemTemplate == null) continue;
            for (var i = 0; i < 2 * a; i++)
            {
                var gem = gemTemplate();
                gem.Position = piece.RenderedCenter;
                gem.Rotation = Quaternion.Identity;
                gem.LocalScale = new Vector3(Rng.Range(0.25f, 0.6f));
                var body = gem.GetComponent<RigidBody>() ?? gem.AddComponent<RigidBody>();
                body.Velocity = new Vector3(Rng.Range(-4f, 4f), Rng.Range(10f, 17f), Rng.Range(-4f, -2f) * LevelManager.TowardCamera);
                body.AngularVelocity = new Vector3(Rng.Range(-20, 20), Rng.Range(-5, 10), Rng.Range(-16, 15));
                var script = gem.GetComponent<GemScript>() ?? gem.AddComponent<GemScript>();
                gemsList.Add(script);
            }
        }
    }

    /// <summary>The final hit: the figure's pieces fly apart.</summary>
    public void ExplodeMain()
    {
        foreach (var piece in PuzzleShapes.Where(p => p.isMainShape && !p.IsDestroyed))
        {
            piece.EnablePhysics(true);
            piece.Node.SetParent(null, keepWorld: true);
        }
    }

    /// <summary>The figure is found: decoys fly away, the figure takes its colours.</summary>
    public void Explode()
    {
        foreach (var piece in PuzzleShapes)
        {
            if (piece.IsDestroyed) continue;
            if (piece.isMainShape)
            {
                piece.SetColorMaterial();
                piece.StopHighlightShake();
            }
            else
            {
                piece.EnablePhysics(false);
                piece.Node.SetParent(null, keepWorld: true);
            }
        }
    }

    public void CleanGems()
    {
        foreach (var gem in gemsList)
            if (!gem.IsDestroyed) gem.Hide();
        gemsList.Clear();
    }

    // ---- gallery ----

    public void SetGalleryProperties(bool isFixed, bool isDecorated, Material? magnifyMaterial)
    {
        PuzzleShapes = Node.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<PuzzleShape>())
            .Where(p => p != null).Cast<PuzzleShape>().ToArray();
        _isFixed = isFixed;
        _isDecorated = isDecorated;
        foreach (var piece in PuzzleShapes)
        {
            piece.InitGallery(isFixed);
            piece.SetColorMaterial();
            if (isDecorated && magnifyMaterial != null) piece.Magnify(magnifyMaterial);
        }
    }

    public void FixFigure()
    {
        foreach (var piece in PuzzleShapes.Where(p => p.isMainShape)) piece.FixFigure();
        _isFixed = true;
    }

    public void DecorateFigure(Material material)
    {
        foreach (var piece in PuzzleShapes.Where(p => p.isMainShape)) piece.Magnify(material);
        _isDecorated = true;
    }

    public void DestructFigure()
    {
        foreach (var piece in PuzzleShapes.Where(p => p.isMainShape)) piece.Destruct();
        _isFixed = false;
        _isDecorated = false;
    }

    /// <summary>Developer aid: the figure alone in its colours.</summary>
    public void TestColors()
    {
        foreach (var piece in Node.GetComponentsInChildren<PuzzleShape>(includeInactive: true))
        {
            if (piece.isMainShape) piece.SetColorMaterial();
            else piece.Node.SetActive(false);
        }
    }
}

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
    public Material? _originalMaterial;
    public RigidBody? myRigidBody;
    public MeshCollider? myCollider;
    public Animator? myAnimator;
    public bool isMayaPipeline;
    public PuzzleObject? parentPuzzle;
    public LevelManager? levelManager;
    public bool hasBeenSelected;
    public bool _isFixing;
    public bool _willHide;
    public bool _isHiding;

    private Sequence? _hintSequence;
    private Sequence? _shakeSequence;

    // the selected look besides colour: the piece stands proud of the board with a rim around it
    private bool _onBoard;
    private bool _revealed;
    private float _lift;
    private Node? _rim;

    public MeshRenderer? Renderer => Node.GetComponent<MeshRenderer>();

    /// <summary>Centre of the piece's rendered bounds, in world space.</summary>
    public Vector3 RenderedCenter
    {
        get
        {
            var mesh = Renderer?.Mesh;
            return mesh == null ? Node.Position : Vector3.Transform(mesh.BoundsCenter, Node.WorldMatrix);
        }
    }

    public void Init(PuzzleObject puzzleObject, bool mayaPipeline, LevelManager? manager)
    {
        if (myRigidBody == null)
        {
            myRigidBody = Node.GetComponent<RigidBody>() ?? Node.AddComponent<RigidBody>();
            myRigidBody.IsKinematic = true;
            myRigidBody.UseGravity = true;
            myCollider = Node.GetComponent<MeshCollider>();
            if (myCollider != null && manager != null) myCollider.Material = manager.puzzlePiecesPhysicMaterial;
            Node.Tag = PieceTag;
            _onBoard = true;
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
                PieceAnimation.Install(myAnimator, Node);
            }
        }
        myAnimator.SetInteger("type", (int)(CollectionManager.CurrentThemePreset?.TouchFeedbackType ?? TouchFeedbackTypes.Pen));
        Show(isSelected ? mySelectedMaterial : myMaterial);
        isMayaPipeline = mayaPipeline;
        myMaterial?.SetFloat("_mayaPipeline", mayaPipeline ? 1 : 0);
        mySelectedMaterial?.SetFloat("_mayaPipeline", mayaPipeline ? 1 : 0);
        myAnimator.SetBool("isMaya", mayaPipeline);
        parentPuzzle = puzzleObject;
        levelManager = manager;
    }

    private IEnumerator Construct()
    {
        yield return Wait.Seconds(Rng.Range(0f, 0.7f));
        myAnimator?.SetTrigger("construct");
        myAnimator?.SetFloat("speed", Rng.Range(0.75f, 0.9f));
    }

    public void ToggleSelected(Vector3 touchPosition)
    {
        isSelected = !isSelected;
        if (isSelected) TurnOn();
        else TurnOff();
    }

    public void TurnOn()
    {
        Show(mySelectedMaterial);
        myAnimator?.SetTrigger("select");
        LevelManager.instance?.CameraAnimator?.SetTrigger("tap");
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
        isHighlighted = false;
    }

    public void Highlight()
    {
        isHighlighted = true;
        StartHintSequence();
    }

    private void StartHintSequence()
    {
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
            myAnimator.Stop();
            myAnimator.Enabled = false;
        }
        LevelManager.instance?.CameraAnimator?.SetTrigger("explosion");
        myRigidBody ??= Node.GetComponent<RigidBody>() ?? Node.AddComponent<RigidBody>();
        myRigidBody.Interpolate = true;
        myRigidBody.IsKinematic = false;
        if (myCollider != null) myCollider.Convex = true;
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
        var physics = myRigidBody is { IsKinematic: false };
        if (!physics)
        {
            var target = look ? SelectedLift : 0f;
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
            var rimMesh = SelectionRim.For(mesh);
            if (rimMesh == null) return;
            _rim = new Node("Selection Rim", Node);
            _rim.AddComponent(new MeshRenderer { Mesh = rimMesh, Material = SelectionRim.Material(), CastShadows = false });
        }
        if (_rim.GetComponent<MeshRenderer>() is { } r) r.Material = SelectionRim.Material();
        _rim.SetActive(true);
    }

    public void Magnify(Material material) => Show(material);

    // where the piece sits in its figure: fixing flies it back here
    private Vector3 _homePosition;
    private Quaternion _homeRotation = Quaternion.Identity;

    public void InitGallery(bool isFixed)
    {
        _homePosition = Node.LocalPosition;
        _homeRotation = Node.LocalRotation;
        if (!isMainShape)
        {
            Node.SetActive(false);
            return;
        }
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
        if (r == null || material == null) return;
        r.Material = material;
        // board looks show their seams; the found figure shows its colours whole
        r.SeamColor = material == coloredMaterial ? null : SeamOf(material.Color);
    }

    private static Color SeamOf(Color c) => new(c.R * 0.42f, c.G * 0.4f, c.B * 0.48f, 1f);
}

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

/// <summary>Freezes the bodies that enter its trigger volume.</summary>
public sealed class ObjectEater : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedBody;
        if (body != null) body.IsKinematic = true;
    }
}

/// <summary>The piece animation: build-up, touch feedback by board-skin style, hint and shake.</summary>
internal static class PieceAnimation
{
    public static void Install(Animator a, Node piece)
    {
        var rest = piece.LocalPosition;
        var restScale = piece.LocalScale;
        var shape = piece.GetComponent<PuzzleShape>();
        Vector3 Rest() => rest + (shape?.LiftOffset ?? Vector3.Zero);

        a.OnTrigger("construct").Add(0, 0.45f, t =>
        {
            var speed = a.GetFloat("speed") is > 0 and var s ? s : 0.85f;
            var k = Easing.Apply(Ease.OutBack, Math.Min(1f, t / Math.Max(0.4f, speed)));
            piece.LocalScale = restScale * Math.Max(0.001f, k);
            piece.LocalPosition = Rest() + new Vector3(0, 0, (1 - Math.Min(1f, t)) * 1.5f);
        }, Ease.Linear);
        // Until its build-up starts a piece is not on the board yet.
        piece.LocalScale = restScale * 0.001f;

        a.OnTrigger("select").Add(0, 0.28f, t =>
        {
            var type = (TouchFeedbackTypes)a.GetInteger("type");
            var bump = MathF.Sin(t * MathF.PI);
            switch (type)
            {
                case TouchFeedbackTypes.Pen:
                    piece.LocalPosition = Rest() + new Vector3(0, 0, -0.12f * bump);
                    piece.LocalScale = restScale;
                    break;
                case TouchFeedbackTypes.Invert:
                    piece.LocalPosition = Rest() + new Vector3(0, 0, 0.18f * bump);
                    piece.LocalScale = restScale;
                    break;
                case TouchFeedbackTypes.Elastic:
                    piece.LocalScale = restScale * (1 + 0.12f * MathF.Sin(t * MathF.PI * 3) * (1 - t));
                    piece.LocalPosition = Rest();
                    break;
                default:
                    piece.LocalScale = restScale * (1 - 0.08f * bump);
                    piece.LocalPosition = Rest();
                    break;
            }
        }, Ease.Linear);
        a.OnTrigger("deselect").Add(0, 0.22f, t =>
        {
            piece.LocalScale = restScale * (1 + 0.05f * MathF.Sin(t * MathF.PI));
            piece.LocalPosition = Rest();
        }, Ease.Linear);
        a.OnTrigger("highlight").Add(0, 0.6f, t =>
        {
            piece.LocalPosition = Rest() + new Vector3(0, 0, 0.25f * MathF.Sin(t * MathF.PI * 2) * (1 - t));
        }, Ease.Linear);
        a.OnTrigger("shake").Add(0, 0.35f, t =>
        {
            var amp = 0.12f * (1 - t);
            piece.LocalPosition = Rest() + new Vector3(amp * MathF.Sin(t * 40), amp * MathF.Cos(t * 33), 0);
        }, Ease.Linear);
    }
}

/// <summary>
/// The rim of a selected piece: a band along the outline of its front face, partly over the
/// neighbours, so one unselected piece in a selected figure shows as a hole ringed in light.
/// </summary>
internal static class SelectionRim
{
    /// <summary>Board units on each side of the outline (about 3 px outside, 1.5 px inside at 540 × 960).</summary>
    public const float Outside = 0.04f;
    public const float Inside = 0.02f;

    private static Material? _material;
    private static Material? _madeFor;

    /// <summary>A rim that stands out from the not-selected pieces around it: light on dark boards, dark on light ones.</summary>
    public static Material Material()
    {
        var board = LevelManager.NOTSELECTED_MATERIAL;
        if (_material != null && _madeFor == board) return _material;
        var selected = LevelManager.SELECTED_MATERIAL?.Color ?? Color.White;
        var under = board?.Color ?? Color.Black;
        var light = 0.2126f * under.R + 0.7152f * under.G + 0.0722f * under.B > 0.55f;
        var rim = light
            ? new Color(selected.R * 0.3f, selected.G * 0.3f, selected.B * 0.35f, 1)
            : Color.Lerp(selected, Color.White, 0.82f).WithAlpha(1);
        _material = Props.Classic("Selection Rim", rim, 0.1f);
        _madeFor = board;
        return _material;
    }

    /// <summary>The rim of a piece's mesh; the piece keeps it (no cache here, so nothing outlives its level).</summary>
    public static Mesh? For(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        if (v.Length == 0 || idx.Length < 3) return null;
        static (long, long) Key(Vector3 p) => ((long)MathF.Round(p.X * 4096), (long)MathF.Round(p.Y * 4096));
        var edges = new Dictionary<((long, long), (long, long)), (int Count, Vector3 A, Vector3 B, Vector3 Third)>();
        var front = float.MinValue;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f || Vector3.Normalize(n).Z < 0.7f) continue;
            front = MathF.Max(front, MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            foreach (var (p, q, o) in new[] { (a, b, c), (b, c, a), (c, a, b) })
            {
                var kp = Key(p);
                var kq = Key(q);
                var key = kp.CompareTo(kq) < 0 ? (kp, kq) : (kq, kp);
                edges[key] = edges.TryGetValue(key, out var e) ? e with { Count = e.Count + 1 } : (1, p, q, o);
            }
        }
        if (front == float.MinValue) return null;
        // in front of the piece's face and its seams
        var z = front + 0.012f;
        var points = new List<Vector3>();
        var corners = new Dictionary<(long, long), Vector3>();
        foreach (var e in edges.Values)
        {
            if (e.Count != 1) continue;
            var dir = new Vector2(e.B.X - e.A.X, e.B.Y - e.A.Y);
            if (dir.LengthSquared() < 1e-10f) continue;
            var inward = Vector2.Normalize(new Vector2(-dir.Y, dir.X));
            if (Vector2.Dot(inward, new Vector2(e.Third.X - e.A.X, e.Third.Y - e.A.Y)) < 0) inward = -inward;
            var a = new Vector2(e.A.X, e.A.Y);
            var b = new Vector2(e.B.X, e.B.Y);
            var aIn = a + inward * Inside;
            var bIn = b + inward * Inside;
            var aOut = a - inward * Outside;
            var bOut = b - inward * Outside;
            Quad(points, aOut, bOut, bIn, aIn, z);
            corners[Key(e.A)] = e.A;
            corners[Key(e.B)] = e.B;
        }
        // round joints, so the band has no notches at the outline's corners
        const int sides = 8;
        foreach (var c in corners.Values)
        {
            var centre = new Vector2(c.X, c.Y);
            for (var k = 0; k < sides; k++)
            {
                var (s0, c0) = MathF.SinCos(MathF.Tau * k / sides);
                var (s1, c1) = MathF.SinCos(MathF.Tau * (k + 1) / sides);
                points.Add(new Vector3(centre, z));
                points.Add(new Vector3(centre + new Vector2(c0, s0) * Outside, z));
                points.Add(new Vector3(centre + new Vector2(c1, s1) * Outside, z));
            }
        }
        if (points.Count == 0 || points.Count > ushort.MaxValue) return null;
        var rim = new Mesh
        {
            Name = "Selection Rim",
            Vertices = points.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitZ, points.Count).ToArray(),
            UVs = new Vector2[points.Count],
            Indices = Enumerable.Range(0, points.Count).Select(i => (ushort)i).ToArray(),
        };
        rim.MarkChanged();
        return rim;
    }

    private static void Quad(List<Vector3> points, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float z)
    {
        points.Add(new Vector3(a, z));
        points.Add(new Vector3(b, z));
        points.Add(new Vector3(c, z));
        points.Add(new Vector3(a, z));
        points.Add(new Vector3(c, z));
        points.Add(new Vector3(d, z));
    }
}
