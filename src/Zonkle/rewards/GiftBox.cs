/*
 * Keeps one tappable box of the room: its gem amount, its opened state and the effects that
 * present its reward. Enabling draws the amount, and an accepted tap spends a key through the
 * room's UseKey. The room answers half a second later by calling one of the Give methods here. The
 * room must set boxManager first, since a tap without it is ignored.
 */
using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>One gift box of the chest room.</summary>
public sealed class GiftBox : Component
{
    public Animator? myAnimator;
    public NineBoxes? boxManager;
    public ParticleEffect? gemParticle;
    public ParticleEffect? confettiParticle;
    public Node? bestPrizeContainer;
    public UiImage? bestPrizeImage;
    public UiText? bestPrizeCaption;
    public UiText? rewardAmountText;
    public Node? bestPrizeLocation;

    internal int _rewardAmount;
    internal bool _isTopPrize;
    internal bool _opened;
    private bool _drawn;
    private int[]? _burstBase;

    public int RewardAmount => _rewardAmount;
    public bool IsTopPrize => _isTopPrize;
    public bool Opened => _opened;

    protected override void OnEnable()
    {
        // Switching the box off and on again keeps the amount drawn the first time.
        if (_drawn) return;
        _drawn = true;
        _rewardAmount = Rng.Range(RemoteConfig.GetInt("boxGemAmount_min", 10), RemoteConfig.GetInt("boxGemAmount_max", 50));
        myAnimator?.SetTrigger("fall");
    }

    /// <summary>The tap on this box.</summary>
    public void OnTap()
    {
        if (boxManager == null || _opened || !boxManager.HasKey() || boxManager.IsLeaving || !Node.ActiveInHierarchy) return;
        // Set before the key is spent, so a second tap during the reveal delay is refused.
        _opened = true;
        myAnimator?.SetTrigger("open");
        boxManager.UseKey(this);
    }

    public void GiveReward()
    {
        if (gemParticle != null)
        {
            // the burst grows with the amount (50 gems are the full burst)
            _burstBase ??= new[] { gemParticle.Burst };
            // Integer arithmetic: a base burst of 30 with 10 gems gives 30 * 10 / 50 = 6, and the
            // floor of 1 keeps tiny amounts visible.
            gemParticle.Burst = Math.Max(1, _burstBase[0] * _rewardAmount / 50);
            gemParticle.Play();
        }
        confettiParticle?.Play();
        if (rewardAmountText != null)
        {
            rewardAmountText.Text = "+" + _rewardAmount.ToString(CultureInfo.InvariantCulture);
            rewardAmountText.Node.SetActive(true);
            rewardAmountText.Node.GetComponent<Animator>()?.SetTrigger("show");
        }
        GemAmount.Change(_rewardAmount);
    }

    /// <summary>
    /// Presents the prize without granting it; the room does the unlocking. A missing picture file
    /// leaves a coloured shape captioned with the name.
    /// </summary>
    public void GiveBestRewardPicture(string picture, string name)
    {
        if (bestPrizeImage != null)
        {
            if (AssetPaths.Exists(picture)) { bestPrizeImage.Sprite = picture; bestPrizeImage.Color = Color.White; if (bestPrizeCaption != null) bestPrizeCaption.Text = ""; }
            else
            {
                bestPrizeImage.Sprite = null;
                bestPrizeImage.Color = Palette.Highlight;
                bestPrizeImage.Shape = ImageShape.Rounded;
                if (bestPrizeCaption != null) bestPrizeCaption.Text = RewardPictures.Pretty(name);
            }
        }
        bestPrizeContainer?.SetActive(true);
        bestPrizeContainer?.GetComponent<Animator>()?.SetTrigger("show");
        confettiParticle?.Play();
    }

    public void GiveBestRewardGem(int amount)
    {
        // Replaces the drawn amount, so burst, text and payment agree on the prize.
        _rewardAmount = amount;
        GiveReward();
    }

    public void ShowBestPrizeLocation() => bestPrizeLocation?.SetActive(true);
}
