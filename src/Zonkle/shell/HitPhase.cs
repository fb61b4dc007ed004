using System.Collections;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The hit phase of a found figure: each tap on it strikes with the weapon, the last one bursts it and pays.</summary>
public sealed class HitPhase
{
    private readonly LevelManager _level;
    private Sequence? _tapHintSequence;

    public HitPhase(LevelManager level) => _level = level;

    /// <summary>Strikes so far.</summary>
    public int TapCount { get; set; }

    /// <summary>The level was skipped: its figure is shown, but there is nothing to strike.</summary>
    public bool Skipped { get; set; }

    public bool Active => _level.success && !Skipped && TapCount < LevelManager.HitCount;

    /// <summary>A press in the hit phase: a strike on the figure, a ring beside it; the bottom fifth belongs to the buttons.</summary>
    public void Tap(Vector2 pointer)
    {
        var h = (int)Input.ScreenSize.Y;
        if (pointer.Y >= h - h / 5) return;
        if (TapCount >= LevelManager.HitCount || _level.puzzleObject == null) return;
        // only a finger on the figure strikes; beside it, or in one of its holes, a ring shows the miss
        if (!RayOnFigure(pointer, out var point))
        {
            if (_level.puzzleContainer != null && _level.missMarkTemplate?.Invoke(_level.puzzleContainer) is { } miss && BoardPointUnder(pointer) is { } at)
                miss.Position = at;
            return;
        }
        Strike(point);
    }

    /// <summary>One blow at a point of the figure: a shake, or the burst on the last.</summary>
    public void Strike(Vector3 point)
    {
        var hitCount = LevelManager.HitCount;
        var puzzle = _level.puzzleObject;
        if (TapCount >= hitCount || puzzle == null) return;
        StopTapHint(hide: true);
        TapCount++;
        var container = _level.puzzleContainer;
        if (container != null && _level.hitMarkTemplate?.Invoke(container) is { } mark)
            mark.Position = _level.InFrontOf(point, -2f * LevelManager.TowardCamera);
        _level.collectionManager?.weaponManager?.Hit(point, false);
        var audio = _level.Audio;
        var achievements = _level.achievementManager;

        if (TapCount < hitCount)
        {
            StartTapHint();
            var gems = _level.gemTemplates;
            puzzle.Shake(gems.Length == 0 ? null : gems[Rng.Range(0, gems.Length)]);
            _level.puzzleContainerAnimator?.SetTrigger("hit");
            audio?.PlayGem();
            audio?.PlayCollision();
            if (HapticEnabled) _level.Haptics?.Impact(ImpactFeedbackPower.Heavy);
            achievements?.hit.IncreaseStep(1);
        }
        else
        {
            puzzle.ExplodeMain();
            _level.ConfettiParticleSystem?.Play();
            audio?.PlayRevealReward();
            audio?.PlayTap();
            audio?.PlayCollision();
            if (puzzle.collectedGems <= 2) puzzle.collectedGems = Rng.Range(2, 5);
            _level.GiveGemReward(puzzle.collectedGems);
            // asked on the next board, once this level's reward is paid and nothing covers it
            var level = _level.CurrentLevel;
            if (!_level._isBossLevel && !_level.PlaysOwnPuzzle && level > 0 && level % 4 == 0 && !DataStorage.GetRateReviewStatus())
                LevelManager.rateOnNextBoard = true;
            _level.handTutorial?.SetActive(false);
            audio?.PlayClick();
            audio?.PlayCollision();
            if (HapticEnabled) _level.Haptics?.Notification(NotificationFeedbackType.Success);
            achievements?.hit.IncreaseStep(1);
        }
    }

    private bool HapticEnabled => _level.settingsManager?.HapticEnabled ?? false;

    /// <summary>The "tap the figure" hint comes back a moment after the last blow, while blows are left.</summary>
    public void StartTapHint() => _tapHintSequence = _level.StartSequence(ShowSelectHint(), "ShowSelectHint");

    public void StopTapHint(bool hide)
    {
        _level.StopSequence(_tapHintSequence);
        _tapHintSequence = null;
        if (hide) _level.tapHintAnimator?.SetActive(false);
    }

    internal IEnumerator ShowSelectHint()
    {
        yield return Wait.Seconds(2);
        _level.tapHintAnimator?.SetActive(true);
        // the tap hint brings its own finger: the tutorial hand would stand over its words
        if (_level.success) _level.handTutorial?.SetActive(false);
    }

    // the nearest point of a figure piece under the finger, whatever lies in front of it
    private bool RayOnFigure(Vector2 pointer, out Vector3 point)
    {
        point = default;
        var cam = _level.gameCamera ?? Camera.Main;
        if (cam == null || _level.puzzleObject == null) return false;
        var ray = cam.ScreenPointToRay(pointer);
        var best = float.PositiveInfinity;
        foreach (var piece in _level.puzzleObject.PuzzleShapes)
        {
            if (!piece.isMainShape || piece.IsDestroyed || piece.Node.GetComponent<Collider>() is not { } collider) continue;
            if (!collider.Raycast(ray, out var h) || h.Distance >= best) continue;
            best = h.Distance;
            point = h.Point;
        }
        return best < float.PositiveInfinity;
    }

    // where the line under the finger meets the board's face, lifted toward the camera like the marks
    private Vector3? BoardPointUnder(Vector2 pointer)
    {
        var cam = _level.gameCamera ?? Camera.Main;
        if (cam == null || _level.puzzleContainer == null) return null;
        var ray = cam.ScreenPointToRay(pointer);
        return _level.InFrontOf(ray.Origin + ray.Direction, -2f * LevelManager.TowardCamera);
    }
}
