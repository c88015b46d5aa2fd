/*
 * Turns the argument array into one mutable options object. Parse walks the arguments left to
 * right, and options with stricter formats go through helpers or inline checks that throw
 * ArgumentException with a readable message. Nothing is run here: Launcher reads the fields
 * afterwards and picks one mode, testing bench first, then the solver, audio rendering and
 * gallery, before any mode that needs a shared runtime. Nullable fields stay null when their
 * option was not given, which is how later code tells absence from a value.
 */
using System.Globalization;
using Engine.Core;

namespace Rollway;

/// <summary>The executable's options.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Launcher also sets this after parsing when the catalog is to be validated, so it can be true
    /// without the option.
    /// </summary>
    public bool headless;
    /// <summary>
    /// Adds nothing to a headless, gallery or effect-shots run, since GameRuntimeFactory uses the
    /// virtual clock for those anyway.
    /// </summary>
    public bool fixedClock;
    /// <summary>
    /// Null lets GameRunner go on until a quit or a window close is requested; 0 stops it before
    /// the first frame.
    /// </summary>
    public long? frames;
    public string? replay;
    public string? effectShots;
    public string? gallery;
    public string level = "MoonLevel01";
    /// <summary>
    /// Besides naming the file, a non-null value makes GameRuntimeFactory ask the window to keep
    /// its last frame, without which the setting is off for a plain run.
    /// </summary>
    public string? screenshot;
    /// <summary>
    /// Empty rather than null when not given, so it can be handed to the replay runner without a
    /// check.
    /// </summary>
    public float[] shots = [];
    public string? scene;
    /// <summary>
    /// The gallery overwrites this each time it creates a game, after putting the given value
    /// aside.
    /// </summary>
    public string? dataDir;
    public bool bench;
    /// <summary>
    /// Takes effect only for modes that reach the shared runtime in Launcher; the bench, solver,
    /// audio and gallery branches return before it is read.
    /// </summary>
    public bool processFigures;
    public bool validateCatalog;
    public string? assets;
    public string? renderAudio;
    /// <summary>
    /// A list, not a dictionary: repeated names are all kept, in the order given.
    /// </summary>
    public readonly List<KeyValuePair<string, string>> audioParameters = [];
    public string? output;
    public double? seconds;
    public string? solve;
    public bool solveCatalog;
    /// <summary>
    /// Left null instead of holding a default because the two solve modes have different ones.
    /// </summary>
    public double? budget;
    public int? workers;
    public ScreenSize size = ScreenSize.Default;
    public string? language;

    // The window's own limits: no smaller than it lets itself be made, no larger than any screen.
    public static readonly ScreenSize MinSize = new(320, 240);
    /// <summary>
    /// Both limits are inclusive: ParseSize accepts exactly 320x240 and exactly 16384x16384.
    /// </summary>
    public static readonly ScreenSize MaxSize = new(16384, 16384);

    // A day of one core's work; more is a typo.
    public const double MaxBudgetSeconds = 86400;
    public const int MaxWorkers = 256;

    /// <summary>
    /// Launcher prints this for --help and again after each option error, so an option added to the
    /// switch in Parse needs its entry here too.
    /// </summary>
    public const string Usage = """
        Usage: Rollway [options]
          --headless          no window, no sound device, virtual clock
          --fixed-clock       in the window too, every frame is 1/60 s of game time however long it takes
                              to draw (exact pictures of a replay on a slow machine)
          --frames N          stop after N frames (exit code 0 unless an error was logged)
          --replay FILE       play a bot recording on its level and exit ("Win <medal>" when won)
          --screenshot FILE   with --frames, save the last frame as PNG (window only); F12 saves the frame
                              shown then as FILE-1.png, FILE-2.png, ...
          --shots T1,T2,...   with --replay and --screenshot, also save FILE-at-T.png T seconds of game
                              time after the launch (the ball on its way)
          --effect-shots DIR  play --level (MoonLevel01 by default) in the window on the virtual clock, tapping,
                              launching and rewinding, and save a picture of each feedback effect into DIR
          --level NAME        the level of --effect-shots, by its scene name
          --gallery DIR       open every level of the catalog in the window and save its picture at rest as
                              DIR/LEVEL.png, then a contact sheet of them all, DIR/contact-sheet.png
          --scene PATH        load "Scenes/Common" and the scene PATH together (development start)
          --data-dir DIR      save data and caches in DIR instead of the user's data folder
          --assets DIR        content folder (found beside or above the executable by default)
          --size WxH          screen size in pixels: the window's first size, and the screen of --headless
                              runs for the camera and the UI alike (default 1280x720)
          --language CODE     the language of the texts ("en", "fr"); by default the system's (LC_ALL,
                              LC_MESSAGES, then LANG) when a table exists for it, else English
          --bench             run the benchmark scenes and print each figure as "name: value unit"
          --process-figures   print "First frame after S s" (from the process's start to its first drawn
                              frame) and, at the exit, "Peak working set M MiB"
          --validate-catalog  check the level catalog against the build scene list and exit
          --render-audio WHAT render to a WAV file and print its measures: an event ("event:/SFX/Win"),
                              "play" (a scripted minute of play) or "report" (measure every event, no file)
          --audio-param N=V   a parameter of the rendered event, a label or a number (repeatable)
          --out FILE          the WAV file of --render-audio (by default named after what is rendered), the
                              recording of --solve (by default LEVEL.solved.testdata.json)
          --seconds S         how long --render-audio plays a looping event (10 by default)
          --solve SCENE       search the level (a scene path or a name: MoonLevel03) for its best win, print the
                              medal, the score and the runs tried, and write the best schedule as a recording
          --solve-catalog     solve every level of the catalog with a small budget each; fails on a level
                              without a win, reports a win that beats its gold threshold
          --budget SECONDS    the solver's work per level, counted in frames played, about SECONDS of one
                              core (--solve 60, --solve-catalog 20 by default)
          --workers N         the solver's threads (every core by default); the answer does not depend on it
        """;

    /// <summary>
    /// A single-valued option given twice keeps its last value. The first bad argument ends the
    /// parse, so no half-filled object reaches the caller.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index, so the value is not read again as an option: with
            // "--frames 10 --bench", i goes from 0 to 1 here and the loop goes on at 2. The next
            // argument is taken whatever it looks like, even with leading dashes.
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"Option {args[i]} needs a value");
                return args[++i];
            }
            switch (args[i])
            {
                case "--headless": c.headless = true; break;
                case "--fixed-clock": c.fixedClock = true; break;
                case "--frames": c.frames = Frames(Value()); break;
                case "--replay": c.replay = Value(); break;
                case "--screenshot": c.screenshot = Value(); break;
                case "--effect-shots": c.effectShots = Value(); break;
                case "--gallery": c.gallery = Value(); break;
                case "--level": c.level = Value(); break;
                case "--shots": c.shots = Shots(Value()); break;
                case "--scene": c.scene = Value(); break;
                case "--data-dir": c.dataDir = Value(); break;
                case "--assets": c.assets = Value(); break;
                case "--size": c.size = ParseSize(Value()); break;
                case "--language": c.language = Language(Value()); break;
                case "--bench": c.bench = true; break;
                case "--process-figures": c.processFigures = true; break;
                case "--validate-catalog": c.validateCatalog = true; break;
                case "--render-audio": c.renderAudio = Value(); break;
                case "--audio-param":
                    var pair = Value();
                    int equals = pair.IndexOf('=');
                    // IndexOf gives -1 without a sign and 0 for an empty name; a sign in last
                    // place means an empty value. Only the first sign splits, so "A=b=c" becomes A
                    // and "b=c".
                    if (equals <= 0 || equals == pair.Length - 1) throw new ArgumentException("--audio-param needs NAME=VALUE, not " + pair);
                    c.audioParameters.Add(new(pair[..equals], pair[(equals + 1)..]));
                    break;
                case "--out": c.output = Value(); break;
                case "--seconds":
                    var text = Value();
                    // Written as !(seconds > 0) because NaN parses as a number and fails every
                    // comparison; "seconds <= 0" would let it through. Infinity falls to the upper
                    // limit.
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0) || seconds > 600)
                        throw new ArgumentException("--seconds needs a number of seconds from 0 to 600, not " + text);
                    c.seconds = seconds;
                    break;
                case "--solve": c.solve = Value(); break;
                case "--solve-catalog": c.solveCatalog = true; break;
                case "--budget":
                    var budget = Value();
                    if (!double.TryParse(budget, NumberStyles.Float, CultureInfo.InvariantCulture, out var b) || !(b > 0) || b > MaxBudgetSeconds)
                        throw new ArgumentException($"--budget needs a number of seconds above 0 and at most {MaxBudgetSeconds}, not {budget}");
                    c.budget = b;
                    break;
                case "--workers":
                    var workers = Value();
                    // NumberStyles.None takes digits only, so signs, spaces and separators are
                    // refused, and a number too big for an int fails the parse itself.
                    if (!int.TryParse(workers, NumberStyles.None, CultureInfo.InvariantCulture, out var w) || w < 1 || w > MaxWorkers)
                        throw new ArgumentException($"--workers needs a whole number from 1 to {MaxWorkers}, not {workers}");
                    c.workers = w;
                    break;
                // Thrown on the spot, so later arguments are not checked, while a bad one earlier
                // has already been reported instead.
                case "--help" or "-h": throw new HelpRequestedException();
                default: throw new ArgumentException("Unknown option " + args[i]);
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (c.gallery is not null && c.headless) throw new ArgumentException("--gallery takes its pictures in the window: leave out --headless (run it under xvfb-run without a display)");
        return c;
    }

    private static ScreenSize ParseSize(string value)
    {
        var parts = value.Split('x', 'X');
        // The count comes first so that parts[1] exists when it is read; "1280x720x2" gives three
        // parts and is refused.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= MinSize.width && h >= MinSize.height && w <= MaxSize.width && h <= MaxSize.height)
            return new ScreenSize(w, h);
        throw new ArgumentException($"--size needs WIDTHxHEIGHT in pixels, from {MinSize} to {MaxSize}, not \"{value}\"");
    }

    private static float[] Shots(string value)
    {
        var times = new List<float>();
        foreach (var part in value.Split(','))
        {
            // The style allows digits and a decimal point but no sign, exponent or space, so "1.5,
            // 2.25" is refused for its space, as is an empty part. IsFinite stops NaN and
            // infinity, which can parse.
            if (!float.TryParse(part, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float t) || !float.IsFinite(t))
                throw new ArgumentException($"--shots needs seconds after the launch separated by commas, such as 1.5,2.25, not \"{value}\"");
            times.Add(t);
        }
        return [.. times];
    }

    // A table's code, or a locale as the system writes it ("fr", "fr_FR", "pt-BR").
    private static string Language(string value)
    {
        // Checks only the form; whether a table exists for the code is not looked up here.
        if (value.Length is > 0 and <= 35 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return value;
        throw new ArgumentException("--language needs a language code such as en or fr, not \"" + value + "\"");
    }

    private static long Frames(string value)
    {
        // Zero is accepted; a minus sign is not, so the count is never negative.
        if (long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
        // All digits and still no number: more frames than a run could ever reach.
        if (value.Length > 0 && value.All(char.IsAsciiDigit))
            throw new ArgumentException($"--frames {value} is too large: at most {long.MaxValue.ToString(CultureInfo.InvariantCulture)} frames");
        throw new ArgumentException("--frames needs a whole number of frames, not " + value);
    }
}

/// <summary>
/// Derives from Exception, not ArgumentException, so Launcher can answer help with the usage on the
/// normal output and a success code instead of treating it as a bad option.
/// </summary>
internal sealed class HelpRequestedException : Exception;
