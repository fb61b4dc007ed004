using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.Collection;

/// <summary>The page-snap strip on its own, driven through the pointer on the headless host.</summary>
[Collection("Statics")]
public sealed class PageScrollTests
{
    private const float Width = 800;

    private sealed class Strip
    {
        public UiPageScroll Scroll = null!;
        public UiButton Button = null!;
        public int Clicks;
        public readonly List<int> Changes = new();
        public Rect Rect => Scroll.Node.GetComponent<UiRect>()!.ScreenRect;
    }

    /// <summary>Four pages on a canvas above the game; page 0 holds one button.</summary>
    private static Strip Build()
    {
        var s = new Strip();
        var canvas = new Node("Strip Canvas");
        canvas.AddComponent(new Canvas { SortOrder = 500 });
        canvas.AddComponent<UiRect>().Stretch();
        var viewport = new Node("Viewport", canvas);
        viewport.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, 600));
        viewport.AddComponent(new UiImage { Color = Color.White.WithAlpha(0) });
        viewport.AddComponent<UiMask>();
        var content = new Node("Content", viewport);
        var rect = content.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(Width * 4, 600);
        var button = new Node("PageButton", content);
        button.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(Width / 2, 300), new Vector2(300, 300));
        button.AddComponent(new UiImage());
        s.Button = button.AddComponent<UiButton>();
        s.Button.OnClick += () => s.Clicks++;
        s.Scroll = viewport.AddComponent(new UiPageScroll { Content = rect, PageCount = 4 });
        s.Scroll.PageChanged += s.Changes.Add;
        return s;
    }

    private static Vector2 Screen(float x, float y) => UiSystem.CanvasToScreen(new Vector2(x, y));

    /// <summary>Drags by dx canvas units in steps of the given size, one frame each.</summary>
    private static void Drag(GameRun run, Strip s, float dx, float step)
    {
        var y = s.Rect.Center.Y;
        var x = s.Rect.Center.X - dx / 2;
        run.Host.PointerDown(Screen(x, y));
        var n = (int)MathF.Ceiling(MathF.Abs(dx) / step);
        for (var i = 1; i <= n; i++) run.Host.PointerMove(Screen(x + dx * i / n, y));
        run.Host.PointerUp(Screen(x + dx, y));
    }

    public static TheoryData<int, float, float, int> Drags => new()
    {
        { 0, -300, 10, 0 },   // a slow drag under half a page snaps back
        { 0, -500, 10, 1 },   // past half a page: the next page
        { 0, -150, 75, 1 },   // a short quick flick moves one page
        { 0, 300, 75, 0 },    // a flick back from the first page stays on it
        { 0, 700, 10, 0 },    // dragged past the first page, it springs back
        { 3, 500, 10, 2 },    // from the last page, a drag to the right goes back one
        { 3, -700, 10, 3 },   // and past it, springs back
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void ADragSnapsToAPageWithAnEasedMotion(int from, float dx, float step, int page)
    {
        using var run = new GameRun().Boot();
        var s = Build();
        run.Host.RunFrame();
        s.Scroll.SetPage(from);
        s.Changes.Clear();
        Drag(run, s, dx, step);
        Assert.Equal(page, s.Scroll.CurrentPage);
        run.Host.RunFrames(3);
        var mid = s.Scroll.Offset;
        run.Host.WaitUntilSettled(s.Scroll);
        Assert.False(s.Scroll.IsSnapping);
        Assert.Equal(-page * Width, s.Scroll.Offset, 0.01f);
        if (page != from) Assert.NotEqual(-page * Width, mid, 1f); // it glided there
        Assert.Equal(page == from ? Array.Empty<int>() : new[] { page }, s.Changes);
        Assert.Equal(0, s.Clicks);
    }

    [Fact]
    public void TheStripStaysUnderTheFingerWhateverTheFirstStep()
    {
        using var run = new GameRun().Boot();
        var s = Build();
        run.Host.RunFrame();
        var y = s.Rect.Center.Y;
        var x = s.Rect.XMax - 50;
        run.Host.PointerDown(Screen(x, y));
        // one long first step, as a slow frame gives, then a pause and a slow pull
        run.Host.PointerMove(Screen(x - 250, y));
        Assert.Equal(-250, s.Scroll.Offset, 0.5f);
        run.Host.RunSeconds(0.2f);
        for (var d = 260; d <= 480; d += 10) run.Host.PointerMove(Screen(x - d, y));
        Assert.Equal(-480, s.Scroll.Offset, 0.5f);
        run.Host.RunSeconds(0.2f);
        run.Host.PointerUp(Screen(x - 480, y));
        Assert.Equal(1, s.Scroll.CurrentPage); // past half a page, no flick
        Assert.Equal(0, s.Clicks);
    }

    [Fact]
    public void ATapStillPressesAButtonOnThePageAndGoToPageMovesAndNotifies()
    {
        using var run = new GameRun().Boot();
        var s = Build();
        run.Host.RunFrame();
        run.Host.Tap(s.Button.Node);
        Assert.Equal(1, s.Clicks);

        s.Scroll.GoToPage(3);
        Assert.Equal(new[] { 3 }, s.Changes);
        run.Host.RunFrames(4);
        Assert.InRange(s.Scroll.Offset, -3 * Width + 1, -1);
        run.Host.WaitUntilSettled(s.Scroll);
        Assert.Equal(-3 * Width, s.Scroll.Offset, 0.01f);
        s.Scroll.GoToPage(9);
        Assert.Equal(3, s.Scroll.CurrentPage);
        Assert.Single(s.Changes);
        // the button now lies outside the strip's mask: a press there is not the button's
        run.Host.Tap(s.Button.Node);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void AWheelNotchOrATouchpadSwipeTurnsOnePageOverTheStripOnly()
    {
        using var run = new GameRun().Boot();
        var s = Build();
        run.Host.PointerMove(Screen(s.Rect.Center.X, s.Rect.Center.Y));

        Input.QueueWheel(-1); // a notch down: the next page
        run.Host.WaitUntilSettled(s.Scroll);
        Assert.Equal(1, s.Scroll.CurrentPage);

        // a touchpad swipe comes as many small steps: one page for the swipe, the rest dropped during the snap
        for (var i = 0; i < 12; i++)
        {
            Input.QueueWheel(-0.3f);
            run.Host.RunFrame();
        }
        run.Host.WaitUntilSettled(s.Scroll);
        Assert.Equal(2, s.Scroll.CurrentPage);

        Input.QueueWheel(1);
        run.Host.WaitUntilSettled(s.Scroll);
        Assert.Equal(1, s.Scroll.CurrentPage);
        Assert.Equal(-Width, s.Scroll.Offset, 0.01f);

        // beside the strip the wheel turns nothing
        run.Host.PointerMove(Screen(s.Rect.X - 40, s.Rect.Center.Y));
        Input.QueueWheel(-1);
        run.Host.WaitUntilSettled(s.Scroll);
        Assert.Equal(1, s.Scroll.CurrentPage);
        Assert.Equal(new[] { 1, 2, 1 }, s.Changes);
    }
}
