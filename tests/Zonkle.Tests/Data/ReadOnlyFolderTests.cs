using Zonkle.Platform;

namespace Zonkle.Tests.Data;

/// <summary>Progress in a folder that cannot be written: shown, never lost, and the log says what happened.</summary>
[Collection("Statics")]
public sealed class ReadOnlyFolderTests
{
    [SkippableTheory]
    [InlineData("levels")]
    [InlineData("gallery")]
    public void ADamagedFileThatCannotBeMovedIsLeftInPlaceAndTheLogSaysSo(string file)
    {
        using var scope = new DataTestScope();
        var path = file == "levels" ? scope.LevelsPath : scope.GalleryPath;
        byte[] junk = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        File.WriteAllBytes(path, junk);
        using (var ro = ReadOnlyFolder.TryMake(scope.Folder))
        {
            Skip.If(ro == null, ReadOnlyFolder.SkipReason);
            if (file == "levels") Assert.True(DataStorage.LoadPlayedLevels().MatchesCatalogue());
            else Assert.Null(GalleryDataStorage.Load());
        }

        Assert.Equal(junk, File.ReadAllBytes(path));
        var lines = Log.Entries.Select(e => e.Message).ToList();
        Assert.DoesNotContain(lines, l => l.Contains("removed it") || l.Contains("Could not delete"));
        Assert.Contains(lines, l => l.Contains(file + " file") && l.Contains("left in place"));
    }
}
