using System.Collections;
using System.Globalization;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Level set-up and play: selection drag, success, the hit phase, slow motion.</summary>
public partial class LevelManager
{
    // ---- scene settings ----
    public Camera? gameCamera;
    public Node? overlayCamera;
    public Node? puzzleContainer;
    public Animator? puzzleContainerAnimator;
    public Material[] environmentMaterials = Array.Empty<Material>();
    public MeshRenderer[] environmentMeshes = Array.Empty<MeshRenderer>();
    public Material? unSelectedMaterial;
    public Material? selectedMaterial;
    public Material? hintMaterial;
    public PhysicMaterial? puzzlePiecesPhysicMaterial;
    public Func<Node, ParticleEffect>? confettiTemplate;
    public Func<Node, ParticleEffect>? shinyTemplate;
    public Node? explosionParticle;
    public ParticleEffect? piecesParticle;
    public Func<Node, Node>? tapPointTemplate;
    public Func<Node, Node>? hitMarkTemplate;
    public Func<Node, Node>? missMarkTemplate;
    public Func<Node, TrailObject>? trailTemplate;
    public Func<Node>[] gemTemplates = Array.Empty<Func<Node>>();
    public Animator? CameraAnimator;
    public Node? handTutorial;
    public Node? tapHintAnimator;
    public UiText? hintText;
    public UiText? cheerfulText;
    public Animator? levelUIAnimator;
    public Node? bonuslevelText;
    public Node? collectionButtonHolder;
    public Node? collectionButton;
    public Node? achievementsButton;
    public Node? galleryButton;
    public Node[] keys = Array.Empty<Node>();
    public DailyRewardManager? dailyRewardManager;
    public RateReviewManager? rateReviewManager;
    public BonusManager? bonusManager;
    public Node? bonusLevelNode;
    public SettingsPanel? settingsManager;
    public AchievementManager? achievementManager;
    public CollectionManager? collectionManager;
    public bool testObject;
    public Material? testMaterial;

    // ---- statics read by the pieces ----
    public static Material? NOTSELECTED_MATERIAL;
    public static Material? SELECTED_MATERIAL;
    public static Material? HINT_MATERIAL;

    // ---- state ----
    public ParticleEffect? ConfettiParticleSystem { get; private set; }
    public ParticleEffect? ShinyParticleSystem { get; private set; }
    public PuzzleObject? puzzleObject;
    public TrailObject? trailObject;
    public PuzzleShape? selectedPuzzleShape;
    public bool success;
    public bool _skipped;
    public int _tapCount;
    public int _selectedPiecesCount;
    public bool _collectionButtonActive = true;
    public float targetTimeScale = 1;
    public float timeWarpSpeed = 1;
    public bool isSlowMotion;
    private Sequence? _tapHintSequence;
    private bool _touchTookKey;
    private Vector2? _lastHeldPointer;
    private bool _handMovedAway;

    /// <summary>Depths are given with the camera looking along +Z; ours looks along -Z, so "nearer" flips sign.</summary>
    public const float TowardCamera = -1f;

    /// <summary>Taps of the hit phase ("hitCount").</summary>
    public static int HitCount => RemoteConfig.GetInt("hitCount", 5);

    public bool InHitPhase => success && !_skipped && _tapCount < HitCount;

    protected override void Start()
    {
        // the fade in, when the scene before asked for one
        if (doTransition)
        {
            transitionAnimator?.SetActive(true);
            transitionAnimator?.GetComponent<Animator>()?.SetTrigger("fade in");
            doTransition = false;
        }
        // the stored progress, and a steady frame rate
        DataStorage.fillBoxData ??= new FillBoxData();
        _levels = DataStorage.LoadPlayedLevels();
        Device.TargetFrameRate = 60;
        // a look for the room, chosen at random
        if (environmentMaterials.Length > 0)
        {
            var look = environmentMaterials[Rng.Range(0, environmentMaterials.Length)];
            foreach (var mesh in environmentMeshes) mesh.Material = look;
        }
        // the keys held so far
        var heldKeys = DataStorage.GetCurrentKeys();
        for (var i = 0; i < keys.Length; i++) keys[i].SetActive(i < heldKeys);
        // the board skin's three looks, read by the pieces
        NOTSELECTED_MATERIAL = unSelectedMaterial;
        HINT_MATERIAL = hintMaterial;
        SELECTED_MATERIAL = selectedMaterial;
        // the effects, made once and kept
        ConfettiParticleSystem = FindOrCreateEffect("Confetti Particle", confettiTemplate);
        ShinyParticleSystem = FindOrCreateEffect("Shiny Particle", shinyTemplate);
        // which kind of level this counter plays
        CurrentLevel = DataStorage.GetCurrentLevel();
        DecideLevelKind(BonusManager.bonusLevelEnabled || pairPuzzleGenerator != null);
        TakeOwnPuzzle();
        // the level-start reports (a player's own board reports none)
        if (!PlaysOwnPuzzle) ReportLevelStart();
        // the counter texts and the chosen skin's materials
        SetPuzzleMaterials();
        // the hand shows the first two levels how to play
        if (CurrentLevel is 0 or 1 && handTutorial != null)
        {
            handTutorial.SetActive(true);
            handTutorial.GetComponent<Animator>()?.SetTrigger(CurrentLevel == 0 ? "tap" : "drag");
        }
        // the hint button: free, for gems, or for a video
        SetHintButtonStatus();
        // the buttons of the features this counter has reached
        if (CurrentLevel >= LevelsData.bossInterval && !(CurrentLevel == LevelsData.bossInterval && (_isBossLevel || _isBonusLevel)))
            galleryButton?.SetActive(true);
        if (CurrentLevel >= LevelsData.skinsRevealLevel) collectionButtonHolder?.SetActive(true);
        if (CurrentLevel >= LevelsData.achievementsRevealLevel) achievementsButton?.SetActive(true);
        // whether this level carries a key (a player's own board plays without one)
        if (CurrentLevel >= LevelsData.keyRevealLevel && !_isBonusLevel && !PlaysOwnPuzzle) DecideKey();
        // the daily reward, when one is due
        if (dailyRewardManager != null && !PlaysOwnPuzzle && DailyRewardManager.IsDue(CurrentLevel)) dailyRewardManager.Node.SetActive(true);
        // the counter, then the template it plays
        ShowLevelCounter();
        if (!PlaysOwnPuzzle) ChoosePuzzle();
        else difficulty = DifficultyTypes.Easy;
        // the board itself
        LoadContent();
        // a bonus level hides the level's controls; a puzzle gets its heading and falls in
        if (_isBonusLevel)
        {
            levelUIAnimator?.Node.SetActive(false);
            bonuslevelText?.SetActive(true);
            collectionButtonHolder?.SetActive(false);
            collectionButton?.SetActive(false);
            achievementsButton?.SetActive(false);
            galleryButton?.SetActive(false);
        }
        else if (puzzleObject != null)
        {
            SetPuzzleProperties();
            if (hintText != null) hintText.Text = HintHeading(puzzleObject);
            StartSequence(FallSound(0.1f, 4), "FallSound");
            if (rateOnNextBoard) StartSequence(AskForRating(), "AskForRating");
        }
        // the way in is used up; a makers' screen may open over the level
        TransitionFromGallery = false;
        if (ZonkleGame.Options.DeveloperKeys) StartSequence(OpenRequestedScreen(), "DevOpen");
    }

    /// <summary>A level that asks for a rating asks on the board after it, this long after it shows.</summary>
    public const float RateDelay = 1.6f;

    /// <summary>Set when a level's end asks for a rating; the next board asks.</summary>
    internal static bool rateOnNextBoard;

    private IEnumerator AskForRating()
    {
        yield return Wait.Seconds(RateDelay);
        // never over another screen or a level that has ended: it waits for a clear board
        while (GameScreenManager.instance is { screenList.Count: > 0 } || DisableInput)
        {
            if (success) yield break;
            yield return Wait.Seconds(0.25f);
        }
        if (success || rateReviewManager == null || DataStorage.GetRateReviewStatus()) yield break;
        rateOnNextBoard = false;
        rateReviewManager.Node.SetActive(true);
    }

    /// <summary>The heading over the board: the hint, "FIND " before a direct one, and a lone letter named as one.</summary>
    public static string HintHeading(PuzzleObject puzzle)
    {
        var hint = puzzle.hint.Trim();
        // a bare "T" over the board reads as a label, not as a task
        if (puzzle.category == PuzzleObject.Categories.Alphabet && hint.Length == 1 && char.IsLetter(hint[0]))
            return "FIND THE LETTER " + hint.ToUpperInvariant();
        return puzzle.directHint ? "FIND " + puzzle.hint : puzzle.hint;
    }

    // the makers' --open waits one frame so every component of the scene has started
    private static IEnumerator OpenRequestedScreen()
    {
        for (var i = Math.Max(1, ZonkleGame.Options.OpenAfterFrames); i > 0; i--) yield return null;
        DevOpen.RunPending();
    }

    private ParticleEffect? FindOrCreateEffect(string name, Func<Node, ParticleEffect>? template)
    {
        var existing = SceneManager.Find(name)?.GetComponent<ParticleEffect>();
        if (existing != null) return existing;
        if (template == null) return null;
        var created = template(Node);
        created.Node.Name = name;
        return created;
    }

    private void ReportLevelStart()
    {
        if (!Reports.Allowed) return;
        if (_isBossLevel)
        {
            Reports.Social("Boss Level Started", new Dictionary<string, object?> { ["Boss Level Number"] = CurrentLevel.ToString(CultureInfo.InvariantCulture) });
        }
        else
        {
            Reports.Social("Level Started", new Dictionary<string, object?> { ["Level Number"] = CurrentLevel.ToString(CultureInfo.InvariantCulture) });
        }
        Reports.Progression(ProgressionStatus.Start, ProgressionId);
    }

    /// <summary>The analytics progression id of this level (boss ids divide by 3, as the reports always have).</summary>
    public string ProgressionId => _isBossLevel
        ? "Boss " + (CurrentLevel / 3).ToString("D5", CultureInfo.InvariantCulture)
        : CurrentLevel.ToString("D5", CultureInfo.InvariantCulture);

    private void LoadContent()
    {
        if (puzzleContainer == null) return;
        if (testObject)
        {
            Log.Info("Testing object");
            puzzleObject = PuzzleTemplates.TestTemplate(puzzleContainer);
            return;
        }
        if (_isBonusLevel)
        {
            // memory puzzle hook: the bonus slot alternates between it and the gem sweep
            if (StartMemoryBonus()) return;
            bonusLevelNode?.SetActive(true);
            return;
        }
        if (PlaysOwnPuzzle && LoadOwnPuzzle()) return;
        var path = LevelAssetPath;
        try
        {
            // only this level's template stays parsed (and the gallery's first figures, read once while
            // levels play so that opening it does not stall): memory must not grow with the levels played
            var ahead = ZonkleGame.Options.PrepareAhead ? GalleryManager.FirstFigures() : Array.Empty<string>();
            GltfLoader.ReleaseAllExcept(ahead);
            puzzleObject = PuzzleTemplates.Instantiate(path, puzzleContainer);
            GltfLoader.PreloadInBackground(ahead);
        }
        catch (InvalidDataException e)
        {
            // a missing or damaged template must not end the game: play the built-in puzzle
            Log.Warning("Puzzle template '" + path + "' could not be loaded (" + e.Message + "); playing the built-in puzzle");
            puzzleObject = PuzzleTemplates.TestTemplate(puzzleContainer);
        }
    }

    public void SetPuzzleMaterials()
    {
        if (testObject)
        {
            selectedMaterial = testMaterial ?? selectedMaterial;
        }
        else
        {
            var preset = CollectionManager.GetCurrentTheme();
            unSelectedMaterial = preset.NotSelectedMaterial;
            selectedMaterial = preset.SelectedMaterial;
        }
        NOTSELECTED_MATERIAL = unSelectedMaterial;
        SELECTED_MATERIAL = selectedMaterial;
    }

    public void SetPuzzleProperties() => puzzleObject?.SetProperties(this);

    // ---- per frame ----

    protected override void Update()
    {
        if (ZonkleGame.Options.DeveloperKeys) DeveloperKeys();

        // slow motion eases toward its target speed
        if (isSlowMotion)
            GameTime.TimeScale += (targetTimeScale - GameTime.TimeScale) * Math.Clamp(GameTime.RealDeltaTime * timeWarpSpeed, 0, 1);

        var down = Input.WorldPointerDown;
        var held = Input.WorldPointerHeld;
        var pointer = Input.PointerPosition;

        if (down) _touchTookKey = false;

        // a press on the board marks the piece and starts the trail
        if (down && !success && puzzleContainer != null)
        {
            if (RayFromPointer(pointer, out var hit) && hit.Node.GetComponent<PuzzleShape>() is { } touched && touched != selectedPuzzleShape)
            {
                var mark = tapPointTemplate?.Invoke(puzzleContainer);
                if (mark != null) mark.Position = InFrontOf(hit.Point, -1.75f * TowardCamera);
            }
            trailObject = trailTemplate?.Invoke(puzzleContainer);
            // the trail starts under the finger, not where the template put it
            if (trailObject != null && gameCamera != null)
            {
                trailObject.Node.Position = gameCamera.ScreenToWorldPoint(pointer, 10);
                trailObject.GetComponent<Trail>()?.Clear();
            }
        }

        // in the hit phase a press is a strike
        if (down && success && !_skipped && !DisableInput) HitPhaseTap(pointer);

        // a held finger selects every piece it passes over
        if (held && !success && !DisableInput)
        {
            // a fast finger jumps between samples: every point of the way is reached, in order
            var from = down || _lastHeldPointer is not { } last ? pointer : last;
            var steps = Math.Clamp((int)MathF.Ceiling(Vector2.Distance(from, pointer) / StrokeStep), 1, MaxStrokeSteps);
            // a finger held still reaches nothing new: the piece it pressed rises toward the camera,
            // and near its edge the same point would then lie over the neighbour
            var still = !down && from == pointer;
            for (var i = down ? steps : 1; i <= steps && !still && !success && !DisableInput; i++)
                ReachPoint(Vector2.Lerp(from, pointer, i / (float)steps));
            if (trailObject != null && !trailObject.IsDestroyed && gameCamera != null)
                trailObject.Node.Position = gameCamera.ScreenToWorldPoint(pointer, 10);
        }
        _lastHeldPointer = held ? pointer : null;

        // letting go ends the stroke
        if (Input.PointerUp)
        {
            selectedPuzzleShape = null;
            if (trailObject != null && !trailObject.IsDestroyed) trailObject.Destroy();
            trailObject = null;
        }

        UpdateAlmostHeading();
    }

    /// <summary>How long a selection one or two pieces short of the figure stands before the heading says so.</summary>
    public const float AlmostDelay = 4f;

    private int _almostMissing;
    private float _almostFor;

    public static string AlmostHeading(int missing) =>
        missing == 1 ? "ALMOST! 1 PIECE LEFT" : "ALMOST! " + missing.ToString(CultureInfo.InvariantCulture) + " PIECES LEFT";

    // A nudge beyond the success rule, which stays exact: a selection with every figure piece but
    // one or two and no decoy is told how many are left after a while, never which.
    private void UpdateAlmostHeading()
    {
        if (hintText == null || puzzleObject == null || success || _isBonusLevel) return;
        var missing = 0;
        foreach (var piece in puzzleObject.PuzzleShapes)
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
        var text = missing > 0 && _almostFor >= AlmostDelay ? AlmostHeading(missing) : HintHeading(puzzleObject);
        if (hintText.Text != text) hintText.Text = text;
    }

    // pixels between the casts along a stroke: finer than the thinnest piece a finger can pick
    private static float StrokeStep => MathF.Max(2f, Input.ScreenSize.Y / 240f);
    private const int MaxStrokeSteps = 400;

    private void ReachPoint(Vector2 point)
    {
        if (!RayFromPointer(point, out var hit)) return;
        var piece = hit.Node.GetComponent<PuzzleShape>();
        // a touch that picked up the key is the key's: the piece behind it stays as it was
        if (hit.Node.Tag == PuzzleShape.PieceTag && piece != null && piece != selectedPuzzleShape && !_touchTookKey)
            TogglePiece(piece, hit.Point);
        else if (hit.Node.Tag == KeyTag)
        {
            CollectKey(hit.Collider);
            _touchTookKey = true;
        }
    }

    /// <summary>
    /// The point at the given depth of the puzzle container on the line from the camera through
    /// <paramref name="world"/>: a mark lifted toward the camera there still shows exactly over it.
    /// </summary>
    private Vector3 InFrontOf(Vector3 world, float localDepth)
    {
        if (puzzleContainer == null || gameCamera == null || !Matrix4x4.Invert(puzzleContainer.WorldMatrix, out var toLocal))
            return world;
        var eye = Vector3.Transform(gameCamera.Node.Position, toLocal);
        var target = Vector3.Transform(world, toLocal);
        var depth = target.Z - eye.Z;
        if (MathF.Abs(depth) < 1e-4f) return world;
        var local = eye + (target - eye) * ((localDepth - eye.Z) / depth);
        return Vector3.Transform(local, puzzleContainer.WorldMatrix);
    }

    // the nearest point of a figure piece under the finger, whatever lies in front of it
    private bool RayOnFigure(Vector2 pointer, out Vector3 point)
    {
        point = default;
        var cam = gameCamera ?? Camera.Main;
        if (cam == null || puzzleObject == null) return false;
        var ray = cam.ScreenPointToRay(pointer);
        var best = float.PositiveInfinity;
        foreach (var piece in puzzleObject.PuzzleShapes)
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
        var cam = gameCamera ?? Camera.Main;
        if (cam == null || puzzleContainer == null) return null;
        var ray = cam.ScreenPointToRay(pointer);
        return InFrontOf(ray.Origin + ray.Direction, -2f * TowardCamera);
    }

    private bool RayFromPointer(Vector2 pointer, out RaycastHit hit)
    {
        hit = default;
        var cam = gameCamera ?? Camera.Main;
        return cam != null && Physics.Raycast(cam.ScreenPointToRay(pointer), out hit);
    }

    private void TogglePiece(PuzzleShape piece, Vector3 point)
    {
        // the tutorial has shown the first stroke: its hand must not hide the pieces any longer
        if (handTutorial is { ActiveSelf: true } && !_handMovedAway)
        {
            _handMovedAway = true;
            handTutorial.GetComponent<Animator>()?.SetTrigger("away");
        }
        selectedPuzzleShape = piece;
        piece.ToggleSelected(point);
        StartSequence(piece.isSelected ? SelectionHapticFeedback() : DeselectionHapticFeedback());
        StopTapHint(hide: false);
        if (piece.isSelected) AudioManager.instance?.PlayClick();
        else AudioManager.instance?.PlayUnSelect();
        if (CurrentLevel > 1)
        {
            if (_hintTimer == null) _hintTimer = StartSequence(ShowHintAndSkipButton(10), "ShowHintAndSkipButton");
            if (!piece.isMainShape)
            {
                _selectedPiecesCount++;
                if (_selectedPiecesCount > PuzzleObject.MainShapesCount / 2 && hintButton != null && !hintButton.ActiveSelf)
                {
                    StopSequence(_hintTimer);
                    ShowHintAndSkipNow();
                }
            }
        }
        CheckSelection();
        HideAllButtons();
    }

    private void HitPhaseTap(Vector2 pointer)
    {
        var h = (int)Input.ScreenSize.Y;
        if (pointer.Y >= h - h / 5) return;
        var hitCount = HitCount;
        if (_tapCount >= hitCount || puzzleObject == null) return;
        // only a finger on the figure strikes; beside it, or in one of its holes, a ring shows the miss
        if (!RayOnFigure(pointer, out var point))
        {
            if (puzzleContainer != null && missMarkTemplate?.Invoke(puzzleContainer) is { } miss && BoardPointUnder(pointer) is { } at)
                miss.Position = at;
            return;
        }
        Strike(point);
    }

    // one blow of the hit phase at a point of the figure: a shake, or the burst on the last
    private void Strike(Vector3 point)
    {
        var hitCount = HitCount;
        if (_tapCount >= hitCount || puzzleObject == null) return;
        StopTapHint(hide: true);
        _tapCount++;
        if (puzzleContainer != null && hitMarkTemplate?.Invoke(puzzleContainer) is { } mark)
            mark.Position = InFrontOf(point, -2f * TowardCamera);
        collectionManager?.weaponManager?.Hit(point, false);

        if (_tapCount < hitCount)
        {
            _tapHintSequence = StartSequence(ShowSelectHint(), "ShowSelectHint");
            puzzleObject.Shake(gemTemplates.Length == 0 ? null : gemTemplates[Rng.Range(0, gemTemplates.Length)]);
            puzzleContainerAnimator?.SetTrigger("hit");
            AudioManager.instance?.PlayGem();
            AudioManager.instance?.PlayCollision();
            if (HapticEnabled) HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Heavy);
            achievementManager?.hit.IncreaseStep(1);
        }
        else
        {
            puzzleObject.ExplodeMain();
            ConfettiParticleSystem?.Play();
            AudioManager.instance?.PlayRevealReward();
            AudioManager.instance?.PlayTap();
            AudioManager.instance?.PlayCollision();
            if (puzzleObject.collectedGems <= 2) puzzleObject.collectedGems = Rng.Range(2, 5);
            GiveGemReward(puzzleObject.collectedGems);
            // asked on the next board, once this level's reward is paid and nothing covers it
            if (!_isBossLevel && !PlaysOwnPuzzle && CurrentLevel > 0 && CurrentLevel % 4 == 0 && !DataStorage.GetRateReviewStatus())
                rateOnNextBoard = true;
            handTutorial?.SetActive(false);
            AudioManager.instance?.PlayClick();
            AudioManager.instance?.PlayCollision();
            if (HapticEnabled) HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Success);
            achievementManager?.hit.IncreaseStep(1);
        }
    }

    private bool HapticEnabled => settingsManager?.HapticEnabled ?? false;

    private void StopTapHint(bool hide)
    {
        StopSequence(_tapHintSequence);
        _tapHintSequence = null;
        if (hide) tapHintAnimator?.SetActive(false);
    }

    /// <summary>Tests the success rule; on success the level is over and the figure is shown.</summary>
    public void CheckSelection()
    {
        if (puzzleObject == null || success) return;
        foreach (var piece in puzzleObject.PuzzleShapes)
        {
            if (piece.isMainShape != piece.isSelected) return;
        }
        FinishLevel(false);
        if (handTutorial != null && handTutorial.ActiveSelf) handTutorial.SetActive(false);
        hintText?.Node.SetActive(false);
        if (cheerfulText != null)
        {
            cheerfulText.Text = CheerfulText.GetCheerfulWord();
            cheerfulText.Node.SetActive(true);
            cheerfulText.Node.GetComponent<Animator>()?.SetTrigger("show");
        }
        Log.Info("Success!!!");
        if (achievementManager != null)
        {
            achievementManager.blast.IncreaseStep(1);
            achievementManager.manyPieces.IncreaseStep(puzzleObject.selectedPieces);
            if (PuzzleHeroAchievement.IsNewReturnDay()) achievementManager.puzzleHero.IncreaseStep(1);
        }
        DataStorage.SetLastPlayedTime(DataStorage.PackLocalTime(Clock.Now));
        if (achievementManager != null)
        {
            if (puzzleObject.category == PuzzleObject.Categories.Animal) achievementManager.animalHunter.IncreaseStep(1);
            else if (puzzleObject.category == PuzzleObject.Categories.Alphabet) achievementManager.alphabet.IncreaseStep(1);
        }
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Heavy);
        AudioManager.instance?.PlayWin();
        if (!_isBossLevel && !PlaysOwnPuzzle) DataStorage.SetBossLevelPassed(false);
        if (CurrentLevel is 0 or 1 && handTutorial != null)
        {
            handTutorial.SetActive(true);
            handTutorial.GetComponent<Animator>()?.SetTrigger("tap");
        }
        if (!DataStorage.IsPreviousLevelKeyCollected()) KeyAnimator?.SetTrigger("hide");
        if (puzzleContainerAnimator != null)
        {
            puzzleContainerAnimator.SetInteger("direction", Rng.Range(0, 3));
            puzzleContainerAnimator.SetTrigger("win");
        }
        puzzleObject.Explode();
        piecesParticle?.Play();
        if (piecesParticle != null)
            foreach (var child in piecesParticle.Node.GetComponentsInChildren<ParticleEffect>())
                if (child != piecesParticle) child.Play();
        explosionParticle?.SetActive(true);
        explosionParticle?.GetComponent<ParticleEffect>()?.Play();
        ShinyParticleSystem?.Play();
        _tapHintSequence = StartSequence(ShowSelectHint(), "ShowSelectHint");
    }

    public void ClearSelection()
    {
        if (success || puzzleObject == null) return;
        foreach (var piece in puzzleObject.PuzzleShapes.Where(p => p.isSelected).ToList())
            piece.ToggleSelected(Vector3.Zero);
    }

    internal void HideAllButtons()
    {
        if (!_collectionButtonActive) return;
        foreach (var button in new[] { collectionButton, achievementsButton, galleryButton })
            button?.GetComponent<Animator>()?.SetTrigger("hide");
        _collectionButtonActive = false;
    }

    public void SlowMotion()
    {
        targetTimeScale = 0.3f;
        timeWarpSpeed = 7;
        isSlowMotion = true;
        StartSequence(ReturnToNormalSpeed(), "ReturnToNormalSpeed");
    }

    internal IEnumerator FallSound(float delay, int count)
    {
        yield return Wait.Seconds(delay);
        AudioManager.instance?.PlayFall();
        if (count - 1 > 0) StartSequence(FallSound(delay + Rng.Range(-0.015f, 0.065f), count - 1), "FallSound");
    }

    internal IEnumerator ShowSelectHint()
    {
        yield return Wait.Seconds(2);
        tapHintAnimator?.SetActive(true);
        // the tap hint brings its own finger: the tutorial hand would stand over its words
        if (success) handTutorial?.SetActive(false);
    }

    internal IEnumerator SelectionHapticFeedback()
    {
        yield return Wait.Seconds(0.14f);
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Heavy);
        yield return Wait.Seconds(0.16f);
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Medium);
    }

    internal IEnumerator DeselectionHapticFeedback()
    {
        yield return Wait.Seconds(0.14f);
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Medium);
        yield return Wait.Seconds(0.16f);
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Light);
    }

    internal IEnumerator ReturnToNormalSpeed()
    {
        yield return Wait.RealSeconds(0.7f);
        targetTimeScale = 1;
        timeWarpSpeed = 2.5f;
    }
}
