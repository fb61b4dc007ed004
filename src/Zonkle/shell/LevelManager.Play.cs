using System.Collections;
using System.Globalization;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Level set-up and its frame: the board built, the pointer handed to the selection and the hit phase, slow motion.</summary>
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
    /// <summary>
    /// Start fills these from the scene and SetPuzzleMaterials then overwrites the selected and
    /// unselected ones with the theme, all before LoadContent creates the pieces.
    /// </summary>
    public static Material? SELECTED_MATERIAL;
    public static Material? HINT_MATERIAL;

    // ---- state ----
    public ParticleEffect? ConfettiParticleSystem { get; private set; }
    public ParticleEffect? ShinyParticleSystem { get; private set; }
    public PuzzleObject? puzzleObject;
    public bool success;
    internal bool _collectionButtonActive = true;
    public float targetTimeScale = 1;
    public float timeWarpSpeed = 1;
    public bool isSlowMotion;

    /// <summary>Depths are given with the camera looking along +Z; ours looks along -Z, so "nearer" flips sign.</summary>
    public const float TowardCamera = -1f;

    /// <summary>Taps of the hit phase ("hitCount").</summary>
    public static int HitCount => RemoteConfig.GetInt("hitCount", 5);

    private BoardSelection? _selection;
    internal BoardSelection Selection => _selection ??= new BoardSelection(this);

    public TrailObject? trailObject { get => Selection.TrailObject; set => Selection.TrailObject = value; }
    public PuzzleShape? selectedPuzzleShape { get => Selection.SelectedPuzzleShape; set => Selection.SelectedPuzzleShape = value; }
    internal int _selectedPiecesCount { get => Selection.SelectedPiecesCount; set => Selection.SelectedPiecesCount = value; }
    public const float AlmostDelay = BoardSelection.AlmostDelay;
    public static string AlmostHeading(int missing) => BoardSelection.AlmostHeading(missing);

    /// <summary>Seconds from a boss board's start to its hint and skip buttons, touched or not.</summary>
    public const float BossHintDelay = 20f;

    /// <summary>How long after the first toggle of a level the hint and skip are offered.</summary>
    public const float TouchHintDelay = HintsAndSkips.TouchHintDelay;

    /// <summary>Tests the success rule; on success the level is over and the figure is shown.</summary>
    public void CheckSelection() => Selection.CheckSelection();
    public void ClearSelection() => Selection.ClearSelection();

    private HitPhase? _hit;
    internal HitPhase Hit => _hit ??= new HitPhase(this);

    internal bool _skipped { get => Hit.Skipped; set => Hit.Skipped = value; }
    internal int _tapCount { get => Hit.TapCount; set => Hit.TapCount = value; }
    public bool InHitPhase => Hit.Active;
    internal void Strike(Vector3 point) => Hit.Strike(point);
    internal IEnumerator ShowSelectHint() => Hit.ShowSelectHint();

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
        // gems a game closed on its reward panel left behind
        PendingReward.PayHeld();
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
        // a boss's many pieces leave a new player looking before the first touch: its help comes on a clock
        if (_isBossLevel && CurrentLevel > 1) Hints.StartBoardClock(BossHintDelay);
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
        _setUp = true;
    }

    private bool _setUp;

    /// <summary>
    /// True once the level is set up, its board has grown in and its key, if it has one, lies on it;
    /// a level without a board (a bonus or memory level, a board that failed to load) needs only the set-up.
    /// </summary>
    public bool IsBuilt => _setUp && Keys.KeySettled
        && (_isBonusLevel || puzzleObject == null || puzzleObject.PuzzleShapes.All(p => p.IsBuiltUp || p.IsDestroyed || !p.Node.ActiveInHierarchy));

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
        // An alphabet puzzle with the hint "t" gives "FIND THE LETTER T", a direct hint "CAT"
        // gives "FIND CAT", and any other hint is shown as written. Trimming only serves the
        // single-letter test.
        var hint = puzzle.hint.Trim();
        // a bare "T" over the board reads as a label, not as a task
        if (puzzle.category == PuzzleObject.Categories.Alphabet && hint.Length == 1 && char.IsLetter(hint[0]))
            return "FIND THE LETTER " + hint.ToUpperInvariant();
        return puzzle.directHint ? "FIND " + puzzle.hint : puzzle.hint;
    }

    // the makers' --open waits one frame so every component of the scene has started
    private IEnumerator OpenRequestedScreen()
    {
        for (var i = Math.Max(1, ZonkleGame.Options.OpenAfterFrames); i > 0; i--) yield return null;
        DevOpen.RunPending(this);
    }

    private ParticleEffect? FindOrCreateEffect(string name, Func<Node, ParticleEffect>? template)
    {
        // An effect already in the scene wins over the template. The created one gets the same
        // name, so a later search can find it.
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
        // FinishLevel reports completion under the same id, which pairs the two events. For level
        // 12 it is "00012", or "Boss 00004" on a boss level.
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
            // only this level's template stays parsed (read ahead while the splash showed, at start-up, and
            // what the gallery reads as it opens, read once while levels play so that opening it does not
            // stall): memory must not grow with the levels played
            var ahead = ZonkleGame.Options.PrepareAhead ? GalleryManager.ReadAhead() : Array.Empty<string>();
            GltfLoader.ReleaseAllExcept(ahead.Append(path + ".glb").ToList());
            puzzleObject = PuzzleTemplates.Instantiate(path, puzzleContainer);
            if (ZonkleGame.Options.PrepareAhead) GalleryManager.ReadAheadInBackground(ahead);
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
            // Without a test material the one from the scene stays in use.
            selectedMaterial = testMaterial ?? selectedMaterial;
        }
        else
        {
            var preset = CollectionManager.GetCurrentTheme();
            unSelectedMaterial = preset.NotSelectedMaterial;
            selectedMaterial = preset.SelectedMaterial;
        }
        // The static copies are what the pieces read, so a change of theme has to pass through
        // here to reach them.
        NOTSELECTED_MATERIAL = unSelectedMaterial;
        SELECTED_MATERIAL = selectedMaterial;
    }

    public void SetPuzzleProperties() => puzzleObject?.SetProperties(this);

    // ---- per frame ----

    protected override void Update()
    {
        if (ZonkleGame.Options.DeveloperKeys) Makers.Update();

        // slow motion eases toward its target speed
        if (isSlowMotion)
            GameTime.TimeScale += (targetTimeScale - GameTime.TimeScale) * Math.Clamp(GameTime.RealDeltaTime * timeWarpSpeed, 0, 1);

        var down = Input.WorldPointerDown;
        var held = Input.WorldPointerHeld;
        var pointer = Input.PointerPosition;
        Selection.Press(down, pointer);
        // in the hit phase a press is a strike
        if (down && success && !_skipped && !DisableInput) Hit.Tap(pointer);
        Selection.Stroke(down, held, pointer);
    }

    /// <summary>
    /// The point at the given depth of the puzzle container on the line from the camera through
    /// <paramref name="world"/>: a mark lifted toward the camera there still shows exactly over it.
    /// </summary>
    internal Vector3 InFrontOf(Vector3 world, float localDepth)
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

    internal void HideAllButtons()
    {
        // One flag covers all three buttons, so only the first touch of the level plays their hide
        // animation.
        if (!_collectionButtonActive) return;
        foreach (var button in new[] { collectionButton, achievementsButton, galleryButton })
            button?.GetComponent<Animator>()?.SetTrigger("hide");
        _collectionButtonActive = false;
    }

    public void SlowMotion()
    {
        // Update closes part of the gap each frame: from 1 toward 0.3, a real frame of 0.02
        // seconds at speed 7 closes 14%, giving 0.902.
        targetTimeScale = 0.3f;
        timeWarpSpeed = 7;
        isSlowMotion = true;
        StartSequence(ReturnToNormalSpeed(), "ReturnToNormalSpeed");
    }

    internal IEnumerator FallSound(float delay, int count)
    {
        yield return Wait.Seconds(delay);
        AudioManager.instance?.PlayFall();
        // Each sound schedules the next with a delay shifted by -0.015 to 0.065 seconds, which
        // keeps the rhythm uneven. The chain ends when count reaches 1.
        if (count - 1 > 0) StartSequence(FallSound(delay + Rng.Range(-0.015f, 0.065f), count - 1), "FallSound");
    }

    internal IEnumerator SelectionHapticFeedback()
    {
        // Two pulses, 0.14 and 0.30 seconds after the touch, strong then weaker. Deselecting uses
        // the same timing one level softer.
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

    /// <summary>How long slow motion holds, in real time, before it eases back to full speed.</summary>
    public const float SlowMotionSeconds = 0.7f;

    internal IEnumerator ReturnToNormalSpeed()
    {
        yield return Wait.RealSeconds(SlowMotionSeconds);
        targetTimeScale = 1;
        timeWarpSpeed = 2.5f;
    }
}
