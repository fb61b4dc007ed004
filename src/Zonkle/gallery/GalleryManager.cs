using System.Collections;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// Runs the gallery scene: brings the stored figure list up to date, builds one row per three
/// figures, slides to the newest page, zooms onto a floor with exactly the control that applies
/// there, and fades back to the game.
/// </summary>
public sealed class GalleryManager : Component
{
    public static GalleryManager? instance;

    // ---- scene settings ----
    public GalleryRow[] galleryRows = Array.Empty<GalleryRow>();
    public Animator? cameraAnimator;
    public UiPageScroll? scrollSnap;
    public PaginationManager? pagination;
    public Node? backgroundImage;
    public Node? fixButton;
    public Node? magnifyButton;
    public Node? magnifyButtonFree;
    public Node? destructButton;
    public Node? fixToUnlockText;
    public Node? claimButton;
    public Node? upgradeWeaponButton;
    public Node? downgradeWeaponButton;
    public Node? upgradeToEnableWeaponUpgradesText;
    public Node? pourGemsButton;
    public Node? transitionAnimator;
    public Material? magnifyMaterial;

    // ---- state ----
    public List<GalleryItem> galleryItems = new();
    public int unlockedBosses;
    public int rowCount;
    internal int _currentRow;
    internal bool _exiting;

    /// <summary>True until the opening sequence has finished; floor taps wait for it.</summary>
    public bool IsOpening { get; private set; } = true;

    /// <summary>The scroll area; off while the camera is zoomed.</summary>
    public bool ScrollEnabled
    {
        // Without a strip this reads true whatever was set, so SetCurrentPage still works in a
        // scene that has none.
        get => scrollSnap == null || scrollSnap.Interactable;
        private set
        {
            if (scrollSnap != null) scrollSnap.Interactable = value;
        }
    }

    public GalleryRow? CurrentRow => _currentRow >= 0 && _currentRow < galleryRows.Length ? galleryRows[_currentRow] : null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a gallery that woke up later keeps
        // its own.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // the figures won, as many as the rows can show
        unlockedBosses = Math.Clamp(DataStorage.GetUnlockedBossCount(), 0, Math.Min(LevelsData.bossLevelCount, 3 * galleryRows.Length));
        // the stored list, mended to the figures won, with the newest one added
        var stored = GalleryDataStorage.Load();
        if (stored != null)
        {
            galleryItems = stored;
            var newBoss = DataStorage.IsNewBossUnlocked();
            // saved with the new figure, then stopped before the flag was cleared: the figure is there already
            if (newBoss && galleryItems.Count == unlockedBosses) newBoss = false;
            var won = unlockedBosses - (newBoss ? 1 : 0);
            CutTo(won);
            PadTo(won);
            if (newBoss) galleryItems.Add(new GalleryItem(false));
            if (galleryItems.Count >= 2 && !galleryItems[^2].IsFixed) galleryItems[^2].Fix();
        }
        else
        {
            galleryItems = new List<GalleryItem>();
            for (var i = 0; i < unlockedBosses; i++) galleryItems.Add(new GalleryItem(i < unlockedBosses - 1));
        }
        GalleryDataStorage.galleryItems = galleryItems;
        // written back, so the mends and the newest figure are kept: the list first, then the flag,
        // so a stop between the two is mended above
        SaveItems();
        DataStorage.NewBossUnlocked(false);
        // one page per row of three
        rowCount = Math.Max(1, (unlockedBosses + 2) / 3);
        if (scrollSnap != null)
        {
            scrollSnap.PageCount = rowCount;
            // the opening slides in from the page before the newest, not across the whole building
            scrollSnap.SetPage(Math.Max(0, rowCount - 2));
        }
        // the newest row is the current one
        SetCurrentPage(rowCount - 1);
        // only the rows in use
        for (var r = 0; r < galleryRows.Length; r++)
        {
            galleryRows[r].Node.SetActive(r < rowCount);
            if (r < rowCount) galleryRows[r].Init(this, r);
        }
        // the page count again, now the rows are set
        if (scrollSnap != null) scrollSnap.PageCount = rowCount;
        pagination?.SetPageCount(rowCount);
        // then the slide to the newest row
        StartSequence(GoToLastPage(), "GoToLastPage");
        // the fade in from the level
        transitionAnimator?.SetActive(true);
        transitionAnimator?.GetComponent<Animator>()?.SetTrigger("fade in");
        LevelManager.doTransition = false;
    }

    /// <summary>
    /// A stored list longer than the figures won is cut to their count, so the newest figure is the one
    /// just won; the long file is kept aside as it was.
    /// </summary>
    private void CutTo(int count)
    {
        if (galleryItems.Count <= count) return;
        var kept = DamagedFile.MoveAside(GalleryDataStorage.FilePath);
        Log.Warning("The gallery list holds " + galleryItems.Count + " figures for " + count + " won; cut to " + count + "; " + DamagedFile.Outcome(kept));
        galleryItems.RemoveRange(count, galleryItems.Count - count);
    }

    /// <summary>A stored list shorter than the boss count gets repaired items; it is never read past its end.</summary>
    private void PadTo(int count)
    {
        if (galleryItems.Count >= count) return;
        Log.Warning("The gallery list holds " + galleryItems.Count + " figures for " + count + " won; adding repaired ones");
        while (galleryItems.Count < count) galleryItems.Add(new GalleryItem(true));
    }

    public void SaveItems() => GalleryDataStorage.Save(galleryItems);

    /// <summary>
    /// Holds scrolling off while the strip slides, then either hands it back or zooms onto the
    /// newest figure. With 7 bosses the newest index is 6, which is row 2, floor 1. IsOpening drops
    /// before the zoom, so from then on taps are accepted.
    /// </summary>
    private IEnumerator GoToLastPage()
    {
        ScrollEnabled = false;
        yield return Wait.Seconds(0.25f);
        scrollSnap?.GoToPage(rowCount - 1);
        yield return Wait.Seconds(0.25f);
        IsOpening = false;
        var newest = unlockedBosses - 1;
        // An empty gallery or an already fixed newest figure leaves the whole row in view.
        // Otherwise scrolling stays off, because the zoom needs it off too.
        if (newest < 0 || (newest < galleryItems.Count && galleryItems[newest].IsFixed))
            ScrollEnabled = true;
        else
            galleryRows[rowCount - 1].ZoomIn(newest % 3 + 1);
    }

    /// <summary>A floor's tap area; ignored while the gallery opens or leaves.</summary>
    public void TapFloor(int row, int floor)
    {
        if (IsOpening || _exiting || row < 0 || row >= rowCount) return;
        // while zoomed, taps belong to the zoomed row; a page change cannot point them elsewhere
        var target = CurrentRow;
        // From the whole-row view only the page's own row answers. When zoomed, the floor number
        // goes to the zoomed row whatever row was tapped, and tapping its open floor again zooms
        // out.
        if (target == null || (target.CurrentFloor == 0 && row != _currentRow)) return;
        target.ZoomIn(floor);
    }

    /// <summary>
    /// Does nothing while scrolling is off, which keeps CurrentRow on the zoomed row even if the
    /// strip reports another page.
    /// </summary>
    public void SetCurrentPage(int pageNumber)
    {
        if (!ScrollEnabled) return;
        _currentRow = Math.Clamp(pageNumber, 0, Math.Max(0, rowCount - 1));
    }

    /// <summary>
    /// Called by GalleryRow.ZoomIn once the floor is known to be open. Floors 1 to 3 are figures
    /// and go through fix, magnify and destruct; floor 4 is the reward.
    /// </summary>
    public void ZoomIn(int floor)
    {
        var row = CurrentRow;
        if (row == null) return;
        // the camera moves to the floor; scrolling stops
        ScrollEnabled = false;
        cameraAnimator?.SetTrigger("zoom " + floor.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Must be set before the choices below, since IsDecoratedOnce works out its item from the
        // current floor.
        row.CurrentFloor = floor;
        // the backdrop behind the floor, the other controls hidden
        backgroundImage?.SetActive(true);
        // Everything is hidden first because moving from one floor straight to another does not
        // pass through ZoomOut.
        HideControls();
        // the one button the figure's state calls for
        if (floor <= 3)
        {
            // The figure's state picks one button: unfixed offers the repair, fixed and decorated
            // offers destruction, and fixed but plain offers the magnifier, in its free form if
            // this item was decorated before.
            if (!row.GetFixStatus(floor)) fixButton?.SetActive(true);
            else if (row.GetMagnifyStatus(floor)) destructButton?.SetActive(true);
            else if (row.IsDecoratedOnce()) magnifyButtonFree?.SetActive(true);
            else magnifyButton?.SetActive(true);
            return;
        }
        // The reward needs all three figures of the row won: row 0 needs 3 bosses, row 1 needs 6.
        // After that the order is claim, then nothing for a board skin, then the weapon's upgrade
        // buttons if it is already upgraded or all three figures have been decorated once.
        if (unlockedBosses < 3 * _currentRow + 3) fixToUnlockText?.SetActive(true);
        else if (row.premiumReward == null)
        {
            // a row without a reward has nothing to claim
            fixToUnlockText?.SetActive(false);
            backgroundImage?.SetActive(false);
        }
        else if (!row.GetRewardStatus()) claimButton?.SetActive(true);
        else if (row.premiumReward.rewardType == RewardType.BoardSkin) backgroundImage?.SetActive(false);
        else if (row.GetRewardUpgradeStatus() || row.AllUpgradedOnce())
        {
            upgradeWeaponButton?.SetActive(true);
            downgradeWeaponButton?.SetActive(true);
        }
        else upgradeToEnableWeaponUpgradesText?.SetActive(true);
    }

    /// <summary>
    /// Resets the camera and controls only. The row's floor is cleared by GalleryRow.ZoomOut before
    /// it calls here.
    /// </summary>
    public void ZoomOut()
    {
        ScrollEnabled = true;
        cameraAnimator?.SetTrigger("zoom out");
        backgroundImage?.SetActive(false);
        HideControls();
    }

    private void HideControls()
    {
        foreach (var n in new[]
                 {
                     fixButton, destructButton, magnifyButton, magnifyButtonFree, fixToUnlockText, claimButton, upgradeWeaponButton,
                     upgradeToEnableWeaponUpgradesText, downgradeWeaponButton,
                 })
            n?.SetActive(false);
    }

    // ---- control actions ----

    public void FixFigure()
    {
        var row = CurrentRow;
        if (row == null || row.CurrentFloor is < 1 or > 3 || row.GetFixStatus(row.CurrentFloor)) return;
        fixButton?.SetActive(false);
        if (row.IsDecoratedOnce()) magnifyButtonFree?.SetActive(true);
        else magnifyButton?.SetActive(true);
        // The row changes both the placed figure and its stored item, then saves.
        row.FixFigure();
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Medium);
        AudioManager.instance?.PlayCollision();
    }

    /// <summary>
    /// Blocks a second request while a video is pending. It is cleared by the finish callback, or
    /// by the start callback when no video was shown.
    /// </summary>
    private bool _magnifyAdShowing;

    public void Magnify()
    {
        var row = CurrentRow;
        if (row == null || row.CurrentFloor is < 1 or > 3 || !row.GetFixStatus(row.CurrentFloor) || row.GetMagnifyStatus(row.CurrentFloor)) return;
        if (!Device.IsPhoneOrTablet || row.IsDecoratedOnce())
        {
            DoMagnify(row);
            return;
        }
        if (_magnifyAdShowing) return;
        _magnifyAdShowing = true;
        var floor = row.CurrentFloor;
        AdManager.ShowRewardedVideo("Gallery magnify",
            granted: () =>
            {
                _magnifyAdShowing = false;
                if (!IsDestroyed && row.CurrentFloor == floor) DoMagnify(row);
            },
            notGranted: () => _magnifyAdShowing = false,
            started: started =>
            {
                if (!started) _magnifyAdShowing = false;
            });
    }

    private void DoMagnify(GalleryRow row)
    {
        row.MagnifyFigure(magnifyMaterial);
        magnifyButton?.SetActive(false);
        magnifyButtonFree?.SetActive(false);
        destructButton?.SetActive(true);
        HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Success);
        AudioManager.instance?.PlayShimmer();
    }

    /// <summary>
    /// Changes the placed figure but not the item list, and saves nothing. The item keeps its
    /// DecoratedOnce mark, so after the next repair the free magnifier is offered.
    /// </summary>
    public void DestroyFigure()
    {
        var row = CurrentRow;
        if (row == null || row.CurrentFloor is < 1 or > 3 || !row.GetFixStatus(row.CurrentFloor)) return;
        fixButton?.SetActive(true);
        destructButton?.SetActive(false);
        row.DestructFigure();
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Heavy);
    }

    private bool _claimAdShowing;

    public void ClaimReward()
    {
        var row = CurrentRow;
        if (row?.premiumReward == null || row.CurrentFloor != 4 || row.GetRewardStatus() || unlockedBosses < 3 * _currentRow + 3) return;
        if (_claimAdShowing) return;
        _claimAdShowing = true;
        AdManager.ShowRewardedVideo("Claim premium gallery reward",
            granted: () =>
            {
                _claimAdShowing = false;
                if (IsDestroyed) return;
                claimButton?.SetActive(false);
                ClaimWork(row);
            },
            notGranted: () =>
            {
                _claimAdShowing = false;
                if (!IsDestroyed && row.CurrentFloor == 4) claimButton?.SetActive(true);
            },
            started: started =>
            {
                // no video ready: the button stays for another try
                if (!started) _claimAdShowing = false;
                else claimButton?.SetActive(false);
            });
    }

    /// <summary>
    /// Shared by the direct and the video path. Unlike magnifying, the claim goes through even if
    /// the player has left floor 4, because the row is passed in; only the button changes are
    /// skipped then.
    /// </summary>
    private void ClaimWork(GalleryRow row)
    {
        if (row.premiumReward == null || row.GetRewardStatus()) return;
        row.ClaimReward();
        HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Success);
        AudioManager.instance?.PlayRevealReward();
        if (row.CurrentFloor != 4) return;
        // Shows what ZoomIn would show for a claimed reward, so the panel is right without zooming
        // again.
        if (row.premiumReward.rewardType == RewardType.WeaponSkin)
        {
            if (row.AllUpgradedOnce())
            {
                upgradeWeaponButton?.SetActive(true);
                downgradeWeaponButton?.SetActive(true);
            }
            else upgradeToEnableWeaponUpgradesText?.SetActive(true);
        }
        else backgroundImage?.SetActive(false);
    }

    /// <summary>
    /// The row ignores the call if the weapon is already upgraded; the haptic plays either way.
    /// </summary>
    public void UpgradeWeapon()
    {
        CurrentRow?.SetWeaponUpgrade(true);
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Medium);
    }

    public void DowngradeWeapon()
    {
        CurrentRow?.SetWeaponUpgrade(false);
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Medium);
    }

    public void PourGems()
    {
        if (GemAmount.Change(-100)) Log.Info("pouring 100 gems...");
        else Log.Info("insufficient gems!!!");
    }

    public void ExitGallery()
    {
        if (_exiting) return;
        // Stays set for the life of this component, so repeated back presses start one exit, and
        // TapFloor stops answering during the fade.
        _exiting = true;
        StartSequence(Exit(), "ExitGallery");
    }

    private IEnumerator Exit()
    {
        transitionAnimator?.SetActive(true);
        transitionAnimator?.GetComponent<Animator>()?.SetTrigger("fade out");
        LevelManager.doTransition = true;
        // Both flags live on LevelManager itself, so they outlast this scene and can be read after
        // the load.
        LevelManager.TransitionFromGallery = true;
        yield return Wait.Seconds(0.5f);
        SceneManager.LoadScene(ZonkleGame.GameScene);
    }

    // the frame that loads the scene builds the whole building: figures come from the next one on
    private bool _loadFrameOver;

    protected override void Update()
    {
        // rows come in as the strip nears them
        if (scrollSnap != null && scrollSnap.PageWidth > 0 && _loadFrameOver)
        {
            PlaceNearFigure(-scrollSnap.Offset / scrollSnap.PageWidth);
        }
        _loadFrameOver = true;
        // the quit question lives with the level: Ctrl+Q goes back there and asks
        if (Input.KeyDown(Input.QuitKey) && !_exiting && RewardedVideoOverlay.instance is not { IsOpen: true })
        {
            GameScreenManager.AskToQuitOnArrival = true;
            ExitGallery();
        }
        if (!Input.TakeBackKey()) return;
        // a video on screen takes the back key first, then a zoomed floor, then the gallery
        if (RewardedVideoOverlay.instance is { IsOpen: true } video) video.Close();
        else if (_exiting) return;
        else if (CurrentRow is { CurrentFloor: > 0 } row) row.ZoomOut(false);
        else ExitGallery();
    }

    /// <summary>
    /// One figure a frame, of the nearest row within reach of the page in view that still lacks
    /// some (the later row of two as near: the opening slides toward the newest); a row reaches
    /// the screen only when the strip is within a page of it.
    /// </summary>
    private void PlaceNearFigure(float at)
    {
        GalleryRow? nearest = null;
        var best = float.MaxValue;
        for (var r = 0; r < rowCount && r < galleryRows.Length; r++)
        {
            var distance = MathF.Abs(r - at);
            if (galleryRows[r].FiguresPlaced || distance >= 1.6f || distance > best) continue;
            nearest = galleryRows[r];
            best = distance;
        }
        nearest?.PlaceNextFigure();
    }

    internal static void ResetStatics() => instance = null;

    /// <summary>
    /// The templates of the figures the gallery places as it opens: it starts on the page before
    /// the newest, and places the won figures of every floor within reach of it.
    /// </summary>
    public static IReadOnlyList<string> FirstFigures()
    {
        var won = Math.Clamp(DataStorage.GetUnlockedBossCount(), 0, LevelsData.bossLevelCount);
        var rows = Math.Max(1, (won + 2) / 3);
        var first = 3 * Math.Max(0, rows - 3);
        var paths = new List<string>();
        for (var k = first; k < won; k++) paths.Add(LevelManager.BossAssetPath(k) + ".glb");
        return paths;
    }

    /// <summary>
    /// Every template the gallery reads as it opens, for the level to read ahead: the figures it
    /// places, and the weapon models of the rewards of every row in use (each row makes its reward
    /// in the opening frame) and of the next row, which a boss won in this level opens. That boss
    /// is this level's own template, read already.
    /// </summary>
    public static IReadOnlyList<string> ReadAhead()
    {
        var paths = new List<string>(FirstFigures());
        foreach (var reward in RewardsAhead())
            if (reward.Type == RewardType.WeaponSkin) paths.Add(WeaponManager.AssetPath((int)reward.Weapon));
        return paths;
    }

    private static IEnumerable<GalleryRewards.Entry> RewardsAhead()
    {
        var rows = Math.Max(1, (Math.Clamp(DataStorage.GetUnlockedBossCount() + 1, 0, LevelsData.bossLevelCount) + 2) / 3);
        for (var r = 0; r < rows; r++)
            if (GalleryRewards.ForRow(r) is { } reward) yield return reward;
    }

    /// <summary>
    /// Reads and makes on a worker what the opening frame would otherwise: the templates (those of
    /// <see cref="ReadAhead"/>), the board skins of the rewards and the building's meshes.
    /// </summary>
    public static Task ReadAheadInBackground(IReadOnlyList<string> templates)
    {
        var skins = RewardsAhead().Where(r => r.Type == RewardType.BoardSkin).Select(r => ThemePreset.PathsOf((int)r.Skin)).ToList();
        return GltfLoader.PreloadInBackground(templates).ContinueWith(_ =>
        {
            foreach (var (notSelected, selected) in skins)
            {
                MaterialLoader.Load(notSelected);
                MaterialLoader.Load(selected);
            }
            GallerySceneBuilder.PrepareMeshes();
        }, TaskScheduler.Default);
    }

    /// <summary>The makers' way in: a gallery with figures to look at, the newest waiting to be fixed.</summary>
    public static void RegisterDevOpen() => DevOpen.Register("gallery", () =>
    {
        while (DataStorage.GetUnlockedBossCount() < 7) DataStorage.NewBossUnlocked(true);
        LevelManager.doTransition = true;
        SceneManager.LoadScene(ZonkleGame.GalleryScene);
    });
}
