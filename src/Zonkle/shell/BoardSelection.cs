using System.Globalization;
using System.Numerics;
using Zonkle.Platform;
using static Zonkle.LevelManager;

namespace Zonkle;

/// <summary>
/// The player's selection on the board: a press marks the piece and starts the trail, a held finger
/// toggles every piece it passes over (or picks up the key), and after every toggle the success rule
/// is tested: exactly the figure's pieces selected finds the figure.
/// </summary>
public sealed class BoardSelection
{
    private readonly LevelManager _level;
    private bool _touchTookKey;
    private Vector2? _lastHeldPointer;
    private bool _handMovedAway;
    private int _almostMissing;
    private float _almostFor;

    public BoardSelection(LevelManager level) => _level = level;

    public TrailObject? TrailObject { get; set; }

    /// <summary>The piece the finger toggled last in this stroke: it is not toggled back until the finger lets go.</summary>
    public PuzzleShape? SelectedPuzzleShape { get; set; }

    /// <summary>Decoys selected so far in this level (more than half the figure's size brings the hint and skip at once).</summary>
    public int SelectedPiecesCount { get; set; }

    // pixels between the casts along a stroke: finer than the thinnest piece a finger can pick
    private static float StrokeStep => MathF.Max(2f, Input.ScreenSize.Y / 240f);
    private const int MaxStrokeSteps = 400;

    /// <summary>A press on the board marks the piece and starts the trail.</summary>
    public void Press(bool down, Vector2 pointer)
    {
        if (down) _touchTookKey = false;
        var container = _level.puzzleContainer;
        if (!down || _level.success || container == null) return;
        if (RayFromPointer(pointer, out var hit) && hit.Node.GetComponent<PuzzleShape>() is { } touched && touched != SelectedPuzzleShape)
        {
            var mark = _level.tapPointTemplate?.Invoke(container);
            if (mark != null) mark.Position = _level.InFrontOf(hit.Point, -1.75f * TowardCamera);
        }
        TrailObject = _level.trailTemplate?.Invoke(container);
        // the trail starts under the finger, not where the template put it
        if (TrailObject != null && _level.gameCamera != null)
        {
            TrailObject.Node.Position = _level.gameCamera.ScreenToWorldPoint(pointer, 10);
            TrailObject.GetComponent<Trail>()?.Clear();
        }
    }

    /// <summary>A held finger selects every piece it passes over; letting go ends the stroke.</summary>
    public void Stroke(bool down, bool held, Vector2 pointer)
    {
        if (held && !_level.success && !_level.DisableInput)
        {
            // a fast finger jumps between samples: every point of the way is reached, in order
            var from = down || _lastHeldPointer is not { } last ? pointer : last;
            var steps = Math.Clamp((int)MathF.Ceiling(Vector2.Distance(from, pointer) / StrokeStep), 1, MaxStrokeSteps);
            // a finger held still reaches nothing new: the piece it pressed rises toward the camera,
            // and near its edge the same point would then lie over the neighbour
            var still = !down && from == pointer;
            for (var i = down ? steps : 1; i <= steps && !still && !_level.success && !_level.DisableInput; i++)
                ReachPoint(Vector2.Lerp(from, pointer, i / (float)steps));
            if (TrailObject != null && !TrailObject.IsDestroyed && _level.gameCamera != null)
                TrailObject.Node.Position = _level.gameCamera.ScreenToWorldPoint(pointer, 10);
        }
        _lastHeldPointer = held ? pointer : null;

        if (Input.PointerUp)
        {
            SelectedPuzzleShape = null;
            if (TrailObject != null && !TrailObject.IsDestroyed) TrailObject.Destroy();
            TrailObject = null;
        }

        UpdateAlmostHeading();
    }

    /// <summary>How long a selection one or two pieces short of the figure stands before the heading says so.</summary>
    public const float AlmostDelay = 4f;

    public static string AlmostHeading(int missing) =>
        missing == 1 ? "ALMOST! 1 PIECE LEFT" : "ALMOST! " + missing.ToString(CultureInfo.InvariantCulture) + " PIECES LEFT";

    // A nudge beyond the success rule, which stays exact: a selection with every figure piece but
    // one or two and no decoy is told how many are left after a while, never which.
    private void UpdateAlmostHeading()
    {
        var hintText = _level.hintText;
        var puzzle = _level.puzzleObject;
        if (hintText == null || puzzle == null || _level.success || _level._isBonusLevel) return;
        var missing = 0;
        foreach (var piece in puzzle.PuzzleShapes)
        {
            if (piece.isSelected == piece.isMainShape) continue;
            if (!piece.isMainShape || ++missing > 2)
            {
                missing = 0;
                break;
            }
        }
        if (missing != _almostMissing)
        {
            _almostMissing = missing;
            _almostFor = 0;
        }
        else if (missing > 0) _almostFor += GameTime.DeltaTime;
        var text = missing > 0 && _almostFor >= AlmostDelay ? AlmostHeading(missing) : HintHeading(puzzle);
        if (hintText.Text != text) hintText.Text = text;
    }

    private void ReachPoint(Vector2 point)
    {
        if (!RayFromPointer(point, out var hit)) return;
        var piece = hit.Node.GetComponent<PuzzleShape>();
        // a touch that picked up the key is the key's: the piece behind it stays as it was
        if (hit.Node.Tag == PuzzleShape.PieceTag && piece != null && piece != SelectedPuzzleShape && !_touchTookKey)
            TogglePiece(piece, hit.Point);
        else if (hit.Node.Tag == KeyTag)
        {
            _level.CollectKey(hit.Collider);
            _touchTookKey = true;
        }
    }

    private bool RayFromPointer(Vector2 pointer, out RaycastHit hit)
    {
        hit = default;
        var cam = _level.gameCamera ?? Camera.Main;
        return cam != null && Physics.Raycast(cam.ScreenPointToRay(pointer), out hit);
    }

    private void TogglePiece(PuzzleShape piece, Vector3 point)
    {
        // the tutorial has shown the first stroke: its hand must not hide the pieces any longer
        var hand = _level.handTutorial;
        if (hand is { ActiveSelf: true } && !_handMovedAway)
        {
            _handMovedAway = true;
            hand.GetComponent<Animator>()?.SetTrigger("away");
        }
        SelectedPuzzleShape = piece;
        piece.ToggleSelected(point);
        _level.StartSequence(piece.isSelected ? _level.SelectionHapticFeedback() : _level.DeselectionHapticFeedback());
        _level.Hit.StopTapHint(hide: false);
        if (piece.isSelected) _level.Audio?.PlayClick();
        else _level.Audio?.PlayUnSelect();
        if (_level.CurrentLevel > 1)
        {
            if (!piece.isMainShape) SelectedPiecesCount++;
            _level.OfferHintAfterToggle(piece, SelectedPiecesCount);
        }
        CheckSelection();
        _level.HideAllButtons();
    }

    /// <summary>Tests the success rule; on success the level is over and the figure is shown.</summary>
    public void CheckSelection()
    {
        var puzzle = _level.puzzleObject;
        if (puzzle == null || _level.success) return;
        foreach (var piece in puzzle.PuzzleShapes)
        {
            if (piece.isMainShape != piece.isSelected) return;
        }
        Found(puzzle);
    }

    // the figure is found: the level's end is written, the decoys burst away and the hit phase begins
    private void Found(PuzzleObject puzzle)
    {
        var hand = _level.handTutorial;
        var achievements = _level.achievementManager;
        _level.FinishLevel(false);
        if (hand != null && hand.ActiveSelf) hand.SetActive(false);
        _level.hintText?.Node.SetActive(false);
        if (_level.cheerfulText is { } cheer)
        {
            cheer.Text = CheerfulText.GetCheerfulWord();
            cheer.Node.SetActive(true);
            cheer.Node.GetComponent<Animator>()?.SetTrigger("show");
        }
        Log.Info("Success!!!");
        if (achievements != null)
        {
            achievements.blast.IncreaseStep(1);
            achievements.manyPieces.IncreaseStep(puzzle.selectedPieces);
            if (PuzzleHeroAchievement.IsNewReturnDay()) achievements.puzzleHero.IncreaseStep(1);
        }
        DataStorage.SetLastPlayedTime(DataStorage.PackLocalTime(Clock.Now));
        if (achievements != null)
        {
            if (puzzle.category == PuzzleObject.Categories.Animal) achievements.animalHunter.IncreaseStep(1);
            else if (puzzle.category == PuzzleObject.Categories.Alphabet) achievements.alphabet.IncreaseStep(1);
        }
        _level.Haptics?.Impact(ImpactFeedbackPower.Heavy);
        _level.Audio?.PlayWin();
        if (!_level._isBossLevel && !_level.PlaysOwnPuzzle) DataStorage.SetBossLevelPassed(false);
        if (_level.CurrentLevel is 0 or 1 && hand != null)
        {
            hand.SetActive(true);
            hand.GetComponent<Animator>()?.SetTrigger("tap");
        }
        if (!DataStorage.IsPreviousLevelKeyCollected()) _level.KeyAnimator?.SetTrigger("hide");
        if (_level.puzzleContainerAnimator is { } container)
        {
            container.SetInteger("direction", Rng.Range(0, 3));
            container.SetTrigger("win");
        }
        puzzle.Explode();
        var pieces = _level.piecesParticle;
        pieces?.Play();
        if (pieces != null)
            foreach (var child in pieces.Node.GetComponentsInChildren<ParticleEffect>())
                if (child != pieces) child.Play();
        _level.explosionParticle?.SetActive(true);
        _level.explosionParticle?.GetComponent<ParticleEffect>()?.Play();
        _level.ShinyParticleSystem?.Play();
        _level.Hit.StartTapHint();
    }

    public void ClearSelection()
    {
        var puzzle = _level.puzzleObject;
        if (_level.success || puzzle == null) return;
        foreach (var piece in puzzle.PuzzleShapes.Where(p => p.isSelected).ToList())
            piece.ToggleSelected(Vector3.Zero);
    }
}
