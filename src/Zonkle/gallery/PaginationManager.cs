/*
 * Keeps a row of page dots in step with the gallery's page strip. SetPageCount shows one dot per
 * page and colours the starting one. After that, each PageChanged event from the strip runs
 * ChangedPage, which recolours the dots and passes the new page to the gallery manager.
 */
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The page dots under the gallery.</summary>
public sealed class PaginationManager : Component
{
    public UiPageScroll? scroll;
    public GalleryManager? galleryManager;
    public UiImage[] pageBullets = Array.Empty<UiImage>();
    internal int _pageCount;
    public Color activePageColor = Color.White;
    public Color inActivePageColor = Palette.PageDotIdle;

    protected override void Start()
    {
        if (scroll != null) scroll.PageChanged += _ => ChangedPage();
    }

    public void SetPageCount(int count)
    {
        _pageCount = count;
        for (var i = 0; i < pageBullets.Length; i++) pageBullets[i].Node.SetActive(i < count);
        SetStartingPage(scroll?.CurrentPage ?? 0);
    }

    public void ChangedPage()
    {
        var page = scroll?.CurrentPage ?? 0;
        for (var i = 0; i < pageBullets.Length; i++)
        {
            if (i == page)
            {
                // A page past the count lights the last dot: page 4 of 3 lights dot 2, which an
                // earlier pass had already set idle.
                var dot = page < _pageCount ? i : _pageCount - 1;
                if (dot >= 0) pageBullets[dot].Color = activePageColor;
                galleryManager?.SetCurrentPage(i);
            }
            else pageBullets[i].Color = inActivePageColor;
        }
    }

    public void SetStartingPage(int pageNumber)
    {
        for (var i = 0; i < pageBullets.Length; i++) pageBullets[i].Color = i == pageNumber ? activePageColor : inActivePageColor;
    }
}
