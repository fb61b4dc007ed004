namespace Zonkle;

/// <summary>One won boss figure of the gallery. The field order is the gallery file's member order.</summary>
[Serializable]
public class GalleryItem
{
    private bool _isFixed;
    private bool _isDecorated;
    private bool _decoratedOnce;

    /// <summary>A figure with the given repair state, neither magnified now nor ever.</summary>
    public GalleryItem(bool isFixed)
    {
        _isFixed = isFixed;
    }

    internal GalleryItem(bool isFixed, bool isDecorated, bool decoratedOnce)
    {
        _isFixed = isFixed;
        _isDecorated = isDecorated;
        _decoratedOnce = decoratedOnce;
    }

    public bool IsFixed => _isFixed;
    public bool IsDecorated => _isDecorated;
    public bool DecoratedOnce => _decoratedOnce;

    /// <summary>Repairs the figure; a repaired figure no longer wears the magnify material.</summary>
    public void Fix()
    {
        _isFixed = true;
        _isDecorated = false;
    }

    public void Decorate()
    {
        _isDecorated = true;
        _decoratedOnce = true;
    }
}
