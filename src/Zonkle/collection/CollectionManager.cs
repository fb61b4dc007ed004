/*
 * Tracks which board skins and weapons can still be won, applies the chosen ones and runs the
 * random draws. CheckAvailableItems refreshes the tiles and caches three availability flags, which
 * the Enable methods turn into button states, so it has to run before them. A tap goes through
 * UnlockRandom, possibly by way of a rewarded video, to GiveRandom, which charges, advances the
 * family's draw counter and starts a timed sequence that flashes tiles before unlocking the
 * winner. Balance, choices and draw counts are read from DataStorage, while the flags and the two
 * Family objects hold the state of this instance.
 */
using System.Collections;
using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The collection: the catalogue of board-skin and weapon tiles, the current choices, the badge,
/// and the classic and legendary draws (one free video draw per family, then gems).
/// </summary>
public partial class CollectionManager : GameScreen
{
    /// <summary>The current board skin; lives across scene loads, replaced on every selection.</summary>
    public static ThemePreset? CurrentThemePreset;

    public WeaponManager? weaponManager;
    public LevelManager? levelManager;

    public TileFace unLockedSprite = new(Color.White, Palette.TileEdge);
    public TileFace selectedSprite = new(Palette.SelectedTileTop, Palette.SelectedTileBottom);
    public TileFace lockedSprite = new(Palette.Unlit, Palette.LockedTileBottom);

    public PuzzleTheme[] classicThemes = Array.Empty<PuzzleTheme>();
    public PuzzleTheme[] legendaryThemes = Array.Empty<PuzzleTheme>();

    /// <summary>Every board-skin tile, the starting skin included (the families leave it out).</summary>
    public PuzzleTheme[] allThemes = Array.Empty<PuzzleTheme>();

    public WeaponSkin[] weaponSkins = Array.Empty<WeaponSkin>();

    /// <summary>
    /// Cached by CheckAvailableItems and false until its first run. The flags go stale when the
    /// balance or a lock changes, so call it again before relying on them.
    /// </summary>
    internal bool _classicThemeAvailable;
    internal bool _legendaryThemeAvailable;
    internal bool _weaponAvailable;

    public Node? themeAvailableNotificationIcon;

    public UiButton? unlockClassicButton;
    public UiText? unlockClassicPriceText;
    public Node? classicVideoPart;
    public Node? classicPricePart;

    public UiButton? unlockLegendaryButton;
    public UiText? unlockLegendaryPriceText;
    public Node? legendaryVideoPart;
    public Node? legendaryPricePart;

    /// <summary>
    /// Seconds between two flashes. A draw with IndicateFlashes steps runs 10 x 0.15 = 1.5 seconds
    /// before the winner unlocks.
    /// </summary>
    public const float IndicateInterval = 0.15f;
    public const int IndicateFlashes = 10;

    /// <summary>
    /// Read from RemoteConfig on each access, not cached here.
    /// </summary>
    public static int ClassicPrice => RemoteConfig.GetInt("themePrice_common", 1000);
    public static int LegendaryPrice => RemoteConfig.GetInt("themePrice_hot", 2500);
    /// <summary>
    /// Compared with the balance in CheckAvailableItems, where it helps decide whether the badge
    /// shows.
    /// </summary>
    public static int WeaponPrice => RemoteConfig.GetInt("weaponPrice", 2000);

    /// <summary>What one draw family needs: its tiles, button, price and counter.</summary>
    private sealed class Family
    {
        public required bool IsClassic;
        public required string Placement;
        /// <summary>
        /// Set by GiveRandom when a flashing draw begins and cleared in the last step of the
        /// sequence, before the buttons are recomputed.
        /// </summary>
        public bool Flashing;
        /// <summary>
        /// True from the moment a video reports that it started until it ends, granted or not.
        /// </summary>
        public bool AdShowing;
        /// <summary>
        /// Frame of the last accepted tap; -1 stands for no tap yet, so the first one is not
        /// mistaken for a repeat.
        /// </summary>
        public long LastRequestFrame = -1;
    }

    private readonly Family _classic = new() { IsClassic = true, Placement = "Unlock common board skin" };
    private readonly Family _legendary = new() { IsClassic = false, Placement = "Unlock hot board skin" };

    private PuzzleTheme[] Themes(Family f) => f.IsClassic ? classicThemes : legendaryThemes;
    private UiButton? Button(Family f) => f.IsClassic ? unlockClassicButton : unlockLegendaryButton;
    private static int Price(Family f) => f.IsClassic ? ClassicPrice : LegendaryPrice;
    private static int Draws(Family f) => f.IsClassic ? DataStorage.GetClassicUnlocks() : DataStorage.GetLegendaryUnlocks();

    /// <summary>True while a draw of that family flashes (its button stays off until the winner is out).</summary>
    public bool IsClassicDrawRunning => _classic.Flashing;
    public bool IsLegendaryDrawRunning => _legendary.Flashing;

    /// <summary>
    /// Builds the preset from the stored choice on first use, so callers get a value even before
    /// any collection has started.
    /// </summary>
    public static ThemePreset GetCurrentTheme() => CurrentThemePreset ??= new ThemePreset(DataStorage.GetSelectedPreset());

    /// <summary>
    /// Swaps the preset in memory only; SetSelectedPreset is the one that also stores the index and
    /// recolours the level.
    /// </summary>
    public void LoadPreset(int index) => CurrentThemePreset = new ThemePreset(index);

    public void SetSelectedPreset(int index)
    {
        // Kept before LoadPreset overwrites the static field, because its material paths are
        // needed for the release below.
        var previous = CurrentThemePreset;
        DataStorage.SetSelectedPreset(index);
        LoadPreset(index);
        levelManager?.SetPuzzleMaterials();
        levelManager?.SetPuzzleProperties();
        // only the current preset's two materials stay loaded
        if (previous != null)
        {
            // A path is released only if the new preset uses it in neither role. If the old
            // unselected material is the new selected one, it stays loaded. Releasing comes after
            // the level has been given its new materials.
            if (previous.NotSelectedPath != CurrentThemePreset!.NotSelectedPath && previous.NotSelectedPath != CurrentThemePreset.SelectedPath)
                MaterialLoader.Release(previous.NotSelectedPath);
            if (previous.SelectedPath != CurrentThemePreset.SelectedPath && previous.SelectedPath != CurrentThemePreset.NotSelectedPath)
                MaterialLoader.Release(previous.SelectedPath);
        }
    }

    /// <summary>
    /// Stores the choice, then passes it to the weapon manager if there is one. Start calls this
    /// with the stored index, which leaves the choice unchanged and just applies it.
    /// </summary>
    public void SetSelectedWeapon(int index)
    {
        DataStorage.SetSelectedWeapon(index);
        weaponManager?.SetCurrentWeapon(index);
    }

    protected override void Awake()
    {
        RegisterDevOpen();
        // a skin claimed in the gallery shows on the very next board, before the level colours its pieces
        var stored = DataStorage.GetSelectedPreset();
        // A null preset is left for Start to load; only one carried over from an earlier scene can
        // disagree with the stored index.
        if (LevelManager.TransitionFromGallery && CurrentThemePreset != null && CurrentThemePreset.Index != stored) LoadPreset(stored);
    }

    protected override void Start()
    {
        int index = DataStorage.GetSelectedPreset();
        if (CurrentThemePreset == null) LoadPreset(index);
        SetSelectedWeapon(DataStorage.GetSelectedWeapon());
        if (unlockClassicPriceText != null) unlockClassicPriceText.Text = ClassicPrice.ToString(CultureInfo.InvariantCulture);
        if (unlockLegendaryPriceText != null) unlockLegendaryPriceText.Text = LegendaryPrice.ToString(CultureInfo.InvariantCulture);
        // While neither family has been drawn, the badge shows for the free video draws whatever
        // the balance. CheckAvailableItems is skipped in that case, so the availability flags stay
        // false until something else runs it.
        if (CheckVideoUnlocks()) themeAvailableNotificationIcon?.SetActive(true);
        else CheckAvailableItems();
        _shownGems = DataStorage.GetCurrentGems();
    }

    // ---- availability and button faces ----

    /// <summary>The weapons page's foot: where weapons come from, and the fill box's next one.</summary>
    public UiText? weaponSourceNote;

    /// <summary>
    /// A null weapon means the box has none reserved, and the second line then announces a board
    /// skin.
    /// </summary>
    public static string WeaponSourcesText(WeaponNames? nextBoxWeapon) =>
        "Weapons come from the fill box, the chest room, the calendar and the gallery.\n"
        + (nextBoxWeapon is { } w ? "Next fill box: " + RewardPictures.Pretty(w.ToString()) : "The next fill box holds a board skin.");

    public void CheckAvailableItems()
    {
        var gems = DataStorage.GetCurrentGems();
        // The count stands first on purpose: CountOffered also runs Init on the tiles, and putting
        // the gem test first would skip that whenever the balance is too low.
        _classicThemeAvailable = CountOffered(classicThemes) > 0 && gems >= ClassicPrice;
        _legendaryThemeAvailable = CountOffered(legendaryThemes) > 0 && gems >= LegendaryPrice;
        var selectedWeapon = DataStorage.GetSelectedWeapon();
        var weapons = 0;
        foreach (var w in weaponSkins)
        {
            w.Init((int)w.weaponName == selectedWeapon);
            // Weapons marked as daily rewards or premium are not counted, so they never light the
            // badge.
            if (!w.isUnLocked && !w.isDailyReward && !w.isPremium) weapons++;
        }
        _weaponAvailable = weapons > 0 && gems >= WeaponPrice;
        if (weaponSourceNote != null) weaponSourceNote.Text = WeaponSourcesText(FillBoxData.ReservedWeapon());
        themeAvailableNotificationIcon?.SetActive(_classicThemeAvailable || _legendaryThemeAvailable || _weaponAvailable);
        RefreshSelectionMarks();
    }

    /// <summary>
    /// Initialises each tile as it counts, and therefore has to see the whole array rather than
    /// stop at the first match.
    /// </summary>
    private static int CountOffered(PuzzleTheme[] themes)
    {
        var count = 0;
        foreach (var t in themes)
        {
            t.Init();
            if (!t.isUnLocked && !t.isDailyReward && !t.isPremium) count++;
        }
        return count;
    }

    /// <summary>Moves the "in use" outline to the current board skin.</summary>
    public void RefreshSelectionMarks()
    {
        var selected = DataStorage.GetSelectedPreset();
        // A tile must be unlocked as well as selected, so a stored index that points at a locked
        // skin shows no outline.
        foreach (var t in allThemes) t.selectedFrame?.Node.SetActive(t.isUnLocked && (int)t.ThemeName == selected);
    }

    /// <summary>True only while neither family has had a draw; switches drawn families to their price face.</summary>
    public bool CheckVideoUnlocks()
    {
        var result = true;
        var gems = DataStorage.GetCurrentGems();
        if (DataStorage.GetClassicUnlocks() >= 1)
        {
            // This method only ever turns buttons off. Turning them back on is left to
            // EnableDrawButton, which RefreshDrawButtons calls afterwards.
            if (gems < ClassicPrice) SetInteractable(unlockClassicButton, false);
            classicVideoPart?.SetActive(false);
            classicPricePart?.SetActive(true);
            result = false;
        }
        if (DataStorage.GetLegendaryUnlocks() >= 1)
        {
            if (gems < LegendaryPrice) SetInteractable(unlockLegendaryButton, false);
            legendaryVideoPart?.SetActive(false);
            legendaryPricePart?.SetActive(true);
            result = false;
        }
        return result;
    }

    public void EnableClassicRandomUnlockButton() => EnableDrawButton(_classic, _classicThemeAvailable);

    public void EnableLegendaryRandomUnlockButton() => EnableDrawButton(_legendary, _legendaryThemeAvailable);

    private void EnableDrawButton(Family f, bool available)
    {
        // a family's button stays off while its draw flashes or its video plays
        var on = !f.Flashing && !f.AdShowing && (available || Draws(f) == 0 && LockedOffered(Themes(f)).Count > 0);
        SetInteractable(Button(f), on);
    }

    /// <summary>Turns a button on or off; an off button is drawn faded so the player sees it cannot be pressed.</summary>
    private static void SetInteractable(UiButton? button, bool on)
    {
        if (button == null) return;
        button.Interactable = on;
        var group = button.GetComponent<UiGroup>();
        if (group != null) group.Alpha = on ? 1f : 0.5f;
    }

    /// <summary>Faces and interactable states of both draw buttons, after anything that moved the balance.</summary>
    private void RefreshDrawButtons()
    {
        // Runs first because the two Enable calls below read the flags it sets.
        CheckAvailableItems();
        CheckVideoUnlocks();
        EnableClassicRandomUnlockButton();
        EnableLegendaryRandomUnlockButton();
        // Remembering the balance stops Update from refreshing again until the gems next change.
        _shownGems = DataStorage.GetCurrentGems();
    }

    // ---- locked lists (the other reward screens draw from them) ----

    public List<PuzzleTheme> GetLockedClassicBoardSkins()
    {
        // Runs Init on the tiles first, so the filter reads their flags after that pass. The badge
        // and selection marks are refreshed as a side effect.
        CheckAvailableItems();
        return LockedOffered(classicThemes);
    }

    public List<PuzzleTheme> GetLockedLegendaryBoardSkins()
    {
        CheckAvailableItems();
        return LockedOffered(legendaryThemes);
    }

    public List<WeaponSkin> GetLockedWeponSkins()
    {
        CheckAvailableItems();
        // Weapons held by the fill box are left out too, so another reward screen cannot hand out
        // the same one.
        return weaponSkins.Where(w => !w.isUnLocked && !w.isDailyReward && !w.isPremium && !w.occupiedByFillBox).ToList();
    }

    private static List<PuzzleTheme> LockedOffered(PuzzleTheme[] themes) =>
        themes.Where(t => !t.isUnLocked && !t.isDailyReward && !t.isPremium).ToList();

    /// <summary>
    /// An unknown name falls back to the first weapon, so the array must hold at least one.
    /// </summary>
    public WeaponSkin GetWeaponByName(WeaponNames weaponName) =>
        weaponSkins.FirstOrDefault(w => w.weaponName == weaponName) ?? weaponSkins[0];

    /// <summary>
    /// Each of the three lists triggers its own full availability pass, so avoid calling this every
    /// frame.
    /// </summary>
    public bool HasFillBoxSkin() =>
        GetLockedClassicBoardSkins().Count + GetLockedLegendaryBoardSkins().Count + GetLockedWeponSkins().Count > 0;

    public void UnlockSkin(PuzzleTheme lockedTheme)
    {
        lockedTheme.Unlock();
        lockedTheme.SetTheme(true);
    }

    public void UnlockWeapon(WeaponSkin lockedWeapon)
    {
        lockedWeapon.Unlock();
        lockedWeapon.SetWeapon(true);
    }

    // ---- draws ----

    public void UnlockRandomClassic() => UnlockRandom(_classic);

    public void UnlockRandomLegendary() => UnlockRandom(_legendary);

    /// <summary>A legendary draw paid with gems, whatever the video rule says.</summary>
    public void UnlockLegendarySkin() => GiveRandomLegendary(false);

    private void UnlockRandom(Family f)
    {
        // two taps in one frame, or a tap while this family's video plays or its winner flashes, draw once
        if (f.AdShowing || f.Flashing || f.LastRequestFrame == GameTime.FrameCount) return;
        f.LastRequestFrame = GameTime.FrameCount;
        // Zero draws means the free video draw is still open; from the second draw on, the gems
        // are charged.
        if (Draws(f) != 0)
        {
            GiveRandom(f, false);
            return;
        }
        AdManager.ShowRewardedVideo(f.Placement,
            granted: () =>
            {
                f.AdShowing = false;
                // The video can outlast the screen, and a destroyed collection must not start a
                // draw or touch its buttons.
                if (IsDestroyed) return;
                // AdShowing is already cleared here, so from now on Flashing alone keeps the
                // button off.
                GiveRandom(f, true);
                CheckVideoUnlocks();
            },
            notGranted: () =>
            {
                // nothing is drawn; the button can be tapped again
                f.AdShowing = false;
                if (!IsDestroyed) EnableDrawButton(f, f.IsClassic ? _classicThemeAvailable : _legendaryThemeAvailable);
            },
            started: started =>
            {
                // A video that did not start leaves the state and the button as they were.
                if (!started) return;
                f.AdShowing = true;
                SetInteractable(Button(f), false);
            });
    }

    public void GiveRandomClassic(bool videoUnlock) => GiveRandom(_classic, videoUnlock);

    public void GiveRandomLegendary(bool videoUnlock) => GiveRandom(_legendary, videoUnlock);

    private void GiveRandom(Family f, bool videoUnlock)
    {
        var candidates = Themes(f).Where(t => !t.isUnLocked && !t.isDailyReward).ToList();
        // Leaves before any charge or counter change, so an exhausted family costs nothing.
        if (candidates.Count == 0) return;
        // the gems go first: a refused charge draws nothing
        if (!videoUnlock && !GemAmount.Change(-Price(f)))
        {
            RefreshDrawButtons();
            return;
        }
        // Counted before the buttons are refreshed, so the first draw switches the family to its
        // price face at once.
        if (f.IsClassic) DataStorage.IncreaseClassicUnlocks();
        else DataStorage.IncreaseLegendaryUnlocks();
        // the draw plays out where the player can see it (the buttons are under every page)
        var page = f.IsClassic ? CollectionTable.ClassicPage : CollectionTable.LegendaryPage;
        if (pageScroll != null && pageScroll.CurrentPage != page) pageScroll.GoToPage(page);
        if (candidates.Count == 1)
        {
            // With one tile left there is nothing to choose between, so it unlocks without
            // flashing.
            UnlockSkin(candidates[0]);
            RefreshDrawButtons();
            // the button stays off until the screen opens again
            SetInteractable(Button(f), false);
            return;
        }
        // The winner is fixed before the flashing starts; the result indexes the list, so the
        // upper bound has to be exclusive.
        var selectedIndex = Rng.Range(0, candidates.Count);
        // Set before the refresh, which would otherwise leave the button on during the flashes if
        // the balance covers another draw.
        f.Flashing = true;
        RefreshDrawButtons();
        StartSequence(IndicateRandomTheme(candidates, selectedIndex, IndicateFlashes, f), f.IsClassic ? "IndicateRandomClassic" : "IndicateRandomLegendary");
    }

    /// <summary>
    /// Entry for callers with their own list. No family is passed, so neither draw button is held
    /// off while it runs.
    /// </summary>
    public Sequence IndicateRandomTheme(List<PuzzleTheme> lockedThemes, int selectedIndex, int duration) =>
        StartSequence(IndicateRandomTheme(lockedThemes, selectedIndex, duration, null), "IndicateRandomTheme");

    private IEnumerator IndicateRandomTheme(List<PuzzleTheme> lockedThemes, int selectedIndex, int duration, Family? f)
    {
        while (true)
        {
            // The flashed tile is picked at random each time, may repeat, and says nothing about
            // the winner.
            lockedThemes[Rng.Range(0, lockedThemes.Count)].IndicateLock();
            duration -= 1;
            HapticFeedbackManager.instance?.Selection();
            yield return Wait.Seconds(IndicateInterval);
            // Tested after the flash and the wait, so a duration of 0 or 1 still flashes once.
            if (duration > 0) continue;
            // Cleared before the Enable calls below, which would otherwise keep this family's
            // button off.
            if (f != null) f.Flashing = false;
            UnlockSkin(lockedThemes[selectedIndex]);
            HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Success);
            CheckAvailableItems();
            EnableClassicRandomUnlockButton();
            EnableLegendaryRandomUnlockButton();
            yield break;
        }
    }

    public Sequence IndicateRandomWeapon(List<WeaponSkin> lockedWeapons, int selectedIndex, int duration) =>
        StartSequence(IndicateRandomWeaponSteps(lockedWeapons, selectedIndex, duration), "IndicateRandomWeapon");

    /// <summary>
    /// Follows the same steps as the board-skin sequence, without a family to mark as flashing.
    /// </summary>
    private IEnumerator IndicateRandomWeaponSteps(List<WeaponSkin> lockedWeapons, int selectedIndex, int duration)
    {
        while (true)
        {
            lockedWeapons[Rng.Range(0, lockedWeapons.Count)].IndicateLock();
            duration -= 1;
            HapticFeedbackManager.instance?.Selection();
            yield return Wait.Seconds(IndicateInterval);
            if (duration > 0) continue;
            var winner = lockedWeapons[selectedIndex];
            winner.Unlock();
            winner.SetWeapon(true);
            HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Success);
            // The unlock changes what is left to win, so flags, badge and both draw buttons are
            // recomputed.
            CheckAvailableItems();
            EnableClassicRandomUnlockButton();
            EnableLegendaryRandomUnlockButton();
            yield break;
        }
    }
}
