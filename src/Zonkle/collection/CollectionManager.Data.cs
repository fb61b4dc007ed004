namespace Zonkle;

public partial class CollectionManager
{
    /// <summary>Number of weapon unlock flags that the progress reset erases.</summary>
    public static readonly int weaponsCount = 24;
}
