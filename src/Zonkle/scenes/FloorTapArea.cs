using Zonkle.Platform;

namespace Zonkle;

/// <summary>The tap volume of one floor of one row.</summary>
public sealed class FloorTapArea : Component
{
    public int row;
    public int floor;
}
