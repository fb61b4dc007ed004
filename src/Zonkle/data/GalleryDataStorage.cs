using Zonkle.Platform;

namespace Zonkle;

/// <summary>The gallery's list of won boss figures (kept in the gallery file) and its per-weapon upgrade flags.</summary>
public static class GalleryDataStorage
{
    private const string WeaponUpgradePrefix = "zonkle.gallery.weaponUpgrade_";

    /// <summary>Upgrade flags are indexed by weapon number, so a reset clears one per weapon.</summary>
    public static readonly int weaponCount = 25;

    /// <summary>The list last loaded; empty until the first successful load.</summary>
    public static List<GalleryItem> galleryItems = new();

    public static string FilePath => DataFolder.Path + "/gallery.dat";

    /// <summary>Writes the gallery file (atomically: a crash leaves the old or the new list).</summary>
    public static void Save(List<GalleryItem> galleryItems)
    {
        // the reader's limit is the writer's: a longer list is written up to it, never in a form read as damaged
        if (galleryItems.Count > GalleryFile.MaxItems)
        {
            Log.Warning("The gallery list holds " + galleryItems.Count + " figures, over the limit of " + GalleryFile.MaxItems + "; the first " + GalleryFile.MaxItems + " are saved");
            galleryItems = galleryItems.GetRange(0, GalleryFile.MaxItems);
        }
        DataFile.Write(FilePath, "gallery file", GalleryFile.Encode(galleryItems));
    }

    /// <summary>
    /// The stored list, or null when there is none to use: no file, or one that cannot be read (kept
    /// aside with a warning). The caller then rebuilds the list from the boss count. A list that was
    /// read is a <see cref="GalleryList"/>, which carries the stored modification counter on.
    /// </summary>
    public static List<GalleryItem>? Load()
    {
        var path = FilePath;
        if (FileKinds.Of(path) == FileKind.Missing)
        {
            Log.Info("Load failed. file not exits");
            return null;
        }
        switch (DataFile.TryRead(path, "gallery file", GalleryFile.Decode, out var list))
        {
            case DataFileOutcome.Read:
                galleryItems = list!;
                return list;
            case DataFileOutcome.Missing:
                Log.Info("Load failed. file not exits");
                return null;
            case DataFileOutcome.Empty:
                // An empty file holds no list: keep it aside like any other unreadable one.
                var kept = DamagedFile.MoveAside(path);
                Log.Warning("The gallery file is empty; " + DamagedFile.Outcome(kept) + "; the gallery rebuilds its list");
                return null;
            default:
                return null;
        }
    }

    /// <summary>Removes the gallery file and the upgrade flags.</summary>
    public static void EraseData()
    {
        var path = FilePath;
        Log.Info("Deleting gallery data: " + path);
        DataFile.ForgetSessionCopy(path);
        try
        {
            if (DataFolder.ReadOnlyReason == null) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot delete the gallery file " + path + ": " + e.Message);
        }
        for (var i = 0; i < weaponCount; i++)
            Prefs.DeleteKey(WeaponUpgradePrefix + DataStorage.Index(i));
    }

    public static void SetWeaponUpgrade(int index, bool status) => DataStorage.SetFlag(WeaponUpgradePrefix + DataStorage.Index(index), status);

    public static bool GetWeaponUpgrade(int index) => DataStorage.GetFlag(WeaponUpgradePrefix + DataStorage.Index(index), 0);
}
