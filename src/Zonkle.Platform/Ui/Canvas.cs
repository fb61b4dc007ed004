namespace Zonkle.Platform;

/// <summary>Root of a UI tree, laid out on a portrait reference canvas scaled to fit the window.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Canvases with a higher order draw on top and take presses first.</summary>
    public int SortOrder { get; set; }

    /// <summary>A canvas with a negative order is a backdrop: drawn before the 3D world.</summary>
    public bool BehindWorld => SortOrder < 0;
}
