/*
 * Dispatches the command line of the content tools: the first argument is looked up in a table of
 * commands, and the remaining arguments go to the matching command, whose return value becomes the
 * process exit code. Without a match, the same table supplies the help listing, so one entry both
 * registers and documents a command.
 */
namespace Velocrag.Tools;

/// <summary>Content tools. Usage: Velocrag.Tools &lt;command&gt; [args]; each command lives in its own class.</summary>
public static class Program
{
    /// <summary>
    /// Names match by exact case. Each entry keeps the help text beside a lambda, so a command's
    /// Run is called only when that command is chosen. The key verify-levels is also written out in
    /// VerifyLevelsCommand, which starts this program again with it for its workers; renaming the
    /// key alone would make those workers print the help and exit with 2.
    /// </summary>
    private static readonly Dictionary<string, (string Help, Func<string[], int> Run)> Commands = new(StringComparer.Ordinal)
    {
        // one line per command: ["name"] = ("what it does", args => SomeCommand.Run(args)),
        ["store-stress"] = ("write, flush and print a counter until killed (crash test of the store): <file> [flushes]", args => StoreStressCommand.Run(args)),
        ["gen-ghosts"] = ("record the ghost opponents on level 51 into Resources/_InputFiles: [outputResourcesDir] [--only N]", args => Velocrag.Tools.Ghosts.GenGhostsCommand.Run(args)),
        ["gen-cars"] = ("build the seven cars (models, materials, templates) into Resources: [outputResourcesDir] [--measure] [--preview FILE.png]", args => Velocrag.Tools.Cars.GenCarsCommand.Run(args)),
        ["fps-bench"] = ("frames per second of the window (showcase, 2,000 meshes) at quality 0 and 1: [--seconds S] [--warmup S] [--scene showcase|meshes|boxes|all] [--quality 0|1|all]", args => FpsBenchCommand.Run(args)),
        ["gen-levels"] = ("compose the levels and write Levels/N_LEVEL.json into Resources: [outputResourcesDir] [N…]", args => Velocrag.Tools.Levels.GenLevelsCommand.Run(args)),
        ["verify-levels"] = ("the bot drives the levels headless; one line per level and \"N passed, M failed\": [N…] [--car Car_N] [--seed S] [--jobs J]", args => Velocrag.Tools.Levels.VerifyLevelsCommand.Run(args)),
        ["startup-bench"] = ("time from exec to the first non-blank frame, and resident memory at the menu: [--exe PATH] [--runs N] [--menu-seconds S]", args => StartupBenchCommand.Run(args)),
        ["level-sheet"] = ("render every level from above and from its start onto one contact sheet (Xvfb): FILE [N…] [--width W]", args => Velocrag.Tools.Levels.LevelSheetCommand.Run(args)),
        ["measure-handling"] = ("0-100, top speed, 100-0, turn radii, handbrake yaw, glancing and head-on hits of the cars: [Car_N…]", args => Velocrag.Tools.Handling.MeasureHandlingCommand.Run(args)),
        ["level-bench"] = ("level load times, the headless racing frame on the largest level, the race's speed; --fps N… races levels in the window", args => Velocrag.Tools.Levels.LevelBenchCommand.Run(args)),
        ["gen-assets"] = ("draw the sprites, textures and sounds into Resources: [outputResourcesDir] [--only groups] [--preview DIR]", args => Velocrag.Tools.Assets.GenAssetsCommand.Run(args)),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.WriteLine("Velocrag content tools. Commands:");
            foreach (var (name, entry) in Commands)
            {
                Console.WriteLine("  " + name.PadRight(16) + entry.Help);
            }

            // Giving no arguments counts as asking for the list (0); an unknown name is an error
            // (2), so scripts notice a mistyped command.
            return args.Length == 0 ? 0 : 2;
        }

        // The command name is cut off: "gen-levels out 3" passes on only "out" and "3".
        return command.Run(args[1..]);
    }
}
