using Raylib_cs;
using Zonkle.Platform;
using RlColor = Raylib_cs.Color;

namespace Zonkle.Desktop;

/// <summary>Draws one frame, reading the scene only: backdrop UI, world, effects, UI, letterbox bars.</summary>
internal sealed class Renderer : IDisposable
{
    private static readonly RlColor BarColor = new(12, 12, 18, 255);

    private readonly TextureCache _textures = new();
    private readonly UiRenderer _ui;
    private readonly WorldRenderer _world;

    public Renderer()
    {
        _ui = new UiRenderer(_textures);
        _world = new WorldRenderer(_textures);
    }

    internal UiRenderer Ui => _ui;

    /// <summary>What the renderer keeps between frames, for the memory figures of a long run.</summary>
    public string Census => _world.Census + ", " + _ui.Census + ", " + _textures.Census;

    /// <summary>Meshes drawn in the last frame (for the frame figures).</summary>
    public int MeshDraws => _world.MeshDraws;

    /// <summary>True when the last frame had every mesh on the GPU (a new board arrives over a few frames).</summary>
    public bool BoardComplete => _world.MeshDraws > 0 && _world.PendingUploads == 0;

    public void Draw(float gameDelta)
    {
        var view = UiSystem.Viewport;
        var camera = Camera.Main;
        _world.Prepare();
        var behindList = UiSystem.DrawList(behindWorld: true);
        var frontList = UiSystem.DrawList(behindWorld: false);
        var behindCover = Cover(behindList);
        var frontCover = Cover(frontList);
        var margins = view.X > 0.5f || view.Y > 0.5f || view.XMax < Raylib.GetScreenWidth() - 0.5f || view.YMax < Raylib.GetScreenHeight() - 0.5f;
        _ui.BeginFrame();
        if (frontCover >= 0)
        {
            // a screen that covers the canvas hides the world and the interface under it: they are not drawn
            Raylib.ClearBackground(BarColor);
            _world.Skip(gameDelta);
            DrawMargins(view, (UiImage)frontList[frontCover]);
            _ui.Draw(frontList, frontCover);
            if (margins) DimMargins(view, frontList, frontCover + 1);
            UiRenderer.DrawFocusRing();
            return;
        }
        if (_world.BackdropCoversWindow())
        {
            // the world's backdrop fills the whole window, margins included: what lies behind it is never seen
            Raylib.ClearBackground(BarColor);
        }
        else
        {
            // the camera's clear colour fills the canvas; a backdrop canvas usually covers it
            var clear = camera?.ClearColor ?? new Platform.Color(0.1f, 0.1f, 0.15f);
            Raylib.ClearBackground(clear.Rl());
            if (behindCover >= 0) DrawMargins(view, (UiImage)behindList[behindCover]);
            _ui.Draw(behindList, Math.Max(0, behindCover));
        }
        _world.Draw(gameDelta, Hidden(frontList), _covering);
        _ui.Draw(frontList, 0, _hidden, _hiddenAt);
        if (margins) DimMargins(view, frontList, 0);
        UiRenderer.DrawFocusRing();
    }

    /// <summary>A see-through cover over the whole canvas (a panel's dimming) darkens the letterbox margins as well.</summary>
    private static void DimMargins(Rect view, List<UiGraphic> list, int from)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        for (var i = Math.Max(0, from); i < list.Count; i++)
        {
            var g = list[i];
            if (g is not UiImage { Sprite: null, Picture: null, Shape: ImageShape.Rectangle, GradientBottom: null } image || image.FillAmount < 1) continue;
            var alpha = image.EffectiveAlpha * image.Color.A;
            if (alpha <= 0.003f || alpha >= 0.99f || image.Rect.Rotation != 0) continue;
            var r = image.Rect.ScreenRect;
            if (r.X > 1 || r.Y > 1 || r.XMax < Canvas.ReferenceWidth - 1 || r.YMax < Canvas.ReferenceHeight - 1) continue;
            var c = image.Color.WithAlpha(alpha).Rl();
            if (view.Y > 0.5f) Raylib.DrawRectangleRec(new Rectangle(0, 0, w, view.Y), c);
            if (view.YMax < h - 0.5f) Raylib.DrawRectangleRec(new Rectangle(0, view.YMax, w, h - view.YMax), c);
            if (view.X > 0.5f) Raylib.DrawRectangleRec(new Rectangle(0, view.Y, view.X, view.Height), c);
            if (view.XMax < w - 0.5f) Raylib.DrawRectangleRec(new Rectangle(view.XMax, view.Y, w - view.XMax, view.Height), c);
        }
    }

    // a panel smaller than this share of the canvas is not worth marking
    private const float SmallestHidden = 0.04f;
    private readonly List<Rectangle> _hidden = new();
    private readonly List<int> _hiddenAt = new();

    /// <summary>
    /// The window rectangles that opaque pictures of the interface will cover (a rounded one
    /// within its corners): the world under them need not be shaded.
    /// </summary>
    private List<Rectangle> Hidden(List<UiGraphic> front)
    {
        _hidden.Clear();
        _hiddenAt.Clear();
        _covering.Clear();
        var v = UiSystem.Viewport;
        var scale = UiSystem.CanvasScale;
        for (var i = 0; i < front.Count; i++)
        {
            if (front[i] is not UiImage { Sprite: null, Picture: null, ClipRect: null } image || image.Shape is not (ImageShape.Rectangle or ImageShape.Rounded)) continue;
            if (image.EffectiveAlpha < 0.99f || image.Color.A < 0.99f || (image.GradientBottom is { } gb && gb.A < 0.99f) || image.FillAmount < 1) continue;
            var r = image.Rect.ScreenRect;
            if (image.Rect.Rotation != 0 || r.Width * r.Height < SmallestHidden * Canvas.ReferenceWidth * Canvas.ReferenceHeight) continue;
            if (UnderPressedButton(image.Node)) continue;
            var inset = image.Shape == ImageShape.Rounded ? MathF.Min(image.CornerRadius, MathF.Min(r.Width, r.Height) / 2) : 0;
            // whole pixels inside the picture's edge, which may blend with what lies under it
            var x0 = MathF.Ceiling(v.X + (r.X + inset) * scale + 1);
            var y0 = MathF.Ceiling(v.Y + (r.Y + inset) * scale + 1);
            var x1 = MathF.Floor(v.X + (r.XMax - inset) * scale - 1);
            var y1 = MathF.Floor(v.Y + (r.YMax - inset) * scale - 1);
            if (x1 <= x0 || y1 <= y0) continue;
            _hidden.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
            _hiddenAt.Add(i);
            if (FullyOpaque(image)) AddCovering(image, r, v, scale);
        }
        return _hidden;
    }

    // window rectangles that fully opaque pictures paint over: whatever the world draws there is replaced exactly
    private readonly List<Rectangle> _covering = new();

    private static bool FullyOpaque(UiImage image)
    {
        const float full = 254.5f / 255; // what reaches the window as alpha 255
        return image.EffectiveAlpha * image.Color.A >= full && (image.GradientBottom is not { } gb || image.EffectiveAlpha * gb.A >= full);
    }

    /// <summary>A rounded picture covers a cross: its straight middle across the full width, and down the full height.</summary>
    private void AddCovering(UiImage image, Rect r, Rect v, float scale)
    {
        var inset = image.Shape == ImageShape.Rounded ? MathF.Min(image.CornerRadius, MathF.Min(r.Width, r.Height) / 2) : 0;
        Add(r.X, r.Y + inset, r.XMax, r.YMax - inset);
        if (inset > 0) Add(r.X + inset, r.Y, r.XMax - inset, r.YMax);

        void Add(float left, float top, float right, float bottom)
        {
            // whole pixels a pixel inside the edge, which may blend with what lies under it
            var x0 = MathF.Ceiling(v.X + left * scale + 1);
            var y0 = MathF.Ceiling(v.Y + top * scale + 1);
            var x1 = MathF.Floor(v.X + right * scale - 1);
            var y1 = MathF.Floor(v.Y + bottom * scale - 1);
            if (x1 > x0 && y1 > y0) _covering.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
        }
    }

    /// <summary>The index of the top-most opaque flat picture that covers the whole canvas, or −1: nothing under it is seen.</summary>
    private static int Cover(List<UiGraphic> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not UiImage { Sprite: null, Picture: null, Shape: ImageShape.Rectangle, ClipRect: null } image || image.EffectiveAlpha < 0.99f) continue;
            if (image.Color.A < 0.99f || (image.GradientBottom is { } gb && gb.A < 0.99f) || image.FillAmount < 1) continue;
            var r = image.Rect.ScreenRect;
            if (r.X <= 1 && r.Y <= 1 && r.XMax >= Canvas.ReferenceWidth - 1 && r.YMax >= Canvas.ReferenceHeight - 1 && image.Rect.Rotation == 0
                && !UnderPressedButton(image.Node))
                return i;
        }
        return -1;
    }

    // a pressed button shrinks what it holds, which then no longer covers the canvas
    private static bool UnderPressedButton(Node node)
    {
        for (var p = node; p != null; p = p.Parent)
            if (p.GetComponent<UiButton>() is { IsPressed: true }) return true;
        return false;
    }

    /// <summary>
    /// Carries a canvas-covering picture on into the letterbox margins: beside the canvas its
    /// gradient runs on row for row, above and below it its end colours.
    /// </summary>
    private static void DrawMargins(Rect view, UiImage backdrop)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (view.X <= 0.5f && view.Y <= 0.5f && view.XMax >= w - 0.5f && view.YMax >= h - 0.5f) return;
        var top = backdrop.Color.Rl();
        var bottom = (backdrop.GradientBottom ?? backdrop.Color).Rl();
        // the margins reach a pixel into the canvas, which the picture then covers: no seam at a fractional edge
        const int overlap = 1;
        if (view.Y > 0.5f) Raylib.DrawRectangleRec(new Rectangle(0, 0, w, view.Y + overlap), top);
        if (view.YMax < h - 0.5f) Raylib.DrawRectangleRec(new Rectangle(0, view.YMax - overlap, w, h - view.YMax + overlap), bottom);
        if (view.X > 0.5f)
        {
            Raylib.DrawRectangleGradientV(0, (int)view.Y, (int)MathF.Floor(view.X) + overlap, (int)MathF.Ceiling(view.Height), top, bottom);
            var right = (int)MathF.Ceiling(view.XMax) - overlap;
            Raylib.DrawRectangleGradientV(right, (int)view.Y, w - right, (int)MathF.Ceiling(view.Height), top, bottom);
        }
    }

    public void Dispose()
    {
        _world.Dispose();
        _ui.Dispose();
        _textures.Dispose();
    }
}
