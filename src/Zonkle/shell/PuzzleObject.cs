/*
 * Drives the pieces of one puzzle along two separate paths. On the board, SetProperties collects
 * and initialises them, HighlightHint marks some of the figure, Explode reveals it, and Shake and
 * ExplodeMain handle the hits that follow. In the gallery, SetGalleryProperties collects them
 * instead, and FixFigure, DecorateFigure and DestructFigure change the figure's state. Most
 * methods work on the PuzzleShapes array, which is empty until one of the two setup methods has
 * run; the movement and looks themselves are carried out by PuzzleShape.
 */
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

    internal static void ResetStatics()
    {
        MainShapesCount = 0;
        SelectionRim.ResetStatics();
    }

    public LevelManager? levelManager;
    /// <summary>
    /// Counts pieces selected at least once: PuzzleShape.TurnOn raises it on a piece's first
    /// selection, and deselecting does not lower it.
    /// </summary>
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
        // Repeating this is harmless to the build-up: Init does its one-time setup only while the
        // piece has no body, and otherwise refreshes materials and feedback type.
        foreach (var piece in PuzzleShapes)
            piece.Init(this, mayaPiepline, manager);
        MainShapesCount = PuzzleShapes.Count(p => p.isMainShape);
        levelManager = manager;
    }

    public IEnumerable<PuzzleShape> MainShapes => PuzzleShapes.Where(p => p.isMainShape);

    public void HighlightHint()
    {
        var selectedMain = PuzzleShapes.Count(p => p.isMainShape && p.isSelected);
        // With the whole figure already selected, the hint marks every main piece and leaves the
        // selected decoys as they are.
        if (selectedMain == MainShapesCount)
        {
            foreach (var piece in PuzzleShapes.Where(p => p.isMainShape))
                piece.Highlight();
            return;
        }
        // Just over half of the figure per hint: 5 main pieces give 5 / 2 + 1 = 3, and 4 also give
        // 3. Pieces already selected or highlighted don't use up the count, so a second hint moves
        // on to others; if fewer remain, the loop simply runs out.
        var k = MainShapesCount / 2 + 1;
        foreach (var piece in PuzzleShapes)
        {
            if (k == 0) break;
            if (!piece.isMainShape || piece.isSelected || piece.isHighlighted) continue;
            piece.Highlight();
            k--;
        }
        // A partial hint also takes back wrong choices by deselecting the selected decoys.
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
            // The reward is counted before the template check, so it is earned even when no gems
            // can be shown.
            collectedGems += a;
            if (gemTemplate == null) continue;
            // Twice as many gems fly as are counted: a = 2 adds 2 to collectedGems and spawns 4
            // nodes.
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
            // Detached with its world pose kept, so the flying piece no longer follows the
            // puzzle's node. The loop runs over the array, which reparenting does not change.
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
                // Cancels a hint still waiting out its delay, which would otherwise put the hint
                // material over the colours just shown.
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
        // A gem may have been destroyed since it was thrown, so those are skipped before the list
        // is emptied.
        foreach (var gem in gemsList)
            if (!gem.IsDestroyed) gem.Hide();
        gemsList.Clear();
    }

    // ---- gallery ----

    public void SetGalleryProperties(bool isFixed, bool isDecorated, Material? magnifyMaterial)
    {
        // Takes direct, active children only, unlike SetProperties, which searches the whole
        // scene.
        PuzzleShapes = Node.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<PuzzleShape>())
            .Where(p => p != null).Cast<PuzzleShape>().ToArray();
        _isFixed = isFixed;
        _isDecorated = isDecorated;
        foreach (var piece in PuzzleShapes)
        {
            piece.InitGallery(isFixed);
            piece.SetColorMaterial();
            // Must follow SetColorMaterial: both set the renderer's material and the last one
            // wins. The piece still remembers its colours, which Destruct brings back.
            if (isDecorated && magnifyMaterial != null) piece.Magnify(magnifyMaterial);
        }
    }

    public void FixFigure()
    {
        foreach (var piece in PuzzleShapes.Where(p => p.isMainShape)) piece.FixFigure();
        // Set at once, although the pieces are still flying home in PuzzleShape.Update over the
        // next frames.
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

    /// <summary>Developer aid: the figure alone in its colours; called again, the board as it was.</summary>
    public void TestColors()
    {
        ShowsTestColors = !ShowsTestColors;
        // Inactive nodes are included because the first call switches the decoys off, and the
        // second has to find them again.
        foreach (var piece in Node.GetComponentsInChildren<PuzzleShape>(includeInactive: true))
        {
            if (piece.isMainShape)
            {
                if (ShowsTestColors) piece.SetColorMaterial();
                else piece.ShowBoardLook();
            }
            else piece.Node.SetActive(!ShowsTestColors);
        }
    }

    /// <summary>True while <see cref="TestColors"/> shows the figure alone.</summary>
    public bool ShowsTestColors { get; private set; }
}
