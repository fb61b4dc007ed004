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


    private static Color TileColor(int seed) => Palette.PrizeTiles[seed % Palette.PrizeTiles.Length];
}
