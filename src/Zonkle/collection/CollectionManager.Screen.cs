using Zonkle.Platform;

namespace Zonkle;

/// <summary>The collection screen: opening over the level, closing once, and keeping the draw buttons current.</summary>
public partial class CollectionManager
{
    public Node? collectionSelectionPanel;
    public Animator? collectionPanelAnimator;
    public UiPageScroll? pageScroll;

    private int _shownGems;

    public bool IsOpen => collectionSelectionPanel is { ActiveSelf: true } && !_isExiting;

    public void ShowCollectionSelectionPanel()
    {
        if (IsOpen) return;
        EnterStack();
        _isExiting = false;
        levelManager?.HideCollectionButton(false);
        collectionSelectionPanel?.SetActive(true);
        collectionPanelAnimator?.SetTrigger("show");
        CheckAvailableItems();
        HapticFeedbackManager.ImpactIfAny(ImpactFeedbackPower.Medium);
        EnableClassicRandomUnlockButton();
        EnableLegendaryRandomUnlockButton();
        _shownGems = DataStorage.GetCurrentGems();
        if (Reports.Allowed)
        {
            Reports.Design("Opened Collection Manager");
            Reports.Social("Opened Collection Manager");
        }
    }

    public override void Close()
    {
        // a skin chosen elsewhere (chest room, calendar) asks to close a screen that is not open
        if (!IsOpen) return;
        _isExiting = true;
        LeaveStack();
        collectionPanelAnimator?.SetTrigger("hide");
        levelManager?.ShowCollectionButton();
    }

    // registered again by each scene's collection, so the opener always shows the current one
    private void RegisterDevOpen() => DevOpen.Register("collection", ShowCollectionSelectionPanel);

    protected override void Update()
    {
        // gems earned or spent while the screen is open (a counter tick, a makers' key) move the buttons too
        if (!IsOpen) return;
        if (DataStorage.GetCurrentGems() != _shownGems) RefreshDrawButtons();
    }
}
