/*
 * Turns the argument list into one options object, or into a null result with a message for the
 * user. Parse walks the arguments once from left to right; its local function Next moves the
 * shared index on when an option takes a value. Faults inside the loop are thrown as
 * ArgumentException and caught in the same pass, so a caller checks for null instead of catching.
 * Scene, car and path values are stored as given, without a check here.
 */
using System.Globalization;

namespace Velocrag;

/// <summary>The executable's options.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Written by hand apart from the switch in Parse, so an option added or renamed there must be
    /// changed here too.
    /// </summary>
    public const string Usage = """
        Velocrag — a 3D stunt-driving game.

        Usage: Velocrag [options]
          --help                 show this text
          --data-dir DIR         keep saves, the log and the user settings in DIR
                                 (default: the platform's data folder; or VELOCRAG_DATA_DIR)
          --headless             run without a window, GPU or sound (simulation only)
          --scene NAME|INDEX     start in a scene (e.g. showcase, testtrack; default: the splash)
          --car Car_N            the car for the test track (Car_1 .. Car_7)
          --seconds S            headless: simulate S seconds (default 5); window: see --screenshot
          --screenshot FILE      save the frame after --seconds S of play (default 3) as PNG, then exit
          --fullscreen           start in fullscreen (F11 toggles)
          --no-vsync             don't wait for the display's refresh
          --fps N                cap the frame rate at N (0: no cap)
        """;

    public bool Help { get; private set; }

    public string? DataDir { get; private set; }

    public bool Headless { get; private set; }

    public string? Scene { get; private set; }

    public string? Car { get; private set; }

    /// <summary>
    /// Null means the option was not given, which keeps an explicit 0 distinct and leaves the
    /// default to the reader of the value.
    /// </summary>
    public float? Seconds { get; private set; }

    public string? Screenshot { get; private set; }

    public bool Fullscreen { get; private set; }

    public bool NoVsync { get; private set; }

    public int? Fps { get; private set; }

    /// <summary>Parses the arguments; on a fault returns null and a message.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var c = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Captures the loop's index and the current option, so the message names the option
            // that lacks its value.
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException(a + " needs a value");
                }

                // Steps onto the value, and the loop's own increment then passes it: with "--fps
                // 60" at 0 and 1, the next option is read at 2.
                return args[++i];
            }

            try
            {
                switch (a)
                {
                    case "--help" or "-h" or "-?":
                        // Parsing goes on after this, so a later faulty argument still gives null.
                        c.Help = true;
                        break;
                    case "--data-dir":
                        c.DataDir = Next();
                        break;
                    case "--headless":
                        c.Headless = true;
                        break;
                    case "--scene":
                        c.Scene = Next();
                        break;
                    case "--car":
                        c.Car = Next();
                        break;
                    case "--seconds":
                        var s = Next();
                        // The invariant culture makes "2.5" read alike on every system; a number
                        // too large for a float can parse as infinity, hence the last test.
                        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || sec < 0 || float.IsInfinity(sec))
                        {
                            throw new ArgumentException("--seconds needs a number of seconds, not \"" + s + "\"");
                        }

                        c.Seconds = sec;
                        break;
                    case "--screenshot":
                        c.Screenshot = Next();
                        break;
                    case "--fullscreen":
                        c.Fullscreen = true;
                        break;
                    case "--no-vsync":
                        c.NoVsync = true;
                        break;
                    case "--fps":
                        var f = Next();
                        // Fractions and numbers beyond the int range fail to parse; 0 passes.
                        if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) || fps < 0)
                        {
                            throw new ArgumentException("--fps needs a whole number, not \"" + f + "\"");
                        }

                        c.Fps = fps;
                        break;
                    default:
                        throw new ArgumentException("unknown option \"" + a + "\"");
                }
            }
            catch (ArgumentException e)
            {
                error = e.Message;
                return null;
            }
        }

        // An empty list ends here too, with every property at its default; of a repeated option
        // the last value stays.
        return c;
    }
}
