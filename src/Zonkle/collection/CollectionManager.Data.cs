namespace Zonkle;

public partial class CollectionManager
{
    /// <summary>Number of weapon unlock flags that the progress reset erases: every weapon.</summary>
    public static readonly int weaponsCount = 25;
}
