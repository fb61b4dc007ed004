/*
 * Runs the fill box from opening to leaving. Init opens the panel, Open loads the stored
 * percentage and the reserved kind of prize, and Update moves the gauge to its target. A target
 * below 100 is stored and ends with the continue button; a target of 100 leads to RevealSkin,
 * where the player takes the prize through GetIt or gives it up through LoseIt. Either choice
 * settles the box and reserves the next one, and the way out is Continue, which asks the level
 * manager for the next scene. The flags _revealed, _chosen and _leaving guard these steps against
 * late or repeated taps.
 */
using System.Collections;
using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The fill box: the next skin's silhouette fills by the level's step; at 100 % the skin is revealed
/// and kept for a video or given up. A revealed prize stays pending until the player chooses, so a
/// game closed during the video offers it again on the next box.
/// </summary>
public sealed class FillBoxManager : GameScreen
{
    // the board skin revealed and not yet claimed or given up (ThemeNames value; -1 none)
    internal const string RevealedSkinKey = "zonkle.fillBox.revealedSkin";

    // ---- scene settings ----
    public Node? panel;
    internal Animator? _myAnimator;
    public Node? boardSkinSilouhette;
    public UiText? boardPercentText;
    public UiText? weaponPercentText;
    public UiImage? boardFillImage;
    public UiImage? weaponFillImage;
    public Node? gauge;
    public UiText? titleText;
    public UiImage? boardUnlockImage;
    public UiText? boardUnlockCaption;
    public UiImage? weaponSilouhetteImage;
    public UiText? unlockText;
    public UiButton? continueButton;
    public UiButton? getItButton;
    public UiButton? loseItButton;
    /// <summary>
    /// Percentage points added per opening, indexed by the number of boxes settled so far; the last
    /// entry serves all later boxes. From 0, a step of 34 needs three openings (34, 68, 100) and a
    /// step of 10 needs ten.
    /// </summary>
    internal float[] _percentIncreasAmounts = { 34f, 25f, 20f, 15f, 10f };
    public ParticleEffect? revealSkinParticle;
    public ParticleEffect? confettiParticle;
    public CollectionManager? collectionManager;

    // ---- state ----
    internal LevelManager? _levelManager;
    internal int _unlockedFillBoxes;
    /// <summary>
    /// The value on display, which runs up to _targetPercent; what gets stored is the target, not
    /// this.
    /// </summary>
    internal float _currentPercent;
    internal float _targetPercent;
    internal bool _isFilling;
    /// <summary>
    /// The kind of prize in this box. RevealSkin can switch from board to weapon, and the claim,
    /// the prize name and the next reservation follow these flags.
    /// </summary>
    internal bool _isBoardSkin;
    internal bool _isWeaponSkin;
    internal PuzzleTheme? _fillBoxBoardSkin;
    internal WeaponSkin? _fillBoxWeaponSkin;
    private double _countPlayTime;
    /// <summary>
    /// Kept so HideChoices can stop the delayed button before it shows up after a choice is already
    /// made.
    /// </summary>
    private Sequence? _loseItTimer;
    private bool _revealed;
    private bool _chosen;
    private bool _leaving;

    private FillBoxData Data => DataStorage.fillBoxData ??= new FillBoxData();

    public bool Revealed => _revealed;

    public bool IsOpen => panel is { ActiveInHierarchy: true } && !_leaving;

    public void Init(LevelManager levelManager)
    {
        _levelManager = levelManager;
        // An active panel means the box is already open, so a repeated call does not add a second
        // step.
        if (panel == null || panel.ActiveSelf) return;
        OpenScreen(panel, _myAnimator);
        Open();
    }

    private void Open()
    {
        _unlockedFillBoxes = Data.GetUnlockedFillBoxCount();
        _currentPercent = Math.Clamp(Data.GetCurrentPercent(), 0, 100);
        foreach (var b in new[] { continueButton, getItButton, loseItButton })
        {
            if (b == null) continue;
            b.Interactable = false;
            b.Node.SetActive(false);
        }
        unlockText?.Node.SetActive(false);
        boardUnlockImage?.Node.SetActive(false);
        gauge?.SetActive(true);
        // the gauge fills for either kind of prize
        boardFillImage?.Node.SetActive(true);
        if (titleText != null) titleText.Text = FillBoxData.GetNextFillBoxRewardType() == 1 ? "NEXT WEAPON" : "NEXT SKIN";
        if (FillBoxData.GetNextFillBoxRewardType() == 1)
        {
            _isWeaponSkin = true;
            // A stored number outside 0 to 24 is pulled to the nearer end before the cast.
            _fillBoxWeaponSkin = collectionManager?.GetWeaponByName((WeaponNames)Math.Clamp(FillBoxData.GetNextFillBoxWeaponRewardName(), 0, 24));
            boardSkinSilouhette?.SetActive(false);
            if (weaponSilouhetteImage != null && _fillBoxWeaponSkin != null)
            {
                RewardPictures.ShowWeapon(weaponSilouhetteImage, null, _fillBoxWeaponSkin.weaponName);
                // Set after ShowWeapon so the shade is the colour that remains; RevealSkin calls
                // ShowWeapon again without shading it.
                weaponSilouhetteImage.Color = Palette.Shade;
            }
            if (weaponFillImage != null && _fillBoxWeaponSkin != null)
            {
                RewardPictures.ShowWeapon(weaponFillImage, null, _fillBoxWeaponSkin.weaponName);
            }
        }
        else
        {
            _isBoardSkin = true;
            weaponSilouhetteImage?.Node.SetActive(false);
            weaponFillImage?.Node.SetActive(false);
            boardSkinSilouhette?.SetActive(true);
        }
        boardPercentText?.Node.SetActive(_isBoardSkin);
        weaponPercentText?.Node.SetActive(_isWeaponSkin);
        ShowPercent();
        var steps = _percentIncreasAmounts.Length > 0 ? _percentIncreasAmounts : new[] { 20f };
        // With two boxes settled the step is 20; with nine, the index stops at 4 and the step is
        // 10.
        var step = steps[Math.Min(_unlockedFillBoxes, steps.Length - 1)];
        // Capped so the gauge ends exactly at 100: 90 + 34 gives 100, and the surplus is dropped.
        _targetPercent = Math.Min(100, _currentPercent + step);
        PlayLog.Write(PlayEvent.FillBoxOpened);
        StartSequence(StartFilling(), "StartFilling");
    }

    private IEnumerator StartFilling()
    {
        yield return Wait.Seconds(0.75f);
        // Update does nothing until this flag is set, so the player sees the stored percentage
        // first.
        _isFilling = true;
    }

    private void ShowPercent()
    {
        // Only the text is rounded: 34.6 shows as 35% while the fill amounts get 0.346.
        var text = MathF.Round(_currentPercent).ToString(CultureInfo.InvariantCulture) + "%";
        if (boardPercentText != null) boardPercentText.Text = text;
        if (weaponPercentText != null) weaponPercentText.Text = text;
        if (boardFillImage != null) boardFillImage.FillAmount = _currentPercent / 100f;
        if (weaponFillImage != null) weaponFillImage.FillAmount = _currentPercent / 100f;
    }

    protected override void Update()
    {
        if (!_isFilling) return;
        // Runs at 35 points per second of game time, so a step of 34 takes just under a second;
        // the minimum keeps a long frame from overshooting.
        _currentPercent = MathF.Min(_targetPercent, _currentPercent + 35f * GameTime.DeltaTime);
        if (_currentPercent >= _targetPercent)
        {
            _isFilling = false;
            if (_targetPercent < 100)
            {
                RewardButton.Show(continueButton);
                // only a fill that ends short of full is stored; a closed game stores nothing of it
                Data.SetCurrentPercent(_targetPercent);
            }
            else
            {
                revealSkinParticle?.Play();
                StartSequence(RevealSkin(), "RevealSkin");
            }
        }
        ShowPercent();
        // Limits sound and vibration to about ten ticks a second, whatever the frame rate.
        if (GameTime.RealTime - _countPlayTime > 0.1)
        {
            _countPlayTime = GameTime.RealTime;
            HapticFeedbackManager.instance?.Selection();
            AudioManager.instance?.PlayGem();
            boardPercentText?.Node.GetComponent<Animator>()?.SetTrigger("add");
        }
    }

    private IEnumerator RevealSkin()
    {
        yield return Wait.Seconds(0.8f);
        boardPercentText?.Node.SetActive(false);
        weaponPercentText?.Node.SetActive(false);
        boardFillImage?.Node.SetActive(false);
        gauge?.SetActive(false);
        RewardButton.Hide(continueButton);
        // A weapon box already has its prize from Open, while a board box draws one only here.
        if (_isBoardSkin && !PickBoardSkin())
        {
            // every board skin was won elsewhere since this box began: a weapon takes its place
            var weapons = collectionManager?.GetLockedWeponSkins() ?? new List<WeaponSkin>();
            if (weapons.Count == 0)
            {
                // Writes the count back unchanged, so a box without a prize does not move on to
                // the next step size. _revealed stays false, which keeps GetIt and LoseIt shut.
                Data.SetUnlockedFillBoxCount(_unlockedFillBoxes);
                RewardButton.Show(continueButton);
                yield break;
            }
            _isBoardSkin = false;
            _isWeaponSkin = true;
            _fillBoxWeaponSkin = weapons[Rng.Range(0, weapons.Count)];
        }
        if (_isWeaponSkin && _fillBoxWeaponSkin != null)
        {
            Log.Info(_fillBoxWeaponSkin.weaponName + " found in the fill box!!!");
            if (weaponSilouhetteImage != null) RewardPictures.ShowWeapon(weaponSilouhetteImage, boardUnlockCaption, _fillBoxWeaponSkin.weaponName);
            weaponFillImage?.Node.SetActive(false);
        }
        _revealed = true;
        if (titleText != null) titleText.Text = _isBoardSkin ? "NEW BOARD SKIN!" : "NEW WEAPON!";
        // the prize says its name where the gauge was
        if (unlockText != null)
        {
            unlockText.Text = PrizeName;
            unlockText.Node.SetActive(PrizeName.Length > 0);
        }
        RewardButton.Show(getItButton);
        _loseItTimer = StartSequence(ShowLoseItButton(), "ShowLoseItButton");
        AudioManager.instance?.PlayKeyReveal();
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Medium);
        PlayLog.Write(PlayEvent.FillBoxRevealed);
    }

    // the pending skin of an earlier reveal first, else a fresh draw
    private bool PickBoardSkin()
    {
        var boards = new List<PuzzleTheme>();
        if (collectionManager != null)
        {
            boards.AddRange(collectionManager.GetLockedClassicBoardSkins());
            boards.AddRange(collectionManager.GetLockedLegendaryBoardSkins());
        }
        // The stored skin counts only while it is still locked: if it was won elsewhere in the
        // meantime, no entry matches and a new one is drawn.
        var pending = Prefs.GetInt(RevealedSkinKey, -1);
        _fillBoxBoardSkin = boards.FirstOrDefault(t => (int)t.ThemeName == pending);
        if (_fillBoxBoardSkin == null)
        {
            if (boards.Count == 0) return false;
            _fillBoxBoardSkin = boards[Rng.Range(0, boards.Count)];
            // Stored at the draw and not at the choice, so leaving now brings the same skin back;
            // Settle deletes it.
            Prefs.SetInt(RevealedSkinKey, (int)_fillBoxBoardSkin.ThemeName);
        }
        Log.Info(_fillBoxBoardSkin.ThemeName + " found in the fill box!!!");
        if (boardUnlockImage != null) RewardPictures.ShowSkin(boardUnlockImage, boardUnlockCaption, _fillBoxBoardSkin.ThemeName);
        boardSkinSilouhette?.SetActive(false);
        return true;
    }

    private IEnumerator ShowLoseItButton()
    {
        yield return Wait.Seconds(2.5f);
        RewardButton.Show(loseItButton);
    }

    /// <summary>The revealed prize's name, as the tiles and pictures name it.</summary>
    public string PrizeName =>
        (_isBoardSkin ? _fillBoxBoardSkin?.ThemeName.ToString() : _fillBoxWeaponSkin?.weaponName.ToString()) is { } name
            ? RewardPictures.Pretty(name).ToUpperInvariant() : "";

    public void GetIt()
    {
        if (!_revealed || _chosen || _leaving || !RewardButton.Live(getItButton)) return;
        // Set before the video is requested, so a second tap or LoseIt cannot start another
        // outcome while it is pending.
        _chosen = true;
        AdManager.ShowRewardedVideo("Claim fillbox reward",
            granted: () =>
            {
                // Unlike the refusal below, this does not test _leaving: a prize earned by the
                // video is given even if the player has already left the box, as long as this
                // object exists.
                if (IsDestroyed) return;
                HideChoices();
                Claimed();
            },
            notGranted: () =>
            {
                if (IsDestroyed || _leaving) return;
                _chosen = false;
                RewardButton.Show(getItButton);
                // Shown at once, because HideChoices may have stopped the timer that would have
                // brought it.
                RewardButton.Show(loseItButton);
            },
            started: started =>
            {
                // With no video started this callback hides nothing, so only the lock on a new
                // choice is released.
                if (!started) _chosen = false;
                else HideChoices();
            });
    }

    private void HideChoices()
    {
        StopSequence(_loseItTimer);
        RewardButton.Hide(getItButton);
        RewardButton.Hide(loseItButton);
    }

    private void Claimed()
    {
        // The order matters: unlocking first takes the prize off the locked lists, so
        // SetNextReward does not reserve it again.
        ClaimReward();
        Settle();
        SetNextReward();
        PlayLog.Write(PlayEvent.FillBoxKept);
        StartSequence(Celebrate(), "Celebrate");
    }

    private void ClaimReward()
    {
        if (collectionManager == null) return;
        if (_isBoardSkin && _fillBoxBoardSkin != null) collectionManager.UnlockSkin(_fillBoxBoardSkin);
        else if (_isWeaponSkin && _fillBoxWeaponSkin != null) collectionManager.UnlockWeapon(_fillBoxWeaponSkin);
    }

    // the box is emptied and counted once the player has chosen
    private void Settle()
    {
        // Boxes that were given up count too, so losing the first box also lowers the next step
        // from 34 to 25.
        Data.SetUnlockedFillBoxCount(_unlockedFillBoxes + 1);
        Prefs.DeleteKey(RevealedSkinKey);
    }

    /// <summary>Chooses the next box's kind, alternating while both kinds have locked skins.</summary>
    public void SetNextReward()
    {
        if (collectionManager == null) return;
        var boards = collectionManager.GetLockedClassicBoardSkins().Count + collectionManager.GetLockedLegendaryBoardSkins().Count;
        // Read before NextWeapon or NextBoard overwrites the reservation that this list takes into
        // account.
        var weapons = WinnableWeapons(collectionManager);
        // If only one kind is left it repeats; with none left the stored reservation stays as it
        // was.
        if (_isBoardSkin)
        {
            if (weapons.Count > 0) NextWeapon(weapons);
            else if (boards > 0) NextBoard();
        }
        else
        {
            if (boards > 0) NextBoard();
            else if (weapons.Count > 0) NextWeapon(weapons);
        }
    }

    // the box's own reservation is still winnable, so it counts with the locked list
    private static List<WeaponSkin> WinnableWeapons(CollectionManager collection)
    {
        var list = collection.GetLockedWeponSkins();
        if (FillBoxData.GetNextFillBoxRewardType() == 1)
        {
            var reserved = collection.GetWeaponByName((WeaponNames)Math.Clamp(FillBoxData.GetNextFillBoxWeaponRewardName(), 0, 24));
            // A reserved weapon that was given up is still locked and can be drawn again, while
            // one just claimed is left out. The Contains test keeps it from entering twice and
            // doubling its chance.
            if (!reserved.isUnLocked && !reserved.isDailyReward && !reserved.isPremium && !list.Contains(reserved)) list.Add(reserved);
        }
        return list;
    }

    private static void NextWeapon(List<WeaponSkin> weapons)
    {
        var next = weapons[Rng.Range(0, weapons.Count)];
        FillBoxData.SetNextFillBoxRewardType(1);
        FillBoxData.SetNextFillBoxReward((int)next.weaponName);
        Log.Info("next reward: " + next.weaponName);
    }

    private static void NextBoard()
    {
        FillBoxData.SetNextFillBoxRewardType(0);
        // a board-skin box reserves no weapon: the last one goes back to the locked lists
        FillBoxData.SetNextFillBoxReward((int)WeaponNames.Hammer);
        Log.Info("next reward: Random Skin");
    }

    /// <summary>True while the fill box has something to give (the level end asks before opening it).</summary>
    public static bool HasSkinToGive(CollectionManager? collection)
    {
        if (collection == null) return false;
        return collection.GetLockedClassicBoardSkins().Count > 0 || collection.GetLockedLegendaryBoardSkins().Count > 0
            || WinnableWeapons(collection).Count > 0;
    }

    private IEnumerator Celebrate()
    {
        yield return Wait.Seconds(0.5f);
        if (unlockText != null)
        {
            // A prize named HAMMER reads HAMMER UNLOCKED!; without a name the text falls back to
            // the kind.
            unlockText.Text = PrizeName.Length > 0 ? PrizeName + " UNLOCKED!" : _isBoardSkin ? "NEW BOARD SKIN UNLOCKED!" : "NEW WEAPON SKIN UNLOCKED!";
            unlockText.Node.SetActive(true);
        }
        confettiParticle?.Play();
        AudioManager.instance?.PlayRevealReward();
        boardUnlockImage?.Node.GetComponent<Animator>()?.SetTrigger("Celebrate");
        AudioManager.instance?.PlayKeyCollect();
        // The button comes two seconds later, about 2.5 s after the claim; Close does not wait for
        // it.
        StartSequence(ShowContinueButton(), "ShowContinueButton");
        HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Success);
    }

    private IEnumerator ShowContinueButton()
    {
        yield return Wait.Seconds(2);
        boardPercentText?.Node.SetActive(false);
        RewardButton.Show(continueButton);
    }

    public void LoseIt()
    {
        if (!_revealed || _chosen || _leaving || !RewardButton.Live(loseItButton)) return;
        _chosen = true;
        // Nothing is unlocked on this path, so the skin given up stays locked and a later box can
        // draw it.
        Settle();
        SetNextReward();
        Continue();
    }

    public void Continue()
    {
        if (_leaving) return;
        _leaving = true;
        // Stops a fill in progress before Update reaches the target and stores it.
        _isFilling = false;
        CloseScreen(_myAnimator);
        _levelManager?.NextScene(0.5f, false);
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Light);
    }

    /// <summary>The back key leaves; a revealed prize not yet chosen stays pending for the next box.</summary>
    public override void Close() => Continue();
}
