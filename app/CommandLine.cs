using System.Globalization;

namespace Rollway;

/// <summary>The executable's options.</summary>
internal sealed class CommandLine
{
    public bool headless;
    public int? frames;
    public string? replay;
    public string? screenshot;
    public string? scene;
    public string? dataDir;
    public bool bench;
    public bool validateCatalog;
    public string? assets;

    public const string Usage = """
        Usage: Rollway [options]
          --headless          no window, no sound device, virtual clock
          --frames N          stop after N frames (exit code 0 unless an error was logged)
          --replay FILE       play a bot recording on its level and exit ("Win <medal>" when won)
          --screenshot FILE   with --frames, save the last frame as PNG (window only)
          --scene PATH        load "Scenes/Common" and the scene PATH together (development start)
          --data-dir DIR      save data and caches in DIR instead of the user's data folder
          --assets DIR        content folder (found beside or above the executable by default)
          --bench             run the benchmark scenes and print each figure as "name: value unit"
          --validate-catalog  check the level catalog against the build scene list and exit
        """;

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"Option {args[i]} needs a value");
                return args[++i];
            }
            switch (args[i])
            {
                case "--headless": c.headless = true; break;
                case "--frames":
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                        throw new ArgumentException("--frames needs a whole number of frames, not " + v);
                    c.frames = n;
                    break;
                case "--replay": c.replay = Value(); break;
                case "--screenshot": c.screenshot = Value(); break;
                case "--scene": c.scene = Value(); break;
                case "--data-dir": c.dataDir = Value(); break;
                case "--assets": c.assets = Value(); break;
                case "--bench": c.bench = true; break;
                case "--validate-catalog": c.validateCatalog = true; break;
                case "--help" or "-h": throw new HelpRequestedException();
                default: throw new ArgumentException("Unknown option " + args[i]);
            }
        }
        return c;
    }
}

internal sealed class HelpRequestedException : Exception;
