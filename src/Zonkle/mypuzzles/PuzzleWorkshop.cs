using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// Takes dropped files to the puzzle maker and tells the player how it went: a small banner while a
/// board is made, and a refusal's own message for a few seconds. Lives across scene loads.
/// </summary>
public sealed class PuzzleWorkshop : Component
{
    public const int SortOrder = 110;
    public const float MessageSeconds = 4f;

    public static PuzzleWorkshop? instance;

    public Node? banner;
    public UiImage? bannerBar;
    public Node? toast;
    public UiText? toastText;

    private double _toastUntil;

    public static PuzzleWorkshop Create()
    {
        var canvas = Ui.Canvas("Puzzle Workshop Canvas", SortOrder);
        SceneManager.DontDestroyOnLoad(canvas);
        var shop = canvas.AddComponent<PuzzleWorkshop>();

        var pill = Ui.Image(canvas, "MakingBanner", Ui.BottomCenter, new Vector2(0, -160), new Vector2(820, 150), Palette.MakingBanner, ImageShape.Rounded, 50);
        pill.Shadow = true;
        var text = Ui.Text(pill.Node, "MakingText", MyPuzzles.Making, Ui.TopCenter, new Vector2(0, 52), new Vector2(780, 70), 52);
        text.Shadow = true;
        Ui.Image(pill.Node, "Track", Ui.BottomCenter, new Vector2(0, -34), new Vector2(600, 16), Palette.GlassButton, ImageShape.Rounded, 8).RaycastTarget = false;
        shop.bannerBar = Ui.Image(pill.Node, "Bar", Ui.BottomCenter, new Vector2(0, -34), new Vector2(150, 16), Palette.Accent, ImageShape.Rounded, 8);
        shop.bannerBar.RaycastTarget = false;
        pill.RaycastTarget = false;
        shop.banner = pill.Node;
        pill.Node.SetActive(false);

        // solid and below the board, so it never sits over the heading it would have to be read against
        var note = Ui.Image(canvas, "PuzzleMessage", Ui.BottomCenter, new Vector2(0, -160), new Vector2(920, 150), Palette.RefusalBanner, ImageShape.Rounded, 50);
        note.Shadow = true;
        note.RaycastTarget = false;
        shop.toastText = Ui.Text(note.Node, "PuzzleMessageText", "", Ui.Center, Vector2.Zero, new Vector2(880, 140), 50);
        shop.toastText.Shadow = true;
        shop.toast = note.Node;
        note.Node.SetActive(false);
        return shop;
    }

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        var dropped = FileDrops.TakeAll();
        for (var i = 0; i < dropped.Count; i++) MyPuzzles.Make(dropped[i], play: i == dropped.Count - 1);
        MyPuzzles.Pump();

        var making = MyPuzzles.IsMaking;
        banner?.SetActive(making);
        if (making && bannerBar != null)
        {
            // to and fro along the track: work is going on, its end cannot be told
            var t = (float)(GameTime.RealTime % 1.6) / 1.6f;
            var x = MathF.Abs(t * 2 - 1) * 2 - 1;
            bannerBar.Rect.AnchoredPosition = new Vector2(x * 225, bannerBar.Rect.AnchoredPosition.Y);
        }

        if (MyPuzzles.Message is { } message)
        {
            MyPuzzles.Message = null;
            if (toastText != null) toastText.Text = message;
            _toastUntil = GameTime.RealTime + MessageSeconds;
        }
        toast?.SetActive(!making && GameTime.RealTime < _toastUntil);
    }

    /// <summary>The message shown now, or null.</summary>
    public string? ShownMessage => toast is { ActiveSelf: true } && toastText != null ? toastText.Text : null;

    internal static void ResetStatics() => instance = null;
}
