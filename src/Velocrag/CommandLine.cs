/*
 * Turns the program's argument list into one object of options, or into a single error message.
 * Parse walks the list once from left to right: a plain switch sets a flag, and an option with a
 * value pulls the next argument through the local function Next. A bad value is thrown as an
 * ArgumentException and caught inside the loop, so the caller gets null and a message instead of
 * an exception. Nullable options stay null when they were not given; no default is filled in here.
 * When an option is repeated, the last value wins.
 */
using System.Globalization;
using Velocrag.Game.SavedState;

namespace Velocrag;

/// <summary>The executable's options.</summary>
public sealed class CommandLine
{
    /// <summary>The scene a run starts in when --scene is not given.</summary>
    public const string DefaultScene = "Splash";

    /// <summary>The longest run --seconds accepts: one day.</summary>
    public const float MaxSeconds = 86400f;

    /// <summary>
    /// The doubled dollar sign makes single braces plain text and double braces an insertion, so
    /// only the default scene follows its constant. The 86400 limit and the car range are typed out
    /// and must be changed by hand along with MaxSeconds and Cars.
    /// </summary>
    public const string Usage = $$"""
        Velocrag — a 3D stunt-driving game.

        Usage: Velocrag [options]
          --help                 show this text
          --data-dir DIR         keep saves, the log and the user settings in DIR
                                 (default: the platform's data folder; or VELOCRAG_DATA_DIR)
          --headless             run without a window, GPU or sound (simulation only)
          --scene NAME|INDEX     start in a scene: Splash (0), UI (1, the menu), Scene_1 (2), SpecialScene (3),
                                 development scenes from 100 (showcase, testtrack, ...; a wrong name
                                 lists them all) (default: {{DefaultScene}})
          --car Car_N            the car for the test track or the race (Car_1 .. Car_7)
          --race LEVEL           race a level at once (1 .. 40; 51 is the online race), with --car
          --seconds S            headless: simulate S seconds (default 5, at most 86400);
                                 window: see --screenshot
          --screenshot FILE      save the frame after --seconds S of play (default 3) as PNG, then exit
          --fullscreen           start in fullscreen (F11 toggles)
          --no-vsync             don't wait for the display's refresh
          --fps N                cap the frame rate at N (0: no cap)
        """;

    /// <summary>The car ids --car accepts.</summary>
    public static readonly IReadOnlyList<string> Cars = Enumerable.Range(1, 7).Select(PrefKeys.CarId).ToArray();

    /// <summary>
    /// Setting this does not end parsing, so a faulty option after --help still makes Parse return
    /// null.
    /// </summary>
    public bool Help { get; private set; }

    public string? DataDir { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Kept as typed, name or index; Parse does not check that such a scene exists.
    /// </summary>
    public string? Scene { get; private set; }

    public string? Car { get; private set; }

    /// <summary>The level of a quick race (--race), or null.</summary>
    public int? Race { get; private set; }

    public float? Seconds { get; private set; }

    public string? Screenshot { get; private set; }

    public bool Fullscreen { get; private set; }

    public bool NoVsync { get; private set; }

    /// <summary>
    /// Null means the option was absent, which differs from an explicit 0 (no cap).
    /// </summary>
    public int? Fps { get; private set; }

    /// <summary>Parses the arguments; on a fault returns null and a message.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var c = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Shares the loop's index: for "--fps 60 --headless" it moves i from 0 to 1, and the
            // loop's own increment then lands on "--headless". The value is taken unseen, so
            // "--scene --headless" asks for a scene named "--headless".
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException(a + " needs a value");
                }

                return args[++i];
            }

            try
            {
                // Names must match exactly, case included; "--fps=60" is one argument and ends in
                // the default case.
                switch (a)
                {
                    case "--help" or "-h" or "-?":
                        c.Help = true;
                        break;
                    case "--data-dir":
                        c.DataDir = Next();
                        // A quoted but unset shell variable arrives as an empty string, which Next
                        // accepts as a value, so it is refused here.
                        if (string.IsNullOrWhiteSpace(c.DataDir))
                        {
                            throw new ArgumentException("--data-dir needs a folder, not an empty value");
                        }

                        break;
                    case "--headless":
                        c.Headless = true;
                        break;
                    case "--scene":
                        c.Scene = Next();
                        break;
                    case "--car":
                        c.Car = Next();
                        if (!Cars.Contains(c.Car, StringComparer.Ordinal))
                        {
                            throw new ArgumentException("there is no car \"" + Excerpt(c.Car) + "\"; the cars are " + string.Join(", ", Cars));
                        }

                        break;
                    case "--race":
                        var r = Next();
                        // NumberStyles.None takes digits only, so "+5", "-5" and " 5" all fail to
                        // parse.
                        if (!int.TryParse(r, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > 999)
                        {
                            throw new ArgumentException("--race needs a level number (1 to 40, or 51), not \"" + Excerpt(r) + "\"");
                        }

                        c.Race = level;
                        break;
                    case "--seconds":
                        var s = Next();
                        // The range test is negated as a whole because "NaN" parses as a float and
                        // fails every comparison; testing for below 0 or above the maximum would
                        // let it through. The invariant culture reads "2.5" alike on every system,
                        // and "1e3" counts as 1000.
                        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !(sec >= 0f && sec <= MaxSeconds))
                        {
                            throw new ArgumentException("--seconds needs a number of seconds from 0 to 86400, not \"" + Excerpt(s) + "\"");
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
                        // NumberStyles.Integer allows a leading sign, so "-1" parses and needs the
                        // separate test below zero.
                        if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) || fps < 0)
                        {
                            throw new ArgumentException("--fps needs a whole number, not \"" + Excerpt(f) + "\"");
                        }

                        c.Fps = fps;
                        break;
                    default:
                        throw new ArgumentException("unknown option \"" + Excerpt(a) + "\"");
                }
            }
            catch (ArgumentException e)
            {
                // The exceptions are built from a message alone; giving them a parameter name
                // would add that name to the text shown.
                error = e.Message;
                return null;
            }
        }

        // Checked after the loop so that the two options clash in either order.
        if (c.Headless && c.Screenshot != null)
        {
            error = "--screenshot needs the window; it cannot be taken with --headless";
            return null;
        }

        return c;
    }

    /// <summary>At most the first 40 characters of a value, for messages.</summary>
    internal static string Excerpt(string value) => value.Length <= 40 ? value : value[..40] + "…";
}
