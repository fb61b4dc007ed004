namespace Zonkle.Platform;

public sealed class UiImage : UiGraphic
{
    /// <summary>Asset path of a picture (PNG), or null for a plain colour.</summary>
    public string? Sprite { get; set; }

    /// <summary>A picture made at run time (shown instead of <see cref="Sprite"/> when set).</summary>
    public Texture? Picture { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in canvas units (Rounded shape).</summary>
    public float CornerRadius { get; set; } = 24;

    /// <summary>When set, the colour blends to this one from top to bottom.</summary>
    public Color? GradientBottom { get; set; }

    /// <summary>Horizontal fill from the left, 0 to 1.</summary>
    public float FillAmount { get; set; } = 1f;

    public bool PreserveAspect { get; set; } = true;

    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 4;

    /// <summary>A soft drop shadow under the shape.</summary>
    public bool Shadow { get; set; }
}
