using System.Collections;
using System.Globalization;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The memory puzzle on the game scene's board: face-down cards hold pairs of faces and bombs. Two
/// equal faces stay open and earn gems; two bombs blow the board up; all pairs found win, reveal the
/// bombs and offer the gems once or five times.
/// </summary>
public sealed class PairPuzzleGenerator : Component
{
    /// <summary>Distance of two cells at scale 1.</summary>
    public const float CellSize = 4.06f;

    /// <summary>Gems per pair found; the video claim pays five times as much.</summary>
    public const int GemsPerPair = 5;

    /// <summary>How long a mismatched pair stays open before both turn down.</summary>
    public const float MismatchShowSeconds = 0.7f;

    // ---- scene settings ----
    public Func<Node, PairPuzzlePiece>? bombTemplate;
    public List<Func<Node, PairPuzzlePiece>> faceTemplates = new();
    public Node? container;
    public Animator? containerAnimator;
    public Func<Vector3, string, string, Node>? pairTextTemplate;
    public Func<Vector3, string, Node>? failureTextTemplate;
    public Node? hintText;
    public Node? bonusLevelText;
    public Node? levelBonusText;
    public UiText? rewardText;
    public UiText? rewartTransporterText;
    public Node? rewardPanel;
    public UiButton? claimButton;
    public UiButton? claimMultipliedButton;

    // ---- state ----
    public int x = 2;
    public int y = 3;
    public int pairsCount = 2;
    public List<PairPuzzlePiece> pairPuzzlePieces = new();
    public LevelManager? MainLevelManager;
    public PairPuzzlePiece? firstPiece;
    public PairPuzzlePiece? secondPiece;
    public int pairFound;

    /// <summary>The puzzle plays the bonus slot after a boss level; its end marks the slot played.</summary>
    public bool bonusSlot;

    private Sequence? _pendingHint;
    private bool _turningBack;
    private bool _claimed;

    public static PairPuzzleGenerator? instance;

    public bool IsStarted { get; private set; }
    public bool IsWon { get; private set; }
    public bool IsLost { get; private set; }

    /// <summary>Cards take taps only while a turn can be played: not while a wrong pair shows, nor once won or lost.</summary>
    public bool TakesTaps => IsStarted && !IsWon && !IsLost && !_turningBack && MainLevelManager is { DisableInput: false };

    public int Bombs => x * y - 2 * pairsCount;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Grid and pair counts of a tier (one random draw; Extra draws its pairs again).</summary>
    public void SetValues(LevelManager.DifficultyTypes difficulty)
    {
        var r = Rng.Value;
        switch (difficulty)
        {
            case LevelManager.DifficultyTypes.VeryEasy: Set(2, 3, 2); break;
            case LevelManager.DifficultyTypes.Easy:
                if (r < 0.4f) Set(2, 3, 2); else Set(3, 3, 3);
                break;
            case LevelManager.DifficultyTypes.Medium:
                if (r < 0.3f) Set(2, 3, 2); else if (r < 0.65f) Set(3, 3, 3); else Set(3, 4, 5);
                break;
            case LevelManager.DifficultyTypes.Hard:
                if (r < 0.3f) Set(3, 3, 3); else if (r < 0.65f) Set(3, 4, 4); else Set(4, 4, 7);
                break;
            case LevelManager.DifficultyTypes.HardCore:
                if (r < 0.3f) Set(3, 3, 2); else if (r < 0.65f) Set(3, 4, 4); else Set(4, 5, 8);
                break;
            case LevelManager.DifficultyTypes.Extra:
                if (r < 0.2f) Set(3, 3, Rng.Range(2, 4));
                else if (r < 0.45f) Set(3, 4, Rng.Range(4, 6));
                else if (r < 0.65f) Set(4, 4, Rng.Range(5, 7));
                else Set(4, 5, Rng.Range(7, 9));
                break;
            default: break; // Brutal and Extra2 keep the grid they have
        }
    }

    private void Set(int columns, int rows, int pairs) => (x, y, pairsCount) = (columns, rows, pairs);

    public float GetScale() => x switch { 2 => 0.8f, 3 => 0.57f, 4 => 0.44f, _ => 0.5f };

    /// <summary>Local position of a cell in the container: columns to the right, rows downward.</summary>
    public Vector3 CellPosition(int cell, float s) => new(s * (cell % x) * CellSize, s * (cell / x) * -CellSize, 0);

    /// <summary>Builds and starts a puzzle; the board belongs to it until the game scene loads again.</summary>
    public void MakePairPuzzle(LevelManager.DifficultyTypes difficulty, LevelManager levelManager)
    {
        if (IsStarted || container == null) return;
        IsStarted = true;
        MainLevelManager = levelManager;
        StartSequence(HideLevelCaption(), "HideLevelCaption");
        bonusLevelText?.SetActive(true);
        _pendingHint = StartSequence(ShowHintLater(), "ShowHint");

        SetValues(difficulty);
        // a grid too small for its pairs (a changed tier table) keeps what fits
        pairsCount = Math.Clamp(pairsCount, 1, Math.Min(faceTemplates.Count, x * y / 2));

        var faces = new List<Func<Node, PairPuzzlePiece>>();
        for (var i = 0; i < pairsCount; i++)
        {
            var k = Rng.Range(0, faceTemplates.Count);
            faces.Add(faceTemplates[k]);
            faceTemplates.RemoveAt(k);
        }
        var free = Enumerable.Range(0, x * y).ToList();
        var s = GetScale();
        foreach (var face in faces)
        {
            for (var twice = 0; twice < 2; twice++)
            {
                var k = Rng.Range(0, free.Count);
                Place(face, free[k], s);
                free.RemoveAt(k);
            }
        }
        Log.Info("Placing bombs: " + free.Count.ToString(CultureInfo.InvariantCulture));
        if (bombTemplate != null)
            foreach (var cell in free) Place(bombTemplate, cell, s);
        // the makers read the grid row by row from the log
        Log.Info("Memory grid " + x.ToString(CultureInfo.InvariantCulture) + " x " + y.ToString(CultureInfo.InvariantCulture) + ": " +
            string.Join(" ", pairPuzzlePieces.OrderBy(c => CellOf(c.Node.LocalPosition, s)).Select(c => c.pieceName.ToString())));
        container.LocalPosition = new Vector3(s * (1 - x) * CellSize * 0.5f, 0, 0);
        // the rows are centred too, a little below the middle where the top bar leaves room
        if (container.Parent != null)
            container.Parent.LocalPosition = container.Parent.LocalPosition with { Y = s * (y - 1) * CellSize * 0.5f - 0.5f };
    }

    private int CellOf(Vector3 local, float s) =>
        (int)MathF.Round(-local.Y / (s * CellSize)) * x + (int)MathF.Round(local.X / (s * CellSize));

    private void Place(Func<Node, PairPuzzlePiece> template, int cell, float s)
    {
        var card = template(container!);
        card.Node.LocalPosition = CellPosition(cell, s);
        card.Node.LocalScale = new Vector3(s);
        card.restScale = s;
        card.pairPuzzleManager = this;
        pairPuzzlePieces.Add(card);
    }

    // the level shows its own bonus caption once its content is loaded; this puzzle has its banner
    private IEnumerator HideLevelCaption()
    {
        yield return null;
        levelBonusText?.SetActive(false);
    }

    /// <summary>How long after the cards are dealt the hint line shows, unless a turn was played.</summary>
    public const float HintDelay = 3.5f;

    private IEnumerator ShowHintLater()
    {
        yield return Wait.Seconds(HintDelay);
        _pendingHint = null;
        if (hintText == null) yield break;
        hintText.SetActive(true);
        hintText.GetComponent<Animator>()?.SetTrigger("show");
    }

    protected override void Update()
    {
        if (!Input.WorldPointerDown || !TakesTaps) return;
        var cam = MainLevelManager?.gameCamera ?? Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        PairPuzzlePiece? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var card in pairPuzzlePieces)
        {
            if (card.myCollider == null || card.IsDestroyed) continue;
            if (card.myCollider.Raycast(ray, out var hit) && hit.Distance < best)
            {
                best = hit.Distance;
                nearest = card;
            }
        }
        nearest?.OnTap();
    }

    /// <summary>The turn: the first card waits for the second, then the two are compared.</summary>
    public void ChoosePiece(PairPuzzlePiece piece)
    {
        HapticFeedbackManager.ImpactIfAny(ImpactFeedbackPower.Medium);
        AudioManager.instance?.PlayClick();
        if (firstPiece == null)
        {
            firstPiece = piece;
            return;
        }
        secondPiece = piece;
        StopSequence(_pendingHint);
        _pendingHint = null;
        if (hintText is { ActiveSelf: true }) hintText.GetComponent<Animator>()?.SetTrigger("hide");

        var first = firstPiece;
        var second = secondPiece;
        if (first.pieceName == Piece.Bomb && second.pieceName == Piece.Bomb)
        {
            Log.Info("Loose!!!");
            IsLost = true;
            AchievementManager.Advance(AchievementTitles.RealBlast, 1);
            failureTextTemplate?.Invoke(second.Node.Position, "BOOM!");
            HideRewardText();
            if (bonusSlot) DataStorage.SetBonusLevelPassed(true);
            PlayLog.Write(PlayEvent.MemoryLost);
            StartSequence(Explode(second), "Explosion");
        }
        else if (first.pieceName != second.pieceName)
        {
            // both stay open a moment so the player can remember them
            _turningBack = true;
            StartSequence(TurnBack(first, second), "TurnBack");
        }
        else
        {
            foreach (var card in new[] { first, second })
            {
                card.isPaired = true;
                StartSequence(Paired(card), "Paired");
            }
            pairFound++;
            AudioManager.instance?.PlayGem();
            pairTextTemplate?.Invoke(second.Node.Position, "+" + GemsPerPair.ToString(CultureInfo.InvariantCulture),
                CheerfulText.GetFindPairWord());
            if (rewardText != null)
            {
                rewardText.Text = "REWARD: " + (pairFound * GemsPerPair).ToString(CultureInfo.InvariantCulture);
                if (!rewardText.Node.ActiveSelf)
                {
                    rewardText.Node.SetActive(true);
                    rewardText.Node.GetComponent<Animator>()?.SetTrigger("show");
                }
            }
            if (pairFound == pairsCount)
            {
                Log.Info("Win!!!");
                IsWon = true;
                if (bonusSlot)
                {
                    DataStorage.SetBossLevelPassed(true);
                    DataStorage.SetBonusLevelPassed(true);
                }
                PlayLog.Write(PlayEvent.MemoryWon);
                StartSequence(Reveal(), "Reveal");
            }
        }
        firstPiece = null;
        secondPiece = null;
    }

    private IEnumerator TurnBack(PairPuzzlePiece first, PairPuzzlePiece second)
    {
        yield return Wait.Seconds(MismatchShowSeconds);
        first.TurnDown();
        second.TurnDown();
        yield return Wait.Seconds(0.25f);
        _turningBack = false;
    }

    private static IEnumerator Paired(PairPuzzlePiece card)
    {
        yield return Wait.Seconds(0.5f);
        card.myAnimator?.SetTrigger("paired");
    }

    private void HideRewardText()
    {
        if (rewardText is { Node.ActiveSelf: true }) rewardText.Node.GetComponent<Animator>()?.SetTrigger("hide");
    }

    private IEnumerator Explode(PairPuzzlePiece at)
    {
        yield return Wait.Seconds(0.35f);
        HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Error);
        AudioManager.instance?.PlayCollision();
        MainLevelManager?.CameraAnimator?.SetTrigger("explosion");
        if (MainLevelManager?.explosionParticle is { } burst)
        {
            burst.Position = at.Node.Position;
            burst.SetActive(true);
            burst.GetComponent<ParticleEffect>()?.Play();
        }
        foreach (var card in pairPuzzlePieces) card.Release();
        MainLevelManager?.SlowMotion();
        yield return Wait.Seconds(2);
        // the next level starts at normal speed
        GameTime.TimeScale = 1;
        SceneManager.LoadScene(ZonkleGame.GameScene);
    }

    private IEnumerator Reveal()
    {
        yield return Wait.Seconds(0.4f);
        HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Success);
        MainLevelManager?.ConfettiParticleSystem?.Play();
        AudioManager.instance?.PlayWin();
        foreach (var card in pairPuzzlePieces)
            if (!card.isPaired) card.TurnUp();
        StartSequence(LeaveBoard(false, 2), "ExitPuzzle");
    }

    /// <summary>Leaves the board: skipped straight to the next scene, otherwise to the reward panel.</summary>
    public void ExitPuzzle(bool skipped) => StartSequence(LeaveBoard(skipped, 0.2f), "ExitPuzzle");

    private IEnumerator LeaveBoard(bool skipped, float delay)
    {
        yield return Wait.Seconds(delay);
        containerAnimator?.SetTrigger("exit");
        HideRewardText();
        HapticFeedbackManager.ImpactIfAny(ImpactFeedbackPower.Heavy);
        if (skipped)
        {
            yield return Wait.Seconds(0.6f);
            SceneManager.LoadScene(ZonkleGame.GameScene);
            yield break;
        }
        if (rewartTransporterText != null) rewartTransporterText.Text = "+" + (pairFound * GemsPerPair).ToString(CultureInfo.InvariantCulture);
        if (rewardPanel != null)
        {
            rewardPanel.SetActive(true);
            rewardPanel.GetComponent<Animator>()?.SetTrigger("show");
        }
        SetClaims(true);
        AudioManager.instance?.PlayRevealReward();
    }

    public bool RewardPanelShown => rewardPanel is { ActiveSelf: true };

    private void SetClaims(bool interactable)
    {
        foreach (var button in new[] { claimButton, claimMultipliedButton })
        {
            if (button == null) continue;
            button.Interactable = interactable;
            // a claim that is gone looks it
            if (button.Node.GetComponent<UiGroup>() is { } group) group.Alpha = interactable ? 1f : 0.5f;
        }
    }

    /// <summary>The panel's plain claim: the gems found.</summary>
    public void ClaimReward()
    {
        if (_claimed || !RewardPanelShown) return;
        _claimed = true;
        SetClaims(false);
        MainLevelManager?.GiveReward(pairFound * GemsPerPair, 0.3f);
        rewartTransporterText?.Node.GetComponent<Animator>()?.SetTrigger("transport");
        StartSequence(ClosePanel(), "ClosePanel");
    }

    /// <summary>The five-times claim: asks for a rewarded video first, as the other reward screens do.</summary>
    public void ClaimMultipliedReward()
    {
        if (_claimed || !RewardPanelShown) return;
        AdManager.ShowRewardedVideo("5x memory puzzle",
            granted: () =>
            {
                if (_claimed || IsDestroyed) return;
                _claimed = true;
                SetClaims(false);
                StartSequence(Multiply(), "Multiply");
            },
            notGranted: () =>
            {
                if (!_claimed && !IsDestroyed) SetClaims(true); // closed early or failed: both claims are offered again
            },
            started: started =>
            {
                if (started) SetClaims(false);
            });
    }

    public void RequestMultipliedReward() { }

    private IEnumerator Multiply()
    {
        var animator = rewartTransporterText?.Node.GetComponent<Animator>();
        animator?.SetTrigger("multiply");
        yield return Wait.Seconds(0.16f);
        if (rewartTransporterText != null) rewartTransporterText.Text = "+ " + (pairFound * GemsPerPair * 5).ToString(CultureInfo.InvariantCulture);
        yield return Wait.Seconds(1f);
        MainLevelManager?.GiveReward(pairFound * GemsPerPair * 5, 0.3f);
        animator?.SetTrigger("transport");
        StartSequence(ClosePanel(), "ClosePanel");
    }

    private IEnumerator ClosePanel()
    {
        yield return Wait.Seconds(0.5f);
        rewardPanel?.GetComponent<Animator>()?.SetTrigger("hide");
        yield return Wait.Seconds(0.6f);
        SceneManager.LoadScene(ZonkleGame.GameScene);
    }

    internal static void ResetStatics()
    {
        instance = null;
    }
}
