/*
 * Turns the command line into one immutable set of options, or into a message saying what was
 * wrong. Parse walks the arguments once and replaces the record with a changed copy for each
 * option, so the last use of an option wins, while --set pairs add up. The small helpers check one
 * value each and throw FormatException, which Parse catches in a single place and turns into a
 * null result with the error text. Nothing is opened or written here; only the screenshot's folder
 * is looked up on disk.
 */
using System.Globalization;

namespace Vorda.App;

/// <summary>The command line of the program.</summary>
public sealed record AppOptions
{
    /// <summary>
    /// Keep this in step with the switch in Parse and with the defaults of the properties below,
    /// since nothing ties them together. The indentation of the closing quotes is removed from each
    /// line.
    /// </summary>
    public const string Usage = """
        Usage: vorda-ar [options]

          --data-dir DIR         where settings, logs and analytics live (default:
                                 $XDG_DATA_HOME/vorda-ar, else ~/.local/share/vorda-ar;
                                 on Windows %LOCALAPPDATA%\VordaAR)
          --window WIDTHxHEIGHT  window size in pixels (default: the last run's, else 540x960)
          --fullscreen           start in full screen (F11 switches at any time)
          --fps N                frame rate cap, 0 for none (default: 60)
          --quit-after SECONDS   quit through the normal quit path after this many seconds
          --screenshot PATH      write the last frame to PATH as PNG just before quitting
          --set KEY=VALUE        override an app setting of content/appsettings.json
          --scene NAME           open this scene instead of the boot scene (for developers)
          --print-cards FILE.pdf write the owned cards to FILE.pdf at card size, nine to a
                                 page with cut marks, and exit (the paper follows the locale)
          --paper a4|letter      the paper of --print-cards
          --verbose              show the log's info lines on the console too (the console
                                 otherwise shows warnings, errors and the data folder)
          --version              print the version and exit
          --help                 show this text
        """;

    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? DataDir { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Whether --window was given; otherwise the size kept from the last run applies.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public int Fps { get; init; } = 60;
    /// <summary>
    /// Null means that no time was given; 0 is a valid value and differs from null.
    /// </summary>
    public double? QuitAfter { get; init; }
    public string? Screenshot { get; init; }
    public string? Scene { get; init; }
    public string? PrintCards { get; init; }
    /// <summary>
    /// Null when --paper was not given, so that a reader can tell this from a choice of A4.
    /// </summary>
    public Vorda.Platform.Printing.Paper? Paper { get; init; }
    public bool Verbose { get; init; }
    /// <summary>
    /// In the order given, with repeated keys kept as separate pairs.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>> Overrides { get; init; } = [];

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new AppOptions();
        var overrides = new List<KeyValuePair<string, string>>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? value = null;
            // Only the first equals sign separates name and value: --set=a=b becomes the option
            // --set with the value a=b, which its own case then splits again.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 && arg != "--set")
            {
                value = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Gives the value after the equals sign if there was one, even an empty one, else the
            // following argument. In that case it moves the loop's own index, so that the value is
            // not read as an option next. Call it once per option.
            string Next()
            {
                if (value is not null) return value;
                if (i + 1 >= args.Count) throw new FormatException($"{arg} needs a value.");
                return args[++i];
            }
            try
            {
                switch (arg)
                {
                    // Does not end the parse: a mistake in a later argument still gives an error
                    // instead of the help.
                    case "--help" or "-h": o = o with { Help = true }; break;
                    case "--version": o = o with { Version = true }; break;
                    case "--data-dir": o = o with { DataDir = NonEmpty(arg, Next()) }; break;
                    case "--window":
                        var (w, h) = Size(Next());
                        // SizeGiven is set even when the size equals the default, because the
                        // numbers alone could not show that it was asked for.
                        o = o with { Width = w, Height = h, SizeGiven = true };
                        break;
                    case "--fullscreen": o = o with { Fullscreen = true }; break;
                    case "--verbose": o = o with { Verbose = true }; break;
                    case "--fps": o = o with { Fps = Int(arg, Next(), 0, 1000) }; break;
                    case "--quit-after": o = o with { QuitAfter = Seconds(arg, Next()) }; break;
                    // The empty check has to come first: GetFullPath throws ArgumentException on
                    // an empty path, which the catch below does not handle.
                    case "--screenshot": o = o with { Screenshot = InExistingFolder(arg, NonEmpty(arg, Next())) }; break;
                    case "--scene": o = o with { Scene = NonEmpty(arg, Next()) }; break;
                    case "--print-cards": o = o with { PrintCards = NonEmpty(arg, Next()) }; break;
                    case "--paper":
                        // Compared in upper case, so A4 and a4 are alike, while the message quotes
                        // the text as typed.
                        var paper = Next();
                        o = o with
                        {
                            Paper = paper.ToUpperInvariant() switch
                            {
                                "A4" => Vorda.Platform.Printing.Paper.A4,
                                "LETTER" => Vorda.Platform.Printing.Paper.Letter,
                                _ => throw new FormatException($"--paper takes a4 or letter, not '{paper}'."),
                            },
                        };
                        break;
                    case "--set":
                        var pair = Next();
                        var split = pair.IndexOf('=', StringComparison.Ordinal);
                        // -1 means no equals sign and 0 an empty key; both are refused. An empty
                        // value after the sign is accepted.
                        if (split <= 0) throw new FormatException($"--set takes KEY=VALUE, not '{pair}'.");
                        overrides.Add(new(pair[..split], pair[(split + 1)..]));
                        break;
                    // Quotes args[i] and not arg, which may have lost its value above. The index
                    // still points at this argument, since Next was not called.
                    default: throw new FormatException($"Unknown argument '{args[i]}'.");
                }
            }
            catch (FormatException e)
            {
                // The first mistake ends the parse, and the options read so far are dropped.
                error = e.Message;
                return null;
            }
        }
        return o with { Overrides = overrides };
    }

    /// <summary>A file to write, whose folder must exist already: a mistyped path must not make folders (as root, anywhere).</summary>
    private static string InExistingFolder(string arg, string path)
    {
        // A bare file name resolves to the current directory. The folder is null when the path is
        // a root, which passes. The path is returned as typed, not in its full form.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        return folder is null || Directory.Exists(folder) ? path : throw new FormatException($"{arg} {path}: the folder {folder} does not exist.");
    }

    private static string NonEmpty(string arg, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException($"{arg} needs a value.") : value;

    /// <summary>
    /// Both limits are allowed. Text too large for an int fails in TryParse and gets the same
    /// message as a number out of range.
    /// </summary>
    private static int Int(string arg, string text, int min, int max) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw new FormatException($"{arg} takes a whole number from {min} to {max}, not '{text}'.");

    /// <summary>
    /// The invariant culture makes the point the decimal sign on every system: 1.5 and 1e2 are
    /// read, 1,5 is not. NaN fails the comparison with 0, and infinity fails IsFinite.
    /// </summary>
    private static double Seconds(string arg, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && double.IsFinite(v)
            ? v
            : throw new FormatException($"{arg} takes a number of seconds, not '{text}'.");

    private static (int, int) Size(string text)
    {
        // Lower case lets 800X600 through as well. Exactly two parts are required, so 800x600x2 is
        // refused, and each side must lie within 240 to 16384, both included.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w is >= 240 and <= 16384 && h is >= 240 and <= 16384)
            return (w, h);
        throw new FormatException($"--window takes WIDTHxHEIGHT between 240 and 16384, such as 540x960, not '{text}'.");
    }
}
