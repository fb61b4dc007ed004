/*
 * Runs one media job chosen by the first argument and hands it to the class that writes or
 * measures those assets. The repository root is found first, so the asset folders do not depend on
 * which subfolder the tool was started in. A finished job returns 0, while a missing or unknown
 * command prints the usage to standard error and returns 2.
 */
namespace Zonkle.Media;

internal static class Program
{
    private static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "help";
        // Runs before the command is examined, so even the usage text needs Zonkle.sln in reach;
        // otherwise the exception leaves Main.
        var root = FindRepoRoot();
        var assets = Path.Combine(root, "assets");
        switch (command)
        {
            case "sounds":
                Sounds.WriteAll(Path.Combine(assets, "Sounds"), args.Length > 1 ? args[1] : null);
                return 0;
            case "icons":
                Icons.WriteAll(Path.Combine(assets, "Icons"), args.Length > 1 ? args[1] : null);
                return 0;
            case "weapons":
                WeaponSheet.WriteAll(assets, args.Length > 1 ? args[1] : Path.Combine(assets, "Weapons", "preview.png"));
                return 0;
            case "weapon-load":
                WeaponSheet.MeasureLoad(assets);
                return 0;
            case "skins":
                SkinThumbnails.WriteAll(assets);
                return 0;
            case "cards":
                CardFaces.WriteAll(root, Path.Combine(assets, "Memory"));
                return 0;
            // Without a path the guard fails and the command ends at the usage text, as this job
            // has no default output.
            case "props" when args.Length > 1:
                PropsPreview.Write(args[1]);
                return 0;
            default:
                Console.Error.WriteLine("usage: Zonkle.Media sounds [PICTURE.png]");
                Console.Error.WriteLine("       Zonkle.Media icons [CONTACT-SHEET.png]");
                Console.Error.WriteLine("       Zonkle.Media props PREVIEW.png");
                Console.Error.WriteLine("       Zonkle.Media weapons [PREVIEW.png]");
                Console.Error.WriteLine("       Zonkle.Media skins");
                Console.Error.WriteLine("       Zonkle.Media weapon-load");
                Console.Error.WriteLine("       Zonkle.Media cards");
                return 2;
        }
    }

    /// <summary>The checkout's top folder: the first one above the working folder that holds Zonkle.sln.</summary>
    private static string FindRepoRoot()
    {
        // The working folder itself is tried first; Parent is null at the top of the drive, which
        // ends the search.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zonkle.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Zonkle.sln above the working folder");
    }
}
