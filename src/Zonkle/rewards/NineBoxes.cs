/*
 * Runs the chest room from its opening to the move to the next level. The first enabling calls
 * RoomStart, which hides the level's interface, picks the prize and its box, applies the pity rule
 * and drops the boxes in. After that Update turns a tap into GiftBox.OnTap, which calls UseKey,
 * which starts Reveal to pay the box. Used keys are counted against a limit that a rewarded video
 * raises by three. The refusal, the next level button and the back key end in Leave, whose flag
 * stops further taps and late buttons.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The chest room: nine gift boxes, three keys (three more per watched video, up to nine), one best
/// prize. A pity rule forces the best prize within the first three keys when too many rooms missed it.
/// </summary>
public sealed class NineBoxes : GameScreen
{
    // ---- scene settings ----
    public GiftBox[] giftBoxes = Array.Empty<GiftBox>();
    public Node[] keys = Array.Empty<Node>();
    public UiButton? get3keysButton;
    public UiButton? noThanksButton;
    public UiButton? nextLevelButton;
    public LevelManager? levelManager;
    public CollectionManager? collectionManager;
    public UiImage? bestPrizeImage;
    public UiText? bestPrizeCaption;
    public UiImage? gemPrizeImage;
    public UiText? gemPrizeText;
    public Camera? roomCamera;

    // ---- state ----
    internal int _usedKeys;
    internal int _maxKeys = 3;
    internal bool _bestRewardCollected;
    internal bool _isWeaponPrize;
    internal WeaponSkin? _weaponPrize;
    internal bool _isBoardPrize;
    internal PuzzleTheme? _boardPrize;
    internal int _gemPrize;
    /// <summary>
    /// Number of this room, counted from 1 over the saved total; the pity rule measures misses with
    /// it.
    /// </summary>
    internal int _nineBoxCount;
    /// <summary>
    /// Key number, 1 to 3, that must give the best prize. Key numbers start at 1, so 0 means that
    /// no key is forced.
    /// </summary>
    internal int _giveBestPrizeAtKey;
    private Sequence? _refusalTimer;
    private bool _started;
    private bool _leaving;
    /// <summary>
    /// True from the tap on the video offer until the video fails or a new offer is made, so one
    /// offer cannot start two videos.
    /// </summary>
    private bool _offerTaken;

    public bool HasKey() => _usedKeys < _maxKeys;

    public bool IsLeaving => _leaving;

    public bool IsOpen => _started && !_leaving && Node.ActiveInHierarchy;

    protected override void OnEnable()
    {
        // Enabling the room again must not redraw the prize or count another room.
        if (_started) return;
        _started = true;
        _isExiting = false;
        EnterStack();
        RoomStart();
        PlayLog.Write(PlayEvent.ChestRoomOpened);
    }

    private void RoomStart()
    {
        var level = levelManager;
        level?.transitionAnimator?.GetComponent<Animator>()?.SetTrigger("fade in");
        // the finished level would show through the room
        level?.puzzleContainer?.SetActive(false);
        level?.hintText?.Node.SetActive(false);
        level?.handTutorial?.SetActive(false);
        level?.keyObject?.SetActive(false);
        // the level's top bar showed the keys now spent here; the room shows what is left of them
        foreach (var key in level?.keys ?? Array.Empty<Node>()) key.SetActive(false);
        // the level's side buttons would take taps meant for the boxes
        foreach (var side in new[] { level?.collectionButtonHolder, level?.achievementsButton, level?.galleryButton, level?.hintButton, level?.skipButton })
            side?.SetActive(false);
        for (var i = 0; i < giftBoxes.Length; i++)
        {
            var box = giftBoxes[i];
            box.boxManager = this;
            box.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rng.Range(-35f, 35f) * MathF.PI / 180f);
            box.Node.SetActive(false);
            // The sound comes 0.2 seconds before its box: the first at 0.1 and 0.3 seconds, the
            // ninth at 0.9 and 1.1.
            StartSequence(PlayFallAfter((i + 1) * 0.1f), "FallSound");
            StartSequence(ActivateAfter(box, (i + 1) * 0.1f + 0.2f), "ActivateBox");
        }
        ChooseBestPrize();
        if (giftBoxes.Length > 0)
        {
            // The upper bound is exclusive, so the result is a valid index. The forced key and the
            // spread of the miss limit below rely on the same rule.
            var top = Rng.Range(0, giftBoxes.Length);
            giftBoxes[top]._isTopPrize = true;
            Log.Info("top prize box #" + top.ToString(CultureInfo.InvariantCulture));
        }
        _nineBoxCount = DataStorage.GetNineBoxCount() + 1;
        Log.Info("nine boxes #" + _nineBoxCount.ToString(CultureInfo.InvariantCulture));
        var last = DataStorage.GetLastBestPrizeOpened();
        bool force;
        // The second room forces the prize if none was recorded before it, so a new player waits
        // two rooms at the longest for the first one, provided the forced key is used.
        if (_nineBoxCount == 2) force = last == 0;
        else
        {
            var max = RemoteConfig.GetInt("maxBestPrizeMisses", 6) + Rng.Range(-1, 2);
            Log.Info("Best prize misses: " + (_nineBoxCount - last).ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture));
            // With the default of 6 the limit is 5, 6 or 7. If the last prize came in room 2, room
            // 8 is 6 rooms on and forces it when the limit is 5; room 10 is 8 on and forces it
            // whatever was drawn.
            force = _nineBoxCount - last > max;
        }
        if (force)
        {
            // Stays within the three keys the room starts with, so the forced prize needs no
            // video.
            _giveBestPrizeAtKey = Rng.Range(1, 4);
            Log.Info("best prize must give at #" + _giveBestPrizeAtKey.ToString(CultureInfo.InvariantCulture) + " key");
        }
        // Saved at the opening, so a room left without its best prize still counts as a miss.
        DataStorage.SetNineBoxCount(_nineBoxCount);
        for (var i = 0; i < keys.Length; i++) keys[i].SetActive(true);
        foreach (var b in new[] { get3keysButton, noThanksButton, nextLevelButton })
        {
            if (b == null) continue;
            b.Interactable = false;
            b.Node.SetActive(false);
        }
    }

    /// <summary>
    /// Picks one kind of prize from what is still locked. With both weapons and boards left, a draw
    /// below 0.5 takes a weapon; with one kind left, that kind is used; with neither, or without a
    /// collection manager, it is one of three gem amounts.
    /// </summary>
    private void ChooseBestPrize()
    {
        var weapons = collectionManager?.GetLockedWeponSkins() ?? new List<WeaponSkin>();
        var boards = new List<PuzzleTheme>();
        if (collectionManager != null)
        {
            boards.AddRange(collectionManager.GetLockedClassicBoardSkins());
            boards.AddRange(collectionManager.GetLockedLegendaryBoardSkins());
        }
        gemPrizeImage?.Node.SetActive(false);
        if (weapons.Count >= 1 && (boards.Count == 0 || Rng.Value < 0.5f))
        {
            _isWeaponPrize = true;
            _weaponPrize = weapons[Rng.Range(0, weapons.Count)];
            if (bestPrizeImage != null) RewardPictures.ShowWeapon(bestPrizeImage, bestPrizeCaption, _weaponPrize.weaponName);
            ShowWeaponModel(_weaponPrize.weaponName);
        }
        else if (boards.Count == 0)
        {
            var k = Rng.Range(0, 3);
            _gemPrize = k switch
            {
                0 => RemoteConfig.GetInt("TopPrize_Gem1", 200),
                1 => RemoteConfig.GetInt("TopPrize_Gem2", 500),
                _ => RemoteConfig.GetInt("TopPrize_Gem3", 1000),
            };
            bestPrizeImage?.Node.SetActive(false);
            gemPrizeImage?.Node.SetActive(true);
            if (gemPrizeText != null) gemPrizeText.Text = GemAmount.Format(_gemPrize);
        }
        else
        {
            _isBoardPrize = true;
            _boardPrize = boards[Rng.Range(0, boards.Count)];
            Log.Info("selected board: " + _boardPrize.ThemeName);
            if (bestPrizeImage != null) RewardPictures.ShowSkin(bestPrizeImage, bestPrizeCaption, _boardPrize.ThemeName);
        }
    }

    /// <summary>The weapon itself, turning where its picture would be (the picture stays as its stand-in).</summary>
    public Node? prizeModel;

    private void ShowWeaponModel(WeaponNames weapon)
    {
        var cam = roomCamera ?? Camera.Main;
        // Leaving here keeps the flat picture visible, so the prize is still shown without a
        // model.
        if (cam == null || bestPrizeImage == null || giftBoxes.Length == 0 || !AssetPaths.Exists("Weapons/" + weapon + ".glb")) return;
        var distance = Vector3.Distance(cam.Node.Position, giftBoxes[0].Node.Position);
        var screen = UiSystem.CanvasToScreen(bestPrizeImage.Rect.ScreenRect.Center);
        // world units that the picture's height covers at that distance
        var perPixel = 2 * distance * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) / Math.Max(1f, UiSystem.Viewport.Height);
        // Turns the picture's height into world units. With a 60 degree view, distance 10 and a
        // viewport 1000 high, a pixel covers 2 * 10 * tan(30°) / 1000, about 0.0115 units, so 200
        // pixels make about 2.3.
        var height = bestPrizeImage.Rect.ScreenRect.Height * UiSystem.CanvasScale * perPixel;
        prizeModel = new Node("Best Prize Model") { Position = cam.ScreenToWorldPoint(screen, distance) };
        prizeModel.AddComponent<Spin>().degreesPerSecond = 60;
        var model = WeaponModels.CreateDisplay(weapon, prizeModel);
        model.LocalPosition = new Vector3(0, -height * 0.5f, 0);
        model.LocalScale = new Vector3(height / 2.5f);
        // Made transparent after the model exists, so the two do not overlap.
        bestPrizeImage.Color = Color.White.WithAlpha(0);
    }

    private static IEnumerator PlayFallAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        AudioManager.instance?.PlayFall();
    }

    private static IEnumerator ActivateAfter(GiftBox box, float seconds)
    {
        yield return Wait.Seconds(seconds);
        box.Node.SetActive(true);
    }

    protected override void Update()
    {
        // the room takes the finger only while it is the newest screen (not under a video)
        if (_leaving || !Input.WorldPointerDown) return;
        var screens = GameScreenManager.instance?.screenList;
        if (screens is { Count: > 0 } && screens[^1] != this) return;
        var cam = roomCamera ?? Camera.Main;
        if (cam == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out var hit)) return;
        // The collider may sit on a child node, so the search climbs until it meets a box.
        for (var n = hit.Collider.Node; n != null; n = n.Parent)
        {
            var box = n.GetComponent<GiftBox>();
            if (box == null) continue;
            box.OnTap();
            return;
        }
    }

    public void UseKey(GiftBox box)
    {
        // Read before the count goes up, so it is the index of the key being spent. With three key
        // nodes the fourth key wraps round to the first.
        if (keys.Length > 0) keys[_usedKeys % keys.Length].GetComponent<Animator>()?.SetTrigger("collect");
        _usedKeys++;
        AudioManager.instance?.PlayOpenBox();
        // the key number is taken at the tap: a second quick tap must not step over a forced key
        StartSequence(Reveal(box, _usedKeys), "Reveal");
        Log.Info("used keys: " + _usedKeys.ToString(CultureInfo.InvariantCulture));
        // A round ends at keys 3, 6 and 9. The first two bring the video offer, the ninth the next
        // level button.
        if (_usedKeys % 3 == 0)
        {
            if (_usedKeys > 8) StartSequence(ShowAfter(nextLevelButton, 0.5f), "ShowExit");
            else
            {
                StartSequence(ShowAfter(get3keysButton, OfferDelay), "ShowOffer");
                _offerTaken = false;
                // Due 3 seconds after the tap. It is kept so that HideOffer can cancel it when the
                // offer is answered sooner.
                _refusalTimer = StartSequence(ShowAfter(noThanksButton, OfferDelay + RefusalDelay), "ShowRefusal");
            }
        }
    }

    /// <summary>The offer of three more keys shows this long after the third box of a round is opened.</summary>
    public const float OfferDelay = 0.5f;

    /// <summary>Its refusal shows this long after the offer, so the offer is seen first.</summary>
    public const float RefusalDelay = 2.5f;

    private IEnumerator ShowAfter(UiButton? button, float seconds)
    {
        yield return Wait.Seconds(seconds);
        // Checked after the wait, because the room may have been left meanwhile.
        if (!_leaving) RewardButton.Show(button);
    }

    private IEnumerator Reveal(GiftBox box, int keyNumber)
    {
        yield return Wait.Seconds(0.5f);
        AudioManager.instance?.PlayRevealReward();
        // Two ways to the prize: the top box while the prize is still out, or the forced key on
        // whichever box it opens. If key 2 is forced but key 1 opens the top box, the prize goes
        // out at key 1, the forced key is cleared and key 2 pays plain gems. If key 2 gives it
        // elsewhere, the top box later pays plain gems.
        var best = (!_bestRewardCollected && box.IsTopPrize) || keyNumber == _giveBestPrizeAtKey;
        if (best)
        {
            if (_isWeaponPrize && _weaponPrize != null)
            {
                box.GiveBestRewardPicture(RewardPictures.WeaponPath(_weaponPrize.weaponName), _weaponPrize.weaponName.ToString());
                Log.Info("Give best reward...");
                _weaponPrize.Unlock();
                _weaponPrize.SetWeapon(false);
            }
            else if (_isBoardPrize && _boardPrize != null)
            {
                box.GiveBestRewardPicture(RewardPictures.SkinPath(_boardPrize.ThemeName), _boardPrize.ThemeName.ToString());
                Log.Info("Give best reward...");
                _boardPrize.Unlock();
                _boardPrize.SetTheme(false);
            }
            else box.GiveBestRewardGem(_gemPrize);
            AudioManager.instance?.PlayTopPrize();
            HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Error);
            _bestRewardCollected = true;
            prizeModel?.SetActive(false);
            _giveBestPrizeAtKey = 0;
            // Storing this room's number restarts the count of misses.
            DataStorage.SetLastBestPrizeOpened(_nineBoxCount);
        }
        else
        {
            AudioManager.instance?.PlayShimmer();
            box.GiveReward();
            HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Heavy);
        }
        PlayLog.Write(best ? PlayEvent.BestPrizeRevealed : PlayEvent.BoxRevealed);
    }

    public void Get3Keys()
    {
        if (_leaving || _offerTaken || !RewardButton.Live(get3keysButton)) return;
        // Set before the video is requested, so a second tap is refused while the answer is
        // pending.
        _offerTaken = true;
        AdManager.ShowRewardedVideo("Chest room +3 keys",
            granted: () =>
            {
                if (IsDestroyed) return;
                HideOffer();
                GiveThreeKeys();
            },
            notGranted: () =>
            {
                // failed or closed early: offer both again
                if (IsDestroyed || _leaving) return;
                _offerTaken = false;
                RewardButton.Show(get3keysButton);
                RewardButton.Show(noThanksButton);
            },
            started: started =>
            {
                // no video ready: the offer stays as it was
                if (!started) _offerTaken = false;
                else HideOffer();
            });
    }

    private void HideOffer()
    {
        // Without this the refusal could still appear after the offer was hidden.
        StopSequence(_refusalTimer);
        RewardButton.Hide(get3keysButton);
        RewardButton.Hide(noThanksButton);
    }

    private void GiveThreeKeys()
    {
        foreach (var key in keys)
        {
            key.SetActive(true);
            key.GetComponent<Animator>()?.SetTrigger("spawn");
        }
        // The used count is not reset: after three keys the limit becomes 6, and HasKey is true
        // again since 3 < 6.
        _maxKeys += 3;
    }

    public void NoThanks()
    {
        if (_leaving) return;
        HideOffer();
        Leave();
    }

    public void NextLevel()
    {
        if (_leaving) return;
        RewardButton.Hide(nextLevelButton);
        Leave();
    }

    /// <summary>
    /// The back key leaves the room as its refusal does. Keys not yet used are never thrown away: the
    /// boxes they would open are opened on the way out, and their gems (or the best prize) are paid.
    /// </summary>
    public override void Close()
    {
        if (_leaving) return;
        // Must run before Leave, because OnTap refuses taps once the room is leaving. With one key
        // used of three, the next two unopened boxes in array order are opened.
        foreach (var box in giftBoxes)
        {
            if (!HasKey()) break;
            if (box.Opened) continue;
            // a box still on its way in lands at once, so the key is not lost with the room
            if (!box.Node.ActiveSelf) box.Node.SetActive(true);
            box.OnTap();
        }
        // Comes after the loop, since opening the third box there starts the offer timers again.
        HideOffer();
        RewardButton.Hide(nextLevelButton);
        Leave();
    }

    private void Leave()
    {
        _leaving = true;
        // Shows where the prize was if it was missed. An opened top box is skipped, as its reveal
        // may still be waiting.
        if (!_bestRewardCollected)
            foreach (var box in giftBoxes)
                if (box.IsTopPrize && !box.Opened) box.ShowBestPrizeLocation();
        var level = levelManager;
        // Pairs with EnterStack in OnEnable, so the room leaves the screen stack once.
        if (!_isExiting)
        {
            _isExiting = true;
            LeaveStack();
        }
        level?.SetInput(true); // the board stays shut until the next scene replaces it
        level?.NextScene(0.5f, true);
    }
}
