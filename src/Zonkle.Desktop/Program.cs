/*
 * Turns the command line into a data folder and a running host, whose result becomes the exit
 * code; bad options or an unusable folder end with 2.
 */
using Zonkle.Desktop;
using Zonkle.Platform;

var options = CommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("zonkle: " + error);
    Console.Error.WriteLine("Try --help for the list of options.");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

// A relative folder is resolved against the current directory here, so later code and the error
// message get an absolute path.
var dataDir = Path.GetFullPath(options.DataDir ?? DataFolder.DefaultPath());
try
{
    // Succeeds quietly when the folder already exists.
    Directory.CreateDirectory(dataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
{
    Console.Error.WriteLine("zonkle: cannot use data folder '" + dataDir + "': " + e.Message);
    return 2;
}

return new DesktopHost(options, dataDir).Run();
