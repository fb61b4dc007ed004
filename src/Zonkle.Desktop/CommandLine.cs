/*
 * Turns the argument list into a DesktopOptions, or into a message saying why it cannot. Parse
 * walks the list once from left to right; each option sets its property, and one that takes a
 * value pulls the next argument through a local function that moves the loop on. Number and size
 * helpers report bad text by throwing FormatException, which Parse catches, so parsing ends at the
 * first bad argument. Rules that join several options are checked after the loop, so their order
 * on the command line does not matter.
 */
using System.Globalization;
using Zonkle.Platform;

namespace Zonkle.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class DesktopOptions
{
    public string? DataDir { get; set; }
    public bool Fresh { get; set; }
    public DevicePlatform Device { get; set; } = DevicePlatform.Desktop;
    /// <summary>
    /// Null when no seed was given; 0 and negative numbers are valid seeds, so none of them can
    /// stand for "absent".
    /// </summary>
    public int? Seed { get; set; }
    public string? RemoteConfig { get; set; }
    /// <summary>
    /// 0 means the option was not given, since Parse accepts only 1 or more; the contrast report
    /// check relies on that.
    /// </summary>
    public int Frames { get; set; }
    public string? Screenshot { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>A size on the command line wins over the remembered and the fitted one.</summary>
    public bool SizeGiven { get; set; }
    public bool Autoplay { get; set; }
    public bool DeveloperKeys { get; set; }
    public bool Help { get; set; }
    public bool NoMultisampling { get; set; }
    public int BenchFrames { get; set; }
    public string? Open { get; set; }
    public string? Picture { get; set; }
    public string? ContrastReport { get; set; }
    public int OpenAfterFrames { get; set; }
}

internal static class CommandLine
{
    /// <summary>
    /// Written by hand, not built from the switch in Parse: a new option or a changed default has
    /// to be edited in both places.
    /// </summary>
    public const string Usage = """
        Usage: Zonkle.Desktop [options]

          --data-dir DIR         where progress, settings and the log live
                                 (default: $XDG_DATA_HOME/zonkle, or ~/.local/share/zonkle)
          --fresh                start with all progress wiped
          --device KIND          desktop (default), android or ios: emulate a phone's paths
          --seed N               seed of the game's random source (default: a new one each run)
          --remote-config FILE   tuning values from this JSON file
          --frames N             run N frames, then quit as the quit button does
          --screenshot PATH      write a PNG of the last frame before quitting
          --size WxH             window size in pixels (default: the largest 9:16 window
                                 that fits the screen, up to 540x960 times the desktop's
                                 scale; then the size the window was last left at)
          --autoplay             a bot plays the game
          --dev                  makers' keys on (N next level, R reload, G gallery, A gems, K keys, S skip,
                                 F5-F8 browse puzzles, C colours, W next weapon,
                                 H hold 2-5 s: skip / +50 levels / wipe, F12 wipe)
          --no-msaa              no multisampled edges (much faster with software OpenGL)
          --bench-frames N       run N frames unthrottled and print frame-time figures
          --open NAME            with --dev: open one screen at start: collection, chest, fillbox,
                                 fullbox, bonus, daily, reminders, rate, gallery, achievements,
                                 memory, settings, consent, hit, reward, notification or video
          --picture PATH         make a puzzle of this picture (PNG, JPEG, WebP or SVG)
                                 and play it at once; it is kept in MY PUZZLES
          --contrast-report PATH with --dev: after the last frame, measure every text line against
                                 the pixels behind it (on each backdrop, with each skin while the
                                 board shows) and write the table to PATH
          --open-after N         with --open: open it N frames after the first level starts
          --help                 this text
        """;

    /// <summary>Parses the arguments; on failure returns null and a message for the player.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        // Stays empty on success; callers tell failure by the null result.
        error = "";
        var o = new DesktopOptions();
        // A repeated option simply overwrites its property, so the last one wins.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Shares the loop variable i with the for loop: taking a value advances it, so the
            // value is not read again as an option.
            string Value()
            {
                // A following "--" counts as the next option, so "--data-dir --fresh" is an error.
                // A single dash passes, which lets "--seed -5" through.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException("option " + arg + " needs a value");
                return args[++i];
            }

            // The try sits inside the loop body so that it also covers the exceptions thrown by
            // Value, Integer and Size while an option is handled.
            try
            {
                switch (arg)
                {
                    case "--help" or "-h":
                        // Only sets the flag; parsing goes on, so a bad argument after --help
                        // still ends in an error.
                        o.Help = true;
                        break;
                    case "--data-dir":
                        o.DataDir = Value();
                        if (o.DataDir.Trim().Length == 0) throw new FormatException("--data-dir needs a folder");
                        break;
                    case "--fresh":
                        o.Fresh = true;
                        break;
                    case "--device":
                        o.Device = Value().ToLowerInvariant() switch
                        {
                            "desktop" => DevicePlatform.Desktop,
                            "android" => DevicePlatform.Android,
                            "ios" => DevicePlatform.IOS,
                            var other => throw new FormatException("--device must be desktop, android or ios, not '" + other + "'"),
                        };
                        break;
                    case "--seed":
                        // int.MinValue as the minimum means no lower limit, and Integer then
                        // leaves the limit out of its message.
                        o.Seed = Integer(arg, Value(), int.MinValue);
                        break;
                    case "--remote-config":
                        o.RemoteConfig = Value();
                        // Checked here so that a mistyped path stops the start with a message; a
                        // folder fails too, as File.Exists is true for files only.
                        if (!File.Exists(o.RemoteConfig)) throw new FormatException("remote config file '" + o.RemoteConfig + "' does not exist");
                        break;
                    case "--frames":
                        o.Frames = Integer(arg, Value(), 1);
                        break;
                    case "--bench-frames":
                        o.BenchFrames = Integer(arg, Value(), 1);
                        break;
                    case "--screenshot":
                        o.Screenshot = Value();
                        if (o.Screenshot.Trim().Length == 0) throw new FormatException("--screenshot needs a file name");
                        break;
                    case "--size":
                        (o.Width, o.Height) = Size(Value());
                        // Lets "--size 540x960" be told apart from the same numbers standing as
                        // defaults.
                        o.SizeGiven = true;
                        break;
                    case "--autoplay":
                        o.Autoplay = true;
                        break;
                    case "--dev":
                        o.DeveloperKeys = true;
                        break;
                    case "--open":
                        // Lowercased before the lookup, so "--open Chest" is accepted and the
                        // stored name is in lower case.
                        o.Open = Value().ToLowerInvariant();
                        if (!DevOpen.IsKnown(o.Open)) throw new FormatException("--open must be one of " + DevOpen.NamesText + ", not '" + o.Open + "'");
                        break;
                    case "--picture":
                        // Made absolute against the current folder at parse time, so a later
                        // change of folder does not alter which picture is meant. Whether it
                        // exists is not checked here.
                        o.Picture = Path.GetFullPath(Value());
                        break;
                    case "--contrast-report":
                        o.ContrastReport = Value();
                        if (o.ContrastReport.Trim().Length == 0) throw new FormatException("--contrast-report needs a file name");
                        break;
                    case "--open-after":
                        o.OpenAfterFrames = Integer(arg, Value(), 0);
                        break;
                    case "--no-msaa":
                        o.NoMultisampling = true;
                        break;
                    default:
                        // A leading dash picks the wording: "-x" is an unknown option, "foo" an
                        // unexpected argument.
                        throw new FormatException(arg.StartsWith('-') ? "unknown option " + arg : "unexpected argument '" + arg + "'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        // Has to wait until the loop is done: in "--open chest --dev" the developer flag is still
        // false when --open is read.
        if (o.Open != null && !o.DeveloperKeys)
        {
            error = "--open is a makers' option: add --dev";
            return null;
        }
        if (o.ContrastReport != null && !o.DeveloperKeys)
        {
            error = "--contrast-report is a makers' option: add --dev";
            return null;
        }
        // Without a frame count there is no set last frame to measure.
        if (o.ContrastReport != null && o.Frames == 0)
        {
            error = "--contrast-report measures the last frame: add --frames N";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Parses a whole number of at least min, independent of the system's language. The option name
    /// is passed in only for the message.
    /// </summary>
    private static int Integer(string option, string text, int min)
    {
        // Only a leading sign is allowed: spaces, separators and decimals fail, and so does a
        // number too big for int, such as 3000000000, all with the same message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new FormatException(option + " needs a whole number" + (min > int.MinValue ? " of at least " + min : "") + ", not '" + text + "'");
        return v;
    }

    /// <summary>
    /// Reads "WxH" in either letter case. NumberStyles.None refuses signs and spaces, so "-540x960"
    /// fails, as do "540" and "540x960x2", which do not split into two parts.
    /// </summary>
    private static (int, int) Size(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
            return (w, h);
        throw new FormatException("--size must look like 540x960 (each side 64 to 8192), not '" + text + "'");
    }
}
