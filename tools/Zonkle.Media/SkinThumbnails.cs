namespace Zonkle.Media;

internal static class SkinThumbnails
{
    public static void WriteAll(string assets) => throw new NotImplementedException();
}
