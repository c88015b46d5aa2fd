using Engine.Application;
using Engine.Core;
using Engine.Storage;
using Game.Common;
using Game.SaveSystem;
using Game.Tests.Support;
using Rollway;
using Tests.Scripts;

namespace App.Tests;

/// <summary>
/// The executable's rule for broken content, file kind by file kind, each met where the game meets it: at the
/// start (audio project, build list, layers, catalog, the common scene), in the start-up transition (the main menu,
/// its documents, sheets, theme and texts) or when a level is entered (its scene, templates and palette), and the
/// recordings of --replay. Each case runs the executable's top level on a broken copy of the content and checks
/// the exit code, the one line on the error stream with the file and the place, that no stack reached the console,
/// and that the saved progress is as it was.
/// </summary>
public class BrokenContentTableTests
{
    private const string Level = "Scenes/Levels/MoonLevel01.scene";
    private const string Recording = "Tests/Data/MoonLevel01.testdata.json";
    private const string RecordingSlot = "{recording}";

    /// <summary>Where the game meets the broken file.</summary>
    private enum Reach
    {
        /// <summary>The runtime, the common scene or the start-up transition to the main menu: the game left to run.</summary>
        Start,

        /// <summary>A level, entered after the main menu by its recording (--replay).</summary>
        Level,

        /// <summary>The recording given to --replay, read once the main menu is up.</summary>
        Recording,
    }

    /// <param name="file">the file the line must name: "Assets/..." or <see cref="RecordingSlot"/> for the recording given</param>
    /// <param name="place">the place the line must give after " at " (empty: the whole file, as for a missing one)</param>
    private sealed record Case(Reach reach, Action<TempAssets> breakIt, string file, string place, int code = ExitCode.ContentError);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        // The audio project, read when the runtime is made.
        ["audio: truncated"] = new(Reach.Start, a => Truncate(a, "Audio/Rollway.audio.json", 0.5), "Assets/Audio/Rollway.audio.json", "line "),
        ["audio: not JSON"] = new(Reach.Start, a => a.Write("Audio/Rollway.audio.json", "sounds = on"), "Assets/Audio/Rollway.audio.json", "line 1, column 1"),
        ["audio: empty"] = new(Reach.Start, a => a.Write("Audio/Rollway.audio.json", ""), "Assets/Audio/Rollway.audio.json", "line 1, column 1"),
        ["audio: binary"] = new(Reach.Start, a => File.WriteAllBytes(a.PathOf("Audio/Rollway.audio.json"), [0x7f, 0x45, 0x4c, 0x46, 0, 1, 2]), "Assets/Audio/Rollway.audio.json", "line 1, column 1"),
        ["audio: missing"] = new(Reach.Start, a => File.Delete(a.PathOf("Audio/Rollway.audio.json")), "Assets/Audio/Rollway.audio.json", ""),
        ["audio: wrong type"] = new(Reach.Start, a => Replace(a, "Audio/Rollway.audio.json", "\"maxInstances\": 128", "\"maxInstances\": \"many\""), "Assets/Audio/Rollway.audio.json", "$.maxInstances"),
        ["audio: sample rate 0"] = new(Reach.Start, a => Replace(a, "Audio/Rollway.audio.json", "\"sampleRate\": 48000", "\"sampleRate\": 0"), "Assets/Audio/Rollway.audio.json", "$.sampleRate"),

        // The build list and the layers, read when the runtime is made.
        ["build list: truncated"] = new(Reach.Start, a => Truncate(a, "BuildScenes.json", 0.5), "Assets/BuildScenes.json", "line "),
        ["build list: an object"] = new(Reach.Start, a => a.Write("BuildScenes.json", "{ \"scenes\": [] }"), "Assets/BuildScenes.json", "line 1, column 2"),
        ["build list: a number for a scene"] = new(Reach.Start, a => Replace(a, "BuildScenes.json", "\"Scenes/Credits\"", "12"), "Assets/BuildScenes.json", "line "),
        ["build list: the level left out"] = new(Reach.Level, a => Replace(a, "BuildScenes.json", "\"Scenes/Levels/MoonLevel01\",", ""), "Assets/BuildScenes.json", "list"),
        ["layers: truncated"] = new(Reach.Start, a => Truncate(a, "Settings/Layers.json", 0.5), "Assets/Settings/Layers.json", "line "),
        ["layers: not an array"] = new(Reach.Start, a => a.Write("Settings/Layers.json", "{ \"layers\": \"Default\" }"), "Assets/Settings/Layers.json", "layers"),
        ["layers: a number for a name"] = new(Reach.Start, a => Replace(a, "Settings/Layers.json", "\"Water\"", "4"), "Assets/Settings/Layers.json", "layers[4]"),
        ["layers: an unknown pair"] = new(Reach.Start, a => Replace(a, "Settings/Layers.json", "\"ignoreCollisions\": []", "\"ignoreCollisions\": [[\"Block\", \"Lava\"]]"), "Assets/Settings/Layers.json", "ignoreCollisions[0]"),

        // The catalog and the common scene, read when the common scene is composed.
        ["catalog: truncated"] = new(Reach.Start, a => Truncate(a, "Resources/LevelsSettings.json", 0.5), "Assets/Resources/LevelsSettings.json", "line "),
        ["catalog: wrong type"] = new(Reach.Start, a => Replace(a, "Resources/LevelsSettings.json", "\"_maxScore\": 3", "\"_maxScore\": \"three\""), "Assets/Resources/LevelsSettings.json", "($.levels[1]._maxScore)"),
        ["catalog: unknown key"] = new(Reach.Start, a => Replace(a, "Resources/LevelsSettings.json", "\"_maxScore\": 3", "\"_maxScor\": 3"), "Assets/Resources/LevelsSettings.json", "($.levels[1]._maxScor)"),
        ["catalog: missing"] = new(Reach.Start, a => File.Delete(a.PathOf("Resources/LevelsSettings.json")), "Assets/Resources/LevelsSettings.json", ""),
        ["common scene: wrong field type"] = new(Reach.Start, a => Replace(a, "Scenes/Common.scene", "\"_transitionDuration\": 0.4", "\"_transitionDuration\": \"slow\""), "Assets/Scenes/Common.scene", "nodes[2].components[0]._transitionDuration"),
        ["common scene: truncated"] = new(Reach.Start, a => Truncate(a, "Scenes/Common.scene", 0.5), "Assets/Scenes/Common.scene", "line "),
        ["common scene: missing"] = new(Reach.Start, a => File.Delete(a.PathOf("Scenes/Common.scene")), "Assets/Scenes/Common.scene", ""),

        // The main menu, loaded by the start-up transition (a task), with its documents, sheets, theme and texts.
        ["menu scene: truncated"] = new(Reach.Start, a => Truncate(a, "Scenes/MainMenu.scene", 0.5), "Assets/Scenes/MainMenu.scene", "line "),
        ["menu scene: unknown component"] = new(Reach.Start, a => Replace(a, "Scenes/MainMenu.scene", "Game.Ui.MainMenuUi", "Game.Ui.MainMenuScreen"), "Assets/Scenes/MainMenu.scene", "nodes[0].components[3].type"),
        ["menu scene: wrong field type"] = new(Reach.Start, a => Replace(a, "Scenes/MainMenu.scene", "\"_getThemeFrom\": \"Session\"", "\"_getThemeFrom\": 7.5"), "Assets/Scenes/MainMenu.scene", "nodes[0].components[2]._getThemeFrom"),
        ["menu scene: missing"] = new(Reach.Start, a => File.Delete(a.PathOf("Scenes/MainMenu.scene")), "Assets/Scenes/MainMenu.scene", ""),
        ["document: truncated"] = new(Reach.Start, a => Truncate(a, "Ui/MainMenu.uxml", 0.5), "Assets/Ui/MainMenu.uxml", "line "),
        ["document: wrong root"] = new(Reach.Start, a => Replace(a, "Ui/MainMenu.uxml", "<UiDocument>", "<Document>", "</UiDocument>", "</Document>"), "Assets/Ui/MainMenu.uxml", "line 1"),
        ["document: unknown element"] = new(Reach.Start, a => Replace(a, "Ui/MainMenu.uxml", "<VisualElement name=\"Screen\"", "<Panel name=\"Screen\"", "  </VisualElement>\n  <Instance template=\"SocialNetworks\"", "  </Panel>\n  <Instance template=\"SocialNetworks\""), "Assets/Ui/MainMenu.uxml", "line 8"),
        ["document: missing template"] = new(Reach.Start, a => File.Delete(a.PathOf("Ui/Backdrop.uxml")), "Assets/Ui/MainMenu.uxml", "line 4"),
        ["document: missing"] = new(Reach.Start, a => File.Delete(a.PathOf("Ui/MainMenu.uxml")), "Assets/Ui/MainMenu.uxml", ""),
        ["style sheet: unclosed rule"] = new(Reach.Start, a => a.Write("Ui/MainMenu.uss", ".game-title {\n    font-size: 96px;\n"), "Assets/Ui/MainMenu.uss", "line 1"),
        ["style sheet: bad value"] = new(Reach.Start, a => Replace(a, "Ui/MainMenu.uss", "font-size: 96px;", "font-size: huge;"), "Assets/Ui/MainMenu.uss", "line 2"),
        ["style sheet: unknown property"] = new(Reach.Start, a => Replace(a, "Ui/MainMenu.uss", "font-size: 96px;", "font-sise: 96px;"), "Assets/Ui/MainMenu.uss", "line 2"),
        ["style sheet: missing"] = new(Reach.Start, a => File.Delete(a.PathOf("Ui/MainMenu.uss")), "Assets/Ui/MainMenu.uxml", "line 3"),
        ["theme: unclosed rule"] = new(Reach.Start, a => a.Write("Resources/UiThemes/MoonTheme.uss", ":root {\n    --text: #eef2ff;\n"), "Assets/Resources/UiThemes/MoonTheme.uss", "line 1"),
        ["theme: bad value"] = new(Reach.Start, a => a.Write("Resources/UiThemes/MoonTheme.uss", ".title {\n    color: #12;\n}\n"), "Assets/Resources/UiThemes/MoonTheme.uss", "line 2"),
        ["theme: bad selector"] = new(Reach.Start, a => a.Write("Resources/UiThemes/MoonTheme.uss", "\n.title:glowing {\n    color: red;\n}\n"), "Assets/Resources/UiThemes/MoonTheme.uss", "line 2"),
        ["localization: truncated"] = new(Reach.Start, a => Truncate(a, "Localization/en.json", 0.5), "Assets/Localization/en.json", "line "),
        ["localization: wrong type"] = new(Reach.Start, a => Replace(a, "Localization/en.json", "\"Start\": \"Start\"", "\"Start\": 1"), "Assets/Localization/en.json", "($.terms.Start)"),
        ["localization: not JSON"] = new(Reach.Start, a => a.Write("Localization/en.json", "Start = Start"), "Assets/Localization/en.json", "line 1, column 1"),
        ["localization: missing"] = new(Reach.Start, a => File.Delete(a.PathOf("Localization/en.json")), "Assets/Localization/en.json", ""),

        // A level, loaded when its recording enters it after the main menu: its scene, templates and palette.
        ["level scene: truncated"] = new(Reach.Level, a => Truncate(a, Level, 0.5), "Assets/" + Level, "line "),
        ["level scene: not JSON"] = new(Reach.Level, a => a.Write(Level, "scene = MoonLevel01"), "Assets/" + Level, "line 1, column 1"),
        ["level scene: no nodes"] = new(Reach.Level, a => a.Write(Level, "{ \"nodes\": {} }"), "Assets/" + Level, "root"),
        ["level scene: unknown node key"] = new(Reach.Level, a => Replace(a, Level, "\"name\": \"Level\",", "\"name\": \"Level\", \"colour\": 3,"), "Assets/" + Level, "nodes[1].colour"),
        ["level scene: unknown component"] = new(Reach.Level, a => Replace(a, Level, "Game.Level.LevelState", "Game.Level.LevelMachine"), "Assets/" + Level, "nodes[1].components[0].type"),
        ["level scene: wrong field type"] = new(Reach.Level, a => Replace(a, Level, "\"weight\": 1", "\"weight\": \"bright\""), "Assets/" + Level, "nodes[2].components[1].weight"),
        ["level scene: missing"] = new(Reach.Level, a => File.Delete(a.PathOf(Level)), "Assets/" + Level, ""),
        ["template: truncated"] = new(Reach.Level, a => Truncate(a, "Prefabs/LevelCamera.prefab", 0.5), "Assets/Prefabs/LevelCamera.prefab", "line "),
        ["template: unknown component"] = new(Reach.Level, a => Replace(a, "Prefabs/LevelCamera.prefab", "Game.Camera.CameraZoomAndPan", "Game.Camera.CameraZoom"), "Assets/Prefabs/LevelCamera.prefab", "root.components[2].type"),
        ["template: wrong field type"] = new(Reach.Level, a => Replace(a, "Prefabs/LevelCamera.prefab", "\"_zoomSpeed\": 5", "\"_zoomSpeed\": [5]"), "Assets/Prefabs/LevelCamera.prefab", "root.components[2]._zoomSpeed"),
        ["template: missing"] = new(Reach.Level, a => File.Delete(a.PathOf("Prefabs/LevelCamera.prefab")), "Assets/" + Level, "nodes[4].template"),
        ["palette: truncated"] = new(Reach.Level, a => Truncate(a, "Resources/Palettes/Moon.json", 0.5), "Assets/Resources/Palettes/Moon.json", "line "),
        ["palette: wrong type"] = new(Reach.Level, a => Replace(a, "Resources/Palettes/Moon.json", "\"lightIntensity\": 0.7", "\"lightIntensity\": \"dim\""), "Assets/Resources/Palettes/Moon.json", "($.lightIntensity)"),
        ["palette: negative light"] = new(Reach.Level, a => Replace(a, "Resources/Palettes/Moon.json", "\"lightIntensity\": 0.7", "\"lightIntensity\": -1"), "Assets/Resources/Palettes/Moon.json", "lightIntensity"),
        ["palette: missing"] = new(Reach.Level, a => File.Delete(a.PathOf("Resources/Palettes/Moon.json")), "Assets/Resources/Palettes/Moon.json", ""),

        // Recordings: unreadable ones have their own exit code; one naming a level the catalog lacks fails the run.
        ["recording: not JSON"] = new(Reach.Recording, a => a.Write(Recording, "scenePath: MoonLevel01"), RecordingSlot, "line 1, column 1", ExitCode.RecordingUnreadable),
        ["recording: wrong type"] = new(Reach.Recording, a => Replace(a, Recording, "\"timeScale\": 1", "\"timeScale\": \"normal\""), RecordingSlot, "($.timeScale)", ExitCode.RecordingUnreadable),
        ["recording: negative time"] = new(Reach.Recording, a => a.Write(Recording, Inputs("-0.5", "1")), RecordingSlot, "$.records[0].time", ExitCode.RecordingUnreadable),
        ["recording: endless time"] = new(Reach.Recording, a => a.Write(Recording, Inputs("0.5", "1e308")), RecordingSlot, "$.records[1].time", ExitCode.RecordingUnreadable),
        ["recording: out of order"] = new(Reach.Recording, a => a.Write(Recording, Inputs("2", "1")), RecordingSlot, "$.records[1].time", ExitCode.RecordingUnreadable),
        ["recording: missing"] = new(Reach.Recording, a => File.Delete(a.PathOf(Recording)), RecordingSlot, "", ExitCode.RecordingUnreadable),
        ["recording: a level the catalog lacks"] = new(Reach.Recording, a => Replace(a, Recording, "MoonLevel01", "MoonLevel99"), RecordingSlot, "$.scenePath", ExitCode.RunFailed),
    };

    private readonly Xunit.Abstractions.ITestOutputHelper _log;

    public BrokenContentTableTests(Xunit.Abstractions.ITestOutputHelper log) => _log = log;

    public static TheoryData<string> Names() => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void Broken_content_ends_the_run_with_its_code_and_one_line_naming_the_file_and_the_place(string name)
    {
        var c = Cases[name];
        using var assets = TempAssets.CopyOfGame();
        var saves = Path.Combine(assets.Root, "Save");
        WriteProgress(saves);
        var before = Snapshot(saves);
        c.breakIt(assets);
        var recording = assets.PathOf(Recording);
        string[] args = c.reach switch
        {
            Reach.Level or Reach.Recording => ["--headless", "--assets", assets.Assets, "--data-dir", saves, "--replay", recording],
            _ => ["--headless", "--assets", assets.Assets, "--data-dir", saves, "--frames", "120"],
        };
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Launcher.Run(args, output, error);

        var console = output + "\n" + error;
        Assert.True(code == c.code, $"exit code {code}, not {c.code}:\n{console}");
        var line = Assert.Single(Lines(error.ToString()));
        _log.WriteLine(line);
        var file = c.file == RecordingSlot ? recording : c.file;
        Assert.True(PlaceIn(line, file) is { } place && Matches(place, c.place), $"expected {file} at \"{c.place}\":\n{line}");
        Assert.DoesNotContain("   at ", console, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", console, StringComparison.Ordinal);
        AssertProgressKept(before, Snapshot(saves), headerDateMayMove: c.reach == Reach.Level);
    }

    [Fact]
    public void A_content_folder_that_does_not_exist_is_named_with_code_3()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rollway-no-such-folder-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();

        int code = Launcher.Run(["--headless", "--assets", folder, "--frames", "1"], new StringWriter(), error);

        Assert.Equal(ExitCode.ContentError, code);
        Assert.Equal(folder + ": the content folder does not exist", Assert.Single(Lines(error.ToString())));
    }

    // Progress as a player leaves it: a level won with gold, the volume turned down.
    private static void WriteProgress(string folder)
    {
        var save = new GameSaveService(new SaveStore(folder), new Log());
        save.MarkLevelAsFinished("a2d94f10-3c6b-47e8-b1d2-9f0e8a7c6b02", GameMode.Competitive, LevelMedal.Gold, save: false);
        save.SetVolume(0.5f);
    }

    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    /// <summary>
    /// Every file as it was. A level is entered after the game's own write-back of the volume (one second after the
    /// start, the same record again), so there the header may carry a later date; the progress itself may not move.
    /// </summary>
    private static void AssertProgressKept(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after, bool headerDateMayMove)
    {
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before)
        {
            if (headerDateMayMove && name == GameSaveService.saveInfoKey + ".json")
            {
                Assert.Equal(WithoutDate(bytes), WithoutDate(after[name]));
                continue;
            }
            Assert.True(bytes.AsSpan().SequenceEqual(after[name]), name + " changed");
        }
    }

    private static string WithoutDate(byte[] header)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(header)!.AsObject();
        Assert.True(json.Remove("saveDate"), "the header has no saveDate");
        return json.ToJsonString();
    }

    /// <summary>
    /// The place the line gives for the file: "FILE at PLACE: ..." (a replay's "FILE failed at PLACE: ..."), empty
    /// for "FILE: ...", none when the line does not name the file so.
    /// </summary>
    private static string? PlaceIn(string line, string file)
    {
        int at = line.IndexOf(file, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = line[(at + file.Length)..];
        if (rest.StartsWith(" failed", StringComparison.Ordinal)) rest = rest[" failed".Length..];
        if (rest.StartsWith(": ", StringComparison.Ordinal)) return "";
        if (!rest.StartsWith(" at ", StringComparison.Ordinal)) return null;
        int end = rest.IndexOf(": ", StringComparison.Ordinal);
        return end < 0 ? null : rest[4..end];
    }

    // "line " stands for any line of a cut file; "(path)" for the JSON path a line and column end with.
    private static bool Matches(string place, string expected) =>
        expected.EndsWith(' ') ? place.StartsWith(expected, StringComparison.Ordinal)
        : expected.StartsWith('(') ? place.EndsWith(" " + expected, StringComparison.Ordinal)
        : place == expected;

    private static IEnumerable<string> Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static string Inputs(string first, string second) =>
        $$"""{ "scenePath": "Scenes/Levels/MoonLevel01", "timeScale": 1, "records": [ { "time": {{first}}, "target": "a" }, { "time": {{second}}, "target": "b" } ] }""";

    private static void Truncate(TempAssets assets, string file, double keep)
    {
        var bytes = File.ReadAllBytes(assets.PathOf(file));
        File.WriteAllBytes(assets.PathOf(file), bytes[..(int)(bytes.Length * keep)]);
    }

    /// <summary>Replaces the first occurrence of each pair (from, to); the test data is wrong when one is not found.</summary>
    private static void Replace(TempAssets assets, string file, params string[] pairs)
    {
        assets.Edit(file, text =>
        {
            for (int i = 0; i < pairs.Length; i += 2)
            {
                int at = text.IndexOf(pairs[i], StringComparison.Ordinal);
                Assert.True(at >= 0, $"test data: {pairs[i]} is not in {file}");
                text = text[..at] + pairs[i + 1] + text[(at + pairs[i].Length)..];
            }
            return text;
        });
    }
}
