/*
 * Turns the argument list into an immutable options record or a single error message. Parse walks
 * the arguments once from left to right, swaps its record for a changed copy at each option it
 * accepts, and returns at the first problem, so the caller gets options or an error but not both.
 * Option values come from a local function that can move the loop index past the argument it
 * takes. The default that depends on two options is settled after the loop.
 */
using System.Globalization;

namespace Tintvale.Desktop;

/// <summary>The command line of the executable.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Used when --screenshot comes without --frames. The usage text repeats the number by hand.
    /// </summary>
    public const int DefaultScreenshotFrames = 30;
    /// <summary>
    /// Both bounds are inclusive and hold for width and height alike; the error message for a bad
    /// size reads them from here.
    /// </summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Null when not given. Parse rejects a blank value but does not check that the folder exists.
    /// </summary>
    public string? DataDir { get; init; }

    public bool Dev { get; init; }

    /// <summary>
    /// The default size is also written out in the usage text, so change them together.
    /// </summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>--window was given: that size, not the one remembered from the last run.</summary>
    public bool WindowGiven { get; init; }

    /// <summary>
    /// When set without --frames, Parse also fills in the frame count.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before exiting; 0 = until the window is closed.</summary>
    public int Frames { get; init; }

    public bool Help { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>A stand-in for the game scene (see <c>GameBuild.StandInScenes</c>), or null for the game.</summary>
    public string? Scene { get; init; }

    /// <summary>The solver plays, level after level.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The language for this run only (<c>--lang</c>), or null for the stored choice or the system's.</summary>
    public Engine.Localizations.SystemLanguage? Language { get; init; }
    /// <summary>Colour symbols on or off for this run (the stored setting is left alone); null: as stored.</summary>
    public bool? Symbols { get; init; }

    /// <summary>
    /// Plain text without interpolation: defaults, scene names and language codes here are copies,
    /// to be kept in step with the constants and with the cases in Parse.
    /// </summary>
    public const string Usage = """
        Usage: tintvale [options]

          --data-dir DIR     folder for preferences and the log
                             (default: $XDG_DATA_HOME/tintvale, else ~/.local/share/tintvale;
                             %APPDATA%\Tint Vale on Windows; ~/Library/Application Support/Tint Vale on macOS)
          --dev              development logging (every message, also on standard error)
          --window WxH       window size in pixels, instead of the size and place remembered from the last run
                             (default 540x960); the window can be resized down to 360x640 (640x360 when wide)
          --screenshot FILE  render frames, write the last one to FILE as a PNG, then exit
          --frames N         number of frames to render before exiting (default 30 with --screenshot)
          --scene NAME       show a stand-in scene instead of the game: title (a fixed picture for checking
                             the window, its drawing and input)
          --autoplay         the solver plays level after level (a demo and a smoke test)
          --lang CODE        play in this language for this run, not stored: en, de, fr, es, pt (Brazilian),
                             it, nl, pl, tr, ru (default: the language picked in the settings, else the system's)
          --symbols on|off   colour symbols on the water for this run (the setting is kept)
          --version          print the version
          --help             show this help

        Keys in the game:
          1 .. 9, 0          pick bottle 1 to 10 (with Shift: 11 to 20); each bottle then shows its key
          Ctrl+Z             undo
          E                  extra bottle
          R                  restart the level
          S                  settings
          P                  shop
          Escape             close the dialog on top, or open settings
          - and +, [ and ]   volume down and up
          F11, Alt+Enter     fullscreen on and off
        The mouse: click a bottle and then another, or drag one onto another, to pour.

        Exit codes: 0 done, 1 the game could not run, 2 a bad command line.
        """;

    /// <summary>Parses <paramref name="args"/>; a bad command line gives an error message instead of options.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        // Holds option names after any "=value" is cut off, so "--window=800x600 --window 540x960"
        // counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var framesGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            // Only the first "=" splits, so "--data-dir=a=b" gives the value "a=b". The name needs
            // at least one character after the dashes: "--=x" stays whole and ends as an unknown
            // option. "--window=" gives an empty value, not a missing one.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (!seen.Add(arg))
            {
                return (null, $"Option {arg} is given more than once.");
            }
            // Takes the inline value, else the next argument, and then advances i so the loop does
            // not read that argument as an option. Call it at most once per option, as a second
            // call could consume another argument. A following argument that starts with "--" is
            // left alone, so "--data-dir --dev" reports a missing folder; such a value has to be
            // given with "=".
            string? Value()
            {
                if (inlineValue is not null)
                {
                    return inlineValue;
                }
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }
                return null;
            }
            bool IsFlag() => inlineValue is null;
            switch (arg)
            {
                // Returns at once, so later arguments go unchecked, while a mistake before it is
                // still reported.
                case "--help" or "-h" when IsFlag():
                    return (options with { Help = true }, null);
                case "--version" when IsFlag():
                    return (options with { ShowVersion = true }, null);
                case "--dev" when IsFlag():
                    options = options with { Dev = true };
                    break;
                case "--autoplay" when IsFlag():
                    options = options with { Autoplay = true };
                    break;
                // Reached only when a guard above failed, as with "--dev=1", so it must stay below
                // the guarded cases.
                case "--help" or "-h" or "--version" or "--dev" or "--autoplay":
                    return (null, $"Option {arg} takes no value.");
                case "--data-dir":
                {
                    var value = Value();
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        return (null, "Option --data-dir needs a folder: --data-dir DIR.");
                    }
                    options = options with { DataDir = value };
                    break;
                }
                case "--window":
                {
                    var value = Value();
                    // Only a missing value stops here; the empty one from "--window=" fails in
                    // TryParseSize and gets the other message.
                    if (value is null)
                    {
                        return (null, "Option --window needs a size: --window WxH, for example --window 540x960.");
                    }
                    if (!TryParseSize(value, out var w, out var h))
                    {
                        return (null, $"Window size \"{value}\" is not WxH with whole numbers from {MinWindowSide} to {MaxWindowSide}, for example 540x960.");
                    }
                    // WindowGiven is set even when the size equals the default, since the values
                    // alone could not show that the option was used.
                    options = options with { WindowWidth = w, WindowHeight = h, WindowGiven = true };
                    break;
                }
                case "--screenshot":
                {
                    var value = Value();
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        return (null, "Option --screenshot needs a file: --screenshot FILE.");
                    }
                    options = options with { ScreenshotPath = value };
                    break;
                }
                case "--scene":
                {
                    var value = Value();
                    if (value is null || !Game.App.GameBuild.StandInScenes.ContainsKey(value))
                    {
                        return (null, $"Option --scene needs one of: {string.Join(", ", Game.App.GameBuild.StandInScenes.Keys)}.");
                    }
                    options = options with { Scene = value };
                    break;
                }
                case "--lang":
                {
                    var value = Value();
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        return (null, "Option --lang needs a language code: --lang CODE, for example --lang de.");
                    }
                    var language = Engine.Localizations.SystemLanguages.FromLocaleName(value);
                    if (language == Engine.Localizations.SystemLanguage.Unknown)
                    {
                        return (null, $"Language \"{value}\" is not a language code such as en, de, fr, es, pt, it, nl, pl, tr or ru.");
                    }
                    options = options with { Language = language };
                    break;
                }
                case "--symbols":
                {
                    var value = Value();
                    // The match is exact and in lower case: a missing value and "On" both become
                    // null and are refused below.
                    bool? symbols = value switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => null,
                    };
                    if (symbols is null)
                    {
                        return (null, "Option --symbols needs on or off: --symbols on.");
                    }
                    options = options with { Symbols = symbols };
                    break;
                }
                case "--frames":
                {
                    var value = Value();
                    if (value is null)
                    {
                        return (null, "Option --frames needs a number: --frames N.");
                    }
                    // NumberStyles.None accepts digits only, so "+5", "-5" and " 5" fail, as does
                    // a number too large for an int. Zero parses but is refused, because Frames
                    // uses 0 for no limit.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        return (null, $"Frame count \"{value}\" is not a whole number of at least 1.");
                    }
                    options = options with { Frames = n };
                    framesGiven = true;
                    break;
                }
                default:
                    return (null, arg.StartsWith('-') ? $"Unknown option {arg}." : $"Unexpected argument \"{arg}\".");
            }
        }
        // Done after the loop so that the order of the options does not matter: "--frames 5
        // --screenshot a.png" keeps 5 either way round.
        if (options.ScreenshotPath is not null && !framesGiven)
        {
            options = options with { Frames = DefaultScreenshotFrames };
        }
        return (options, null);
    }

    /// <summary>
    /// Accepts exactly two numbers around one "x" or "X": "540x960" passes, while "540x" and
    /// "1x2x3" fail. On false the out values may be partly filled ("540x10" leaves 540 and 10), so
    /// use them only on true.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
