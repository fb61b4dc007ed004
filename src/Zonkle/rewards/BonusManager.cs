/*
 * Runs the bonus level from the first touch to the payout. OnEnable picks a random layout and
 * gathers its gems, Update collects gems under the held pointer and runs the countdown, and
 * FinishBonusLevel closes the sweep when the last gem is taken or time runs out. The buttons then
 * lead through Request5xReward or NoThanks into Pay. _selectable is true only during the sweep and
 * blocks the payout until then; _paid and _videoPending keep the reward from being paid twice.
 */
using System.Collections;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The gem sweep bonus level that may follow a boss level: one gem layout, swept up with the finger;
/// a lifted finger starts a short countdown that the next gem touched cancels. The gems are paid like a
/// level's reward, five times over after a video. Entry point: the level controller activates its node.
/// </summary>
public sealed class BonusManager : Component
{
    public const string GemTag = "Bonus Gem";
    public const string CollectState = "Bonus Gem Collect";

    /// <summary>Bonus levels are played at all.</summary>
    public static bool bonusLevelEnabled = true;

    // ---- scene settings ----
    public Node[] bonusTemplates = Array.Empty<Node>();
    public LevelManager? levelManager;
    public UiImage? fillImage;
    public Node? sweepHint;
    /// <summary>
    /// Seconds from lifting the finger to the end of the sweep.
    /// </summary>
    internal float _touchUpDuration = 0.6f;

    // ---- state ----
    public List<Animator> gems = new();
    public int gemCount;
    /// <summary>
    /// Set by the first gem; until then a lifted finger starts no countdown.
    /// </summary>
    internal bool _started;
    /// <summary>
    /// True from a lift until the next gem is hit. It starts true, so a lift before the first gem
    /// is ignored.
    /// </summary>
    internal bool _touchUp;
    internal float _touchUpTime;
    internal bool _selectable;
    internal float _lastHapticFeedbackTime;
    internal float _highlightDelay;
    internal float _highlightInterval;
    /// <summary>
    /// Limits the setup to the first enable; enabling the node again neither redraws the layout nor
    /// resets the count.
    /// </summary>
    private bool _begun;
    private bool _paid;
    private bool _videoPending;

    internal static void ResetStatics()
    {
        bonusLevelEnabled = true;
    }

    /// <summary>
    /// Stays -1 until a layout is drawn, and for good when there are no templates.
    /// </summary>
    public int LayoutIndex { get; private set; } = -1;

    public bool Selectable => _selectable;

    private LevelManager? Level => levelManager;

    private static float Now => (float)GameTime.TimeSinceSceneLoad;

    protected override void OnEnable()
    {
        if (_begun) return;
        _begun = true;
        foreach (var t in bonusTemplates) t.SetActive(false);
        if (bonusTemplates.Length == 0) return;
        LayoutIndex = Rng.Range(0, bonusTemplates.Length);
        bonusTemplates[LayoutIndex].SetActive(true);
        // Has to follow the activation of the chosen layout: the ActiveInHierarchy filter is what
        // leaves out the gems of the other layouts.
        gems = Node.SelfAndDescendants().Where(n => n.ActiveInHierarchy && n.Tag == GemTag)
            .Select(n => n.GetComponent<Animator>()).OfType<Animator>().ToList();
        gemCount = 0;
        _touchUp = true;
        _selectable = true;
        if (fillImage != null) fillImage.FillAmount = 1;
        StartHighlightWave();
    }

    /// <summary>
    /// Sends a ripple through the gems in list order, each one step later than the last, give or
    /// take half a step. With a step of 0.02 s, gem 10 waits between 0.19 and 0.21 s. Gem 0 can
    /// draw a negative wait, which HighlightGem treats as none.
    /// </summary>
    private void StartHighlightWave()
    {
        _highlightDelay = Rng.Range(0.01f, 0.04f);
        _highlightInterval = Rng.Range(2f, 4f);
        for (var i = 0; i < gems.Count; i++)
        {
            var wait = _highlightDelay * i + Rng.Range(-_highlightDelay / 2, _highlightDelay / 2);
            StartSequence(HighlightGem(i, wait, i == gems.Count - 1), "HighlightGem");
        }
    }

    private IEnumerator HighlightGem(int index, float wait, bool last)
    {
        if (wait > 0) yield return Wait.Seconds(wait);
        var gem = gems[index];
        // collected and hiding gems have given up their collider and are left alone
        if (gem.Node.ActiveInHierarchy && gem.GetComponent<Collider>() is { Enabled: true }) gem.SetTrigger("highlight");
        // Only the last gem's sequence goes on to start the next wave; if each did, the waves
        // would multiply. It does so even when that gem is already collected, since only the
        // trigger is skipped for it.
        if (!last) yield break;
        yield return Wait.Seconds(_highlightInterval);
        StartHighlightWave();
    }

    /// <summary>
    /// Gems are tested before the countdown, so a gem touched in the frame where time would run out
    /// still cancels it. One ray is cast per frame, so a frame collects at most one gem.
    /// </summary>
    protected override void Update()
    {
        if (!_selectable) return;
        var level = Level;
        var now = Now;
        if (Input.WorldPointerHeld && level is not { DisableInput: true })
        {
            var cam = level?.gameCamera ?? Camera.Main;
            if (cam != null && Physics.Raycast(cam.ScreenPointToRay(Input.PointerPosition), out var hit) && hit.Collider.Node.Tag == GemTag)
            {
                _started = true;
                sweepHint?.SetActive(false);
                _touchUp = false;
                if (fillImage != null) fillImage.FillAmount = 1;
                gemCount++;
                hit.Collider.Node.GetComponent<Animator>()?.SetTrigger("collect");
                // a gem counts once
                hit.Collider.Enabled = false;
                HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Medium);
                AudioManager.instance?.PlayGem();
                if (gemCount >= gems.Count)
                {
                    FinishBonusLevel();
                    return;
                }
            }
        }
        // Needs a gem hit since the last lift: tapping beside the gems during a countdown does not
        // restart it.
        if (Input.PointerUp && _started && !_touchUp)
        {
            _touchUpTime = now;
            _touchUp = true;
            _lastHapticFeedbackTime = now;
        }
        if (_touchUp && _started)
        {
            if (now - _touchUpTime > _touchUpDuration)
            {
                for (var i = 0; i < gems.Count; i++)
                {
                    // Gems already flying off or gone are skipped, so the hide clip does not cut
                    // into their collect clip.
                    if (gems[i].CurrentClip == CollectState || !gems[i].Node.ActiveInHierarchy) continue;
                    // Gems vanish roughly in list order: gem 20 waits between 0.15 and 0.25 s.
                    StartSequence(HideGem(gems[i], i * 0.01f + Rng.Range(-0.05f, 0.05f)), "HideGem");
                }
                FinishBonusLevel();
                return;
            }
            // Repeats the haptic tick through the countdown, about three times in 0.6 s.
            if (now - _lastHapticFeedbackTime > 0.16f)
            {
                HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Medium);
                _lastHapticFeedbackTime = now;
            }
            // The bar empties evenly: 0.3 s after the lift it shows 1 - 0.3 / 0.6 = 0.5.
            if (fillImage != null) fillImage.FillAmount = 1 - (now - _touchUpTime) / _touchUpDuration;
        }
    }

    private static IEnumerator HideGem(Animator gem, float wait)
    {
        if (wait > 0) yield return Wait.Seconds(wait);
        var collider = gem.GetComponent<Collider>();
        // Switched off first, so a highlight still waiting in the current wave passes over this
        // gem.
        if (collider != null) collider.Enabled = false;
        gem.SetTrigger("hide");
    }

    /// <summary>Ends the sweep and shows the payout; the passed flag waits for the payout itself.</summary>
    public void FinishBonusLevel()
    {
        // Makes a repeated call harmless: the reward screen opens once per sweep.
        if (!_selectable) return;
        _selectable = false;
        if (fillImage != null) fillImage.FillAmount = 0;
        Level?.GiveGemReward(gemCount);
        PlayLog.Write(PlayEvent.BonusSwept);
    }

    /// <summary>
    /// Pays five times the count once the video is granted, so 12 gems give 60. The pending flag is
    /// set before the call, so it already holds if a callback arrives during it, and each outcome
    /// clears it.
    /// </summary>
    public void Request5xReward()
    {
        if (_paid || _videoPending || _selectable) return;
        var level = Level;
        var onPhone = Device.IsPhoneOrTablet;
        _videoPending = true;
        AdManager.ShowRewardedVideo("5x bonus level",
            granted: () =>
            {
                _videoPending = false;
                // The answer may come after the scene is gone or the reward is paid; both are
                // checked before paying.
                if (!IsDestroyed && !_paid) Pay(gemCount * 5, exitGem: !onPhone);
            },
            notGranted: () =>
            {
                _videoPending = false;
                if (IsDestroyed || _paid) return;
                // Brings back the buttons hidden when the video started, so the player can try
                // again or decline.
                RewardButton.Show(level?.claim5xButtonBonus);
                RewardButton.Show(level?.noThanksButtonBonus);
            },
            started: started =>
            {
                // Without a start the buttons were not hidden, so clearing the flag is enough to
                // make them work again.
                if (!started)
                {
                    _videoPending = false;
                    return;
                }
                HideButtons();
                level?.StopNoThanksDelay();
            });
    }

    public void NoThanks()
    {
        if (_paid || _videoPending || _selectable) return;
        Pay(gemCount, exitGem: true);
    }

    /// <summary>
    /// Sets _paid first, so a late video answer or a second press finds the payout done. The gems
    /// are added before the passed flag is stored, and CheckKeys comes last to let the level move
    /// on.
    /// </summary>
    private void Pay(int amount, bool exitGem)
    {
        _paid = true;
        var level = Level;
        HideButtons();
        level?.StopNoThanksDelay();
        if (exitGem) level?.rewardGem?.GetComponent<Animator>()?.SetTrigger("exit");
        GemAmount.Change(amount);
        // stored only now: a game closed on the reward screen plays the bonus level again
        DataStorage.SetBonusLevelPassed(1);
        PlayLog.Write(PlayEvent.BonusPaid, amount);
        level?.CheckKeys(false, false);
    }

    private void HideButtons()
    {
        RewardButton.Hide(Level?.claim5xButtonBonus);
        RewardButton.Hide(Level?.noThanksButtonBonus);
    }
}
