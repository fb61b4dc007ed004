using Clipper2Lib;
using SkiaSharp;

namespace Zonkle.Content;

/// <summary>One filled shape of a figure in artwork units (y down), in painter's order.</summary>
internal sealed record ArtShape(SKPath Path, SKColor Color, float Opacity, SKPath? Clip);

/// <summary>A figure's artwork: its shapes and its outline (the union of the solid shapes).</summary>
internal sealed class Art
{
    public required string Id { get; init; }
    public required List<ArtShape> Shapes { get; init; }
    /// <summary>Outline in artwork units, y down.</summary>
    public required PathsD Outline { get; init; }
    /// <summary>Solid colour for figures without a picture (letters); null for pictures.</summary>
    public SKColor? FlatColor { get; init; }
}
