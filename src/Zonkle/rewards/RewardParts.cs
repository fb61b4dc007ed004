using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Pictures of prizes: the catalogue's tile pictures, or a drawn tile when one is missing.</summary>
public static class RewardPictures
{
    public static string SkinPath(ThemeNames name) => "Icons/Skins/" + name + ".png";

    public static string WeaponPath(WeaponNames name) => "Icons/Weapons/" + name + ".png";

    /// <summary>Shows the skin's picture on an image; without one, a tile in the skin's colours with its name.</summary>
    public static void ShowSkin(UiImage image, UiText? caption, ThemeNames name) => Show(image, caption, SkinPath(name), Pretty(name.ToString()), TileColor((int)name));

    public static void ShowWeapon(UiImage image, UiText? caption, WeaponNames name) =>
        Show(image, caption, WeaponPath(name), Pretty(name.ToString()), TileColor(40 + (int)name));

    private static void Show(UiImage image, UiText? caption, string path, string label, Color fallback)
    {
        if (AssetPaths.Exists(path))
        {
            image.Sprite = path;
            image.Color = Color.White;
            image.Shape = ImageShape.Rectangle;
            if (caption != null) caption.Text = "";
        }
        else
        {
            image.Sprite = null;
            image.Color = fallback;
            image.Shape = ImageShape.Rounded;
            if (caption != null) caption.Text = label;
        }
        image.Node.SetActive(true);
    }

    /// <summary>"LegendaryBlackWood" as "Legendary Black Wood".</summary>
    public static string Pretty(string name)
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (i > 0 && (char.IsUpper(c) || (char.IsDigit(c) && !char.IsDigit(name[i - 1])))) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static readonly Color[] Tiles =
    {
        Color.Hex("#FF8A5B"), Color.Hex("#6C8CFF"), Color.Hex("#43C59E"), Color.Hex("#F5B83D"), Color.Hex("#C86BFA"),
        Color.Hex("#FF6B9A"), Color.Hex("#3DC7E8"), Color.Hex("#9BD35A"),
    };

    private static Color TileColor(int seed) => Tiles[seed % Tiles.Length];
}

/// <summary>Keeps a UI element over a point of the 3D scene (a box's label, a marker).</summary>
public sealed class WorldLabel : Component
{
    public Node? target;
    public Vector3 offset;
    public Camera? camera;

    protected override void LateUpdate() => Follow();

    protected override void OnEnable() => Follow();

    public void Follow()
    {
        var cam = camera ?? Camera.Main;
        var rect = Node.GetComponent<UiRect>();
        if (target == null || cam == null || rect == null) return;
        var canvas = UiSystem.ScreenToCanvas(cam.WorldToScreenPoint(target.Position + offset));
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = canvas;
    }
}

/// <summary>A reward button that pays once: it goes dead at the first press, before anything else runs.</summary>
public static class RewardButton
{
    public static void Show(UiButton? button)
    {
        if (button == null) return;
        button.Node.SetActive(true);
        button.Interactable = true;
        button.Node.GetComponent<Animator>()?.SetTrigger("show");
    }

    public static void Hide(UiButton? button)
    {
        if (button == null) return;
        button.Interactable = false;
        var a = button.Node.GetComponent<Animator>();
        if (a != null && a.HasTrigger("hide")) a.SetTrigger("hide");
        else button.Node.SetActive(false);
    }

    /// <summary>True when the button may act now (shown and interactable).</summary>
    public static bool Live(UiButton? button) => button == null || (button.Interactable && button.Node.ActiveInHierarchy);
}
