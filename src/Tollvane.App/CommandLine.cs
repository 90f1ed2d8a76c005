/*
 * Turns the argument list into an AppOptions, or into one sentence saying what was wrong. TryParse
 * walks the list once, splits off an inline "=value" and switches on the flag; two small helpers
 * decide whether a value is allowed or where it comes from. Each accepted flag replaces the
 * options record with a changed copy, so a repeated flag keeps its last value. Parsing stops at
 * the first error, and rules that involve two flags are checked after the loop. File and folder
 * checks only look at the disk and create nothing.
 */
using System.Globalization;
using Tollvane.Content.Board;

namespace Tollvane.App;

/// <summary>Parses the app's flags. Accepts "--flag value" and "--flag=value".</summary>
public static class CommandLine
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so moving those quotes shifts
    /// the whole help text. It is kept by hand: a new flag or scenario name has to be added here as
    /// well as in the parser. The hidden --restart-of is not listed.
    /// </summary>
    public const string Usage = """
        Usage: Tollvane.App [options]

        Options:
          --data-dir DIR       where saves, logs and the SDK stand-in's data live
                               (default: the per-user data folder, e.g. ~/.local/share/Tollvane)
          --frames N           quit cleanly after N frames (N >= 1)
          --screenshot FILE    write the last drawn frame to FILE as PNG before quitting
          --headless           run the game loop without a window (nothing is drawn)
          --game-center FILE   the game-center file the SDK stand-in keeps accounts and cloud saves in
                               (default: a file in the data folder; several games may share one)
          --game-center-url URL  use a game center service (Tollvane.GameCenter) instead of the file,
                               e.g. http://127.0.0.1:5280; computers that use one service share accounts
          --uncapped           draw as many frames a second as the machine can, focused or not
                               (for measuring what a frame costs)
          --alloc-report       log the bytes each step of a window frame allocates, averaged after start-up
          --scenario NAME      developer aid: write a prepared save into an empty data folder first:
                                 board-full       every cell open, twenty cars, a box of each kind waiting
                                 combat-early     a fight at round 1 with two level-1 cars on the base row
                                 combat-level-up  the same, one merge short of player level 2
                                 combat-stress    the frame benchmark's load: a full board, strong cars,
                                                  enemies that cannot be beaten, 300 bullets in flight
          --buy PACK           developer aid: once the game is in, buy the diamond pack PACK as its pack
                               view would (small_diamonds_packs, …), until the diamond shop exists
          --sign-out           developer aid: once the game is in, sign out as the settings dialog's
                               button does; the app then starts again at the sign-in screen
          --help               show this help and exit

        Keys: F11 (or Alt+Enter) toggles fullscreen; F3 shows or hides the frame rate.
        Closing the window, SIGTERM, SIGINT (Ctrl+C) and SIGHUP save and quit.

        Exit status: 0 after a clean run; 1 when the game cannot run or cannot save (the reason is on
        the console, in the log and in the window); 2 for a wrong command line.
        """;

    /// <summary>Reads <paramref name="args"/>; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        // A null list is a caller's mistake and throws; wrong user input is reported through the
        // return value and error instead. After a false result, options still holds the flags read
        // before the bad one, so use it only when the result is true.
        ArgumentNullException.ThrowIfNull(args);
        options = new AppOptions();
        error = string.Empty;
        // TakeValue may advance i past a value it has used, so the next turn starts at the
        // following flag.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string flag = arg;
            string? inlineValue = null;
            // Only the first '=' splits, so a value may contain more of them: "--data-dir=a=b"
            // gives the flag "--data-dir" and the value "a=b". An argument without the leading
            // "--" stays whole.
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                flag = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            // The match is exact and case-sensitive, so "--Headless" ends up in the default
            // branch.
            switch (flag)
            {
                case "--help":
                case "-h":
                    if (!NoValue(flag, inlineValue, out error))
                    {
                        return false;
                    }

                    // Parsing goes on after --help, so a mistake later in the line still makes the
                    // whole call fail.
                    options = options with { ShowHelp = true };
                    break;
                case "--headless":
                    if (!NoValue(flag, inlineValue, out error))
                    {
                        return false;
                    }

                    options = options with { Headless = true };
                    break;
                case "--uncapped":
                    if (!NoValue(flag, inlineValue, out error))
                    {
                        return false;
                    }

                    options = options with { Uncapped = true };
                    break;
                case "--alloc-report":
                    if (!NoValue(flag, inlineValue, out error))
                    {
                        return false;
                    }

                    options = options with { AllocReport = true };
                    break;
                case "--data-dir":
                {
                    if (!TakeValue(args, ref i, flag, inlineValue, out var value, out error))
                    {
                        return false;
                    }

                    // Only an existing file is refused; a path where nothing exists yet passes.
                    if (File.Exists(value))
                    {
                        error = $"--data-dir: '{value}' is a file; expected a folder (it is created if missing).";
                        return false;
                    }

                    options = options with { DataDirectory = value };
                    break;
                }

                case "--game-center":
                {
                    if (!TakeValue(args, ref i, flag, inlineValue, out var value, out error))
                    {
                        return false;
                    }

                    if (Directory.Exists(value))
                    {
                        error = $"--game-center: '{value}' is a folder; expected a file (it is created if missing).";
                        return false;
                    }

                    options = options with { GameCenterFile = value };
                    break;
                }

                case "--game-center-url":
                {
                    if (!TakeValue(args, ref i, flag, inlineValue, out var value, out error))
                    {
                        return false;
                    }

                    if (!Uri.TryCreate(value, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
                    {
                        error = $"--game-center-url: '{value}' is not an http:// or https:// address of a game center.";
                        return false;
                    }

                    options = options with { GameCenterUrl = url.AbsolutePath.EndsWith('/') ? url : new Uri(url + "/") };
                    break;
                }

                case "--frames":
                {
                    if (!TakeValue(args, ref i, flag, inlineValue, out var value, out error))
                    {
                        return false;
                    }

                    // NumberStyles.None takes digits only, so "+5", "-5", " 5" and "1,000" fail,
                    // as does 2147483648, which overflows an int. Zero parses and is caught by the
                    // range check.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames: '{value}' is not a frame count; expected a whole number of 1 or more.";
                        return false;
                    }

                    options = options with { Frames = frames };
                    break;
                }

                case "--screenshot":
                {
                    if (!TakeValue(args, ref i, flag, inlineValue, out var value, out error))
                    {
                        return false;
                    }

                    // Letter case is ignored, so "shot.PNG" passes.
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot: '{value}' does not end in .png; the frame is written as PNG.";
                        return false;
                    }

                    // A folder can itself be named "shots.png" and get past the ending check.
                    if (Directory.Exists(value))
                    {
                        error = $"--screenshot: '{value}' is a folder; expected a file name.";
                        return false;
                    }

                    options = options with { ScreenshotPath = value };
                    break;
                }

                case "--scenario":
                {
                    if (!TakeValue(args, ref i, flag, inlineValue, out var value, out error))
                    {
                        return false;
                    }

                    // Board and combat scenarios share this one flag, so a name known to either
                    // set is enough; the message lists the board names first, then the combat
                    // names.
                    if (!Tollvane.Content.Board.BoardScenario.IsKnown(value) && !Tollvane.Content.Combat.CombatScenario.IsKnown(value))
                    {
                        error = $"--scenario: '{value}' is not a scenario; expected one of: {string.Join(", ", Tollvane.Content.Board.BoardScenario.Names.Concat(Tollvane.Content.Combat.CombatScenario.Names))}.";
                        return false;
                    }

                    options = options with { Scenario = value };
                    break;
                }

                case "--buy":
                {
                    if (!TakeValue(args, ref i, flag, inlineValue, out var value, out error))
                    {
                        return false;
                    }

                    // The test and the message read the same collection, so the packs offered in
                    // the error are the ones accepted here.
                    if (!Tollvane.Game.Config.Enums.IapEnums.IapName.Contains(value))
                    {
                        error = $"--buy: '{value}' is not a diamond pack; expected one of: {string.Join(", ", Tollvane.Game.Config.Enums.IapEnums.IapName)}.";
                        return false;
                    }

                    options = options with { BuyPack = value };
                    break;
                }

                case "--sign-out":
                    if (!NoValue(flag, inlineValue, out error))
                    {
                        return false;
                    }

                    options = options with { SignOut = true };
                    break;

                // Hidden: a process started by the restart bridge waits for the one it replaces.
                case "--restart-of":
                {
                    // AppRestartBridge passes the flag and the id as two arguments, after removing
                    // any earlier pair. The literal in this case must stay equal to its
                    // RestartOfFlag, or a restarted process would be refused with an unknown
                    // option.
                    if (!TakeValue(args, ref i, flag, inlineValue, out var value, out error))
                    {
                        return false;
                    }

                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid <= 0)
                    {
                        error = $"--restart-of: '{value}' is not a process id.";
                        return false;
                    }

                    options = options with { RestartOf = pid };
                    break;
                }

                default:
                    // "--foo=3" is reported as '--foo', without its value, while a stray word such
                    // as "save" is quoted whole. The value in "--headless yes" also lands here,
                    // one turn later, since a flag without a value leaves the next argument alone.
                    error = arg.StartsWith('-') ? $"Unknown option '{flag}'." : $"Unexpected argument '{arg}'; every option starts with '--'.";
                    return false;
            }
        }

        // Checked after the loop so that the order of the two flags does not matter.
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window, but --headless draws nothing; drop one of the two.";
            return false;
        }

        return true;
    }

    private static bool NoValue(string flag, string? inlineValue, out string error)
    {
        // Null means there was no '=' at all. "--headless=" carries an empty value, not null, and
        // is refused too.
        error = inlineValue is null ? string.Empty : $"{flag} takes no value; got '{inlineValue}'.";
        return inlineValue is null;
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string flag, string? inlineValue, out string value, out string error)
    {
        error = string.Empty;
        // An inline value wins and leaves i alone. It is also the only way to pass a value that
        // begins with "--", as in "--data-dir=--odd".
        if (inlineValue is not null)
        {
            value = inlineValue;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            // Moving i marks the argument as used; without that the loop would read the value as a
            // flag. A single dash is let through, so "--frames -5" fails on its number and not as
            // a missing value.
            value = args[++i];
        }
        else
        {
            value = string.Empty;
        }

        // Catches "--frames=", an empty separate argument, the end of the list and a following
        // "--flag" alike, so callers never see an empty value after true.
        if (value.Length == 0)
        {
            error = $"{flag} needs a value.";
            return false;
        }

        return true;
    }
}
