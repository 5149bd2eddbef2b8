/*
 * Turns the argument list into one options object, or an error message, in a single pass from left
 * to right. Downloads and Imports then translate the command into steps, both being true for
 * "all". Optional values stay null when not given, which lets the caller fall back to its
 * settings.
 */
namespace Vorda.CatalogueImport;

/// <summary>The tool's command line: one command, then options each with one value.</summary>
internal sealed class ToolOptions
{
    public const string Usage = """
        Usage: Vorda.CatalogueImport <command> [options]

        Commands:
          download   fetch both sheets into <content>/sheets
          import     read the sheets in <content>/sheets and write <content>/catalogue/*.json
          all        download, then import

        Options:
          --content <folder>         the content folder (default: ./content)
          --host <address>           the sheets' host (setting catalogue.sheetHost)
          --monsters-sheet <id>      document id of the monster sheet (setting catalogue.montersSheetId)
          --themes-sheet <id>        document id of the theme sheet (setting catalogue.themeSheetId)
          --monsters-url <address>   full export address of the monster sheet (instead of host and id)
          --themes-url <address>     full export address of the theme sheet (instead of host and id)
          --help                     show this text

        Exit codes: 0 success, 1 a step failed, 2 a usage or content folder problem.
        """;

    /// <summary>
    /// Empty means that no command has been seen yet; Parse relies on this to detect both a second
    /// command and a missing one.
    /// </summary>
    public string Command { get; private set; } = "";
    public string ContentFolder { get; private set; } = "content";
    public string? Host { get; private set; }
    public string? MontersSheet { get; private set; }
    public string? ThemeSheet { get; private set; }
    public string? MontersUrl { get; private set; }
    public string? ThemeUrl { get; private set; }
    public bool Help { get; private set; }

    public bool Downloads => Command is "download" or "all";
    public bool Imports => Command is "import" or "all";

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static ToolOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var options = new ToolOptions();
        // For "import --content data", index 0 sets the command, index 1 is the option and takes
        // index 2 as its value, and the loop ends at 3. A command may also follow the options.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Parsing goes on after a help flag, so "--help bogus" still ends in an unknown
            // command error. The short form has to be caught here, since a single dash would
            // otherwise be read as a command.
            if (arg is "--help" or "-h")
            {
                options.Help = true;
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (options.Command.Length > 0)
                {
                    error = $"Unexpected argument '{arg}'.";
                    return null;
                }
                if (arg is not ("download" or "import" or "all"))
                {
                    error = $"Unknown command '{arg}'.";
                    return null;
                }
                options.Command = arg;
                continue;
            }
            // A following word that starts with two dashes is not taken as a value, so "--host
            // --help" reports a missing value. This check precedes the switch, so an unknown
            // option in last place gets the same message.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"Option {arg} needs a value.";
                return null;
            }
            // Advancing the index keeps the value from being read again as a command. When an
            // option is repeated, the last value wins.
            var value = args[++i];
            switch (arg)
            {
                case "--content": options.ContentFolder = value; break;
                case "--host": options.Host = value; break;
                case "--monsters-sheet": options.MontersSheet = value; break;
                case "--themes-sheet": options.ThemeSheet = value; break;
                case "--monsters-url": options.MontersUrl = value; break;
                case "--themes-url": options.ThemeUrl = value; break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        // Help is the one request that is valid without a command.
        if (!options.Help && options.Command.Length == 0)
        {
            error = "No command given.";
            return null;
        }
        return options;
    }
}
