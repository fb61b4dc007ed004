/*
 * Holds the text, font and styling of a label, and turns RaycastTarget off on construction so
 * presses reach the graphic beneath it.
 */
namespace Zonkle.Platform;

public enum TextAlign { Left, Center, Right }

public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Asset path of the TTF font.</summary>
    public string Font { get; set; } = DefaultFont;

    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 3;
    public bool Shadow { get; set; }

    /// <summary>
    /// Copied into Font on construction, so a change affects only labels made later.
    /// </summary>
    public static string DefaultFont { get; set; } = "fonts/Lato-Black.ttf";
}
