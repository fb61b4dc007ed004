/*
 * Keeps one board-skin tile in step with stored progress and carries out its selection and
 * unlocking. Init needs ThemeName set first, since it looks up the unlock flag and the chosen skin
 * in DataStorage by that number. SetTheme then relies on the cached isUnLocked and refuses while
 * it is false; Unlock sets both the stored flag and the cached one.
 */
using Zonkle.Platform;

namespace Zonkle;

/// <summary>One board-skin tile of the collection screen.</summary>
public sealed class PuzzleTheme : Component
{
    public ThemeNames ThemeName;
    public CollectionManager? collectionManager;
    public bool isDailyReward;
    public bool isUnLocked = true;
    public bool isPremium;
    public UiImage? boardImage;
    public Node? lockIcon;
    public Animator? myAnimator;

    /// <summary>Outline shown around the skin in use.</summary>
    public UiImage? selectedFrame;

    /// <summary>Model the chest room shows when this skin is its best prize.</summary>
    public Func<Node, Node>? bestPrizeModel;

    public void Init()
    {
        // The starting skin skips the stored flag and keeps isUnLocked as it was set, true by
        // default.
        if (ThemeName != ThemeNames.ClassicBlue)
        {
            isUnLocked = DataStorage.IsPresetUnlocked((int)ThemeName);
            lockIcon?.SetActive(!isUnLocked);
        }
        selectedFrame?.Node.SetActive(isUnLocked && DataStorage.GetSelectedPreset() == (int)ThemeName);
    }

    public void SetTheme(bool autoSelect)
    {
        if (!isUnLocked)
        {
            HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Error);
            myAnimator?.SetTrigger("locked");
            return;
        }
        collectionManager?.SetSelectedPreset((int)ThemeName);
        // An automatic pick leaves the collection open.
        if (!autoSelect) collectionManager?.Close();
        HapticFeedbackManager.ImpactIfAny(ImpactFeedbackPower.Medium);
        collectionManager?.RefreshSelectionMarks();
    }

    public void IndicateLock() => myAnimator?.SetTrigger("indicate lock");

    public void Unlock()
    {
        DataStorage.UnlockPreset((int)ThemeName);
        isUnLocked = true;
        lockIcon?.SetActive(false);
        myAnimator?.SetTrigger("unlock");
        // The unlock is already stored and shown by now, so a disallowed report skips only the two
        // calls below.
        if (!Reports.Allowed) return;
        Reports.Resource(ResourceFlow.Sink, "Gem", RemoteConfig.GetInt("themePrice_common", 500), "Theme", ThemeName.ToString());
        Reports.Social("Theme Unlock", new Dictionary<string, object?> { ["Theme Name"] = ThemeName.ToString() });
    }
}
