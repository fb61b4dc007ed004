/*
 * Marks the current page of the collection strip by dot colour, dot size and visible title. Start
 * paints the dots for page 0 and subscribes ChangedPage, which repaints them on each page change.
 */
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The page dots and titles that follow the collection's page-snap strip.</summary>
public sealed class SkinsPaginationManager : Component
{
    public UiPageScroll? scroll;
    public UiImage[] pageBullets = Array.Empty<UiImage>();
    public Node[] pageTitles = Array.Empty<Node>();
    public Color activePageColor = Color.White;
    public Color inActivePageColor = Palette.PageDotIdle;

    private const float ActiveDotScale = 1.25f;

    protected override void Start()
    {
        for (var i = 0; i < pageBullets.Length; i++)
        {
            pageBullets[i].Color = i == 0 ? activePageColor : inActivePageColor;
            pageBullets[i].Node.LocalScale = new System.Numerics.Vector3(i == 0 ? ActiveDotScale : 1f);
        }
        if (scroll != null) scroll.PageChanged += _ => ChangedPage();
    }

    public void ChangedPage()
    {
        // Without a scroll the page counts as 0. With three dots and page 1, dot 1 grows to 1.25
        // and the others return to 1.
        var current = scroll?.CurrentPage ?? 0;
        for (var i = 0; i < pageBullets.Length; i++)
        {
            var active = i == current;
            pageBullets[i].Color = active ? activePageColor : inActivePageColor;
            pageBullets[i].Node.LocalScale = new System.Numerics.Vector3(active ? ActiveDotScale : 1f);
            // Titles may be fewer than dots, so the index is checked first.
            if (i < pageTitles.Length) pageTitles[i].SetActive(active);
        }
        HapticFeedbackManager.ImpactIfAny(ImpactFeedbackPower.Light);
    }
}
