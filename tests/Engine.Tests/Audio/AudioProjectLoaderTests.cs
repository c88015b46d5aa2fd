/*
 * Checks how the audio project loader turns JSON text into a project, and how it reports text it
 * can't accept. The valid cases parse the shared fixture project and compare buses, parameters,
 * events and defaults with known values. The failing cases expect a ContentException whose file,
 * place and problem together lead an author to the mistake. Parse takes the text plus a name to
 * use in errors, so those cases need no file on disk; Load takes a path and is used just for the
 * missing file.
 */
using Engine.Audio.Loading;
using Engine.Audio.Project;

namespace Engine.Tests.Audio;

public class AudioProjectLoaderTests
{
    /// <summary>
    /// Banks and buses that satisfy the loader's basic demands: one master bank and the master bus
    /// "bus:/". It has no outer braces, because it is spliced in as the first members of a larger
    /// object.
    /// </summary>
    private const string Head = """ "banks": { "Main": { "master": true } }, "buses": { "bus:/": {} } """;
    /// <summary>
    /// One valid sound, written as a member of the "sounds" object. Event cases point a layer at
    /// "tone", so that the fault they report is the one in the event and not a missing sound.
    /// </summary>
    private const string Tone = """ "tone": { "tracks": [ { "note": "A4", "length": 0.1 } ] } """;

    [Fact]
    public void Fixture_project_reads_buses_banks_parameters_sounds_and_events()
    {
        var project = AudioProjectLoader.Parse(AudioFixture.Project, "test.audio.json");

        // The order counts as well as the content: the parent check on the next line relies on
        // "bus:/SFX/Ui" being at index 2.
        Assert.Equal(["bus:/", "bus:/SFX", "bus:/SFX/Ui"], project.buses.Select(b => b.path));
        Assert.Equal("bus:/SFX", project.buses[2].parent);
        // Single with a predicate also fails when two banks are marked as master, so this checks
        // both the count and the name.
        Assert.Equal("Master", Assert.Single(project.banks, b => b.master).name);
        var medal = project.parameters.Single(p => p.key == "medal");
        Assert.Equal(["None", "Bronze", "Silver", "Gold"], medal.labels);
        // The range of a labelled parameter runs over its label indexes: four labels give 0 to 3.
        Assert.Equal((0f, 3f), (medal.minimum, medal.maximum));
        var win = project.FindEvent("event:/SFX/Win")!;
        // A layer condition keeps the label texts as written in the project, not their indexes.
        Assert.Equal(["Silver", "Gold"], win.layers[1].condition!.labels);
        Assert.Equal(["event:/SFX/Hum"], project.FindEvent("event:/SFX/Hush")!.stopsEvents);
        Assert.Equal(ModulationTarget.Cutoff, project.FindEvent("event:/Music")!.modulations[1].target);
    }

    /// <summary>
    /// Each row holds the JSON, the start of the expected place and a piece of the expected
    /// problem. The rest of a row is kept valid, so that the loader gets as far as the fault under
    /// test: the "Platinum" row, for instance, has to define the parameter "medal" and list it on
    /// the event before its label can be looked up. Places are JSON paths, with a key in brackets
    /// and quotes where it holds characters such as ":" or "/"; broken syntax gives a line and
    /// column instead.
    /// </summary>
    [Theory]
    [InlineData("""{ "banks": { "Main": { "master": true } """, "line 1, column", "invalid JSON")]
    [InlineData("""{ "banks": { "A": {} }, "buses": { "bus:/": {} } }""", "$.banks", "exactly one bank with \"master\": true")]
    [InlineData("""{ "banks": { "Main": { "master": true } }, "buses": { "bus:/Music": {} } }""", "$.buses", "missing the master bus \"bus:/\"")]
    [InlineData("""{ "banks": { "Main": { "master": true } }, "buses": { "bus:/": {}, "bus:/SFX/Ui": {} } }""", "$.buses[\"bus:/SFX/Ui\"]", "parent bus \"bus:/SFX\" is not defined")]
    [InlineData("""{ "banks": { "Main": { "master": true } }, "buses": { "bus:/": { "volume": "loud" } } }""", "$.buses[\"bus:/\"].volume", "expected a number, found the string \"loud\"")]
    [InlineData("""{ HEAD, "sampleRate": 100 }""", "$.sampleRate", "expected a whole number from 8000 to 192000, found 100")]
    [InlineData("""{ HEAD, "sounds": { "s": { "tracks": [ { "notes": "C4 H4" } ] } } }""", "$.sounds.s.tracks[0].notes", "in \"H4\"")]
    [InlineData("""{ HEAD, "sounds": { "s": { "tracks": [ { "wave": "sine", "lenght": 1 } ] } } }""", "$.sounds.s.tracks[0].lenght", "unknown property \"lenght\"")]
    [InlineData("""{ HEAD, "sounds": { "s": { "tracks": [ { "wave": "organ", "note": "C4", "length": 1 } ] } } }""", "$.sounds.s.tracks[0].wave", "expected one of: sine, square, saw, triangle, noise; found \"organ\"")]
    [InlineData("""{ HEAD, "sounds": { "s": { "tracks": [ { "length": 1 } ] } } }""", "$.sounds.s.tracks[0]", "expected \"note\", \"frequency\" or \"notes\"")]
    [InlineData("""{ HEAD, "parameters": { "a": { "id": { "data1": 1, "data2": 2 }, "labels": ["X"] }, "b": { "id": { "data1": 1, "data2": 2 }, "labels": ["Y"] } } }""", "$.parameters.b.id", "already used by the parameter \"a\"")]
    [InlineData("""{ HEAD, "parameters": { "a": { "id": { "data1": 0, "data2": 2 }, "labels": ["X"] } } }""", "$.parameters.a.id", "non-zero \"data1\"")]
    [InlineData("""{ HEAD, "parameters": { "a": { "id": { "data1": 1, "data2": 2 }, "min": 3, "max": 1 } } }""", "$.parameters.a.max", "above the minimum 3")]
    [InlineData("""{ HEAD, "sounds": { TONE }, "events": { "SFX/Win": { "bank": "Main", "layers": [ { "sound": "tone" } ] } } }""", "$.events[\"SFX/Win\"]", "starts with \"event:/\"")]
    [InlineData("""{ HEAD, "sounds": { TONE }, "events": { "event:/A": { "bank": "Sfx", "layers": [ { "sound": "tone" } ] } } }""", "$.events[\"event:/A\"].bank", "no bank named \"Sfx\"; the banks are: Main")]
    [InlineData("""{ HEAD, "sounds": { TONE }, "events": { "event:/A": { "bank": "Main", "layers": [ { "sound": "tune" } ] } } }""", "$.events[\"event:/A\"].layers[0].sound", "no sound \"tune\" in $.sounds")]
    [InlineData("""{ HEAD, "sounds": { TONE }, "events": { "event:/A": { "bank": "Main", "layers": [ { "sound": "tone", "lop": true } ] } } }""", "$.events[\"event:/A\"].layers[0].lop", "unknown property \"lop\"")]
    [InlineData("""{ HEAD, "sounds": { TONE }, "events": { "event:/A": { "bank": "Main", "layers": [ { "sound": "tone", "when": { "parameter": "medal", "labels": ["Gold"] } } ] } } }""", "$.events[\"event:/A\"].layers[0].when.parameter", "no parameter named \"medal\"")]
    [InlineData("""{ HEAD, "parameters": { "medal": { "id": { "data1": 1, "data2": 1 }, "labels": ["None", "Gold"] } }, "sounds": { TONE }, "events": { "event:/A": { "bank": "Main", "parameters": ["medal"], "layers": [ { "sound": "tone", "when": { "parameter": "medal", "labels": ["Platinum"] } } ] } } }""", "$.events[\"event:/A\"].layers[0].when.labels[0]", "has no label \"Platinum\"; its labels are: None, Gold")]
    [InlineData("""{ HEAD, "parameters": { "p": { "id": { "data1": 1, "data2": 1 }, "min": 0, "max": 1 } }, "sounds": { TONE }, "events": { "event:/A": { "bank": "Main", "parameters": ["p"], "modulations": [ { "parameter": "p", "target": "volume", "points": [[1, 1], [0, 0]] } ], "layers": [ { "sound": "tone" } ] } } }""", "$.events[\"event:/A\"].modulations[0].points[1]", "increasing order")]
    [InlineData("""{ HEAD, "sounds": { TONE }, "events": { "event:/A": { "bank": "Main", "stops": ["event:/B"] } } }""", "$.events[\"event:/A\"].stops[0]", "no event \"event:/B\"")]
    [InlineData("""{ HEAD, "events": { "event:/A": { "bank": "Main" } } }""", "$.events[\"event:/A\"]", "expected \"layers\"")]
    [InlineData("""{ HEAD, "sounds": { "s": { "onDemand": true, "tracks": [ { "note": "C4", "length": 1 } ] } } }""", "$.sounds.s.onDemand", "expected a looping sound")]
    [InlineData("""{ HEAD, "limiter": { "ceiling": 3 } }""", "$.limiter.ceiling", "expected a number from -24 to 0, found 3")]
    [InlineData("""{ HEAD, "limiter": { "release": 0.1 } }""", "$.limiter", "missing property \"ceiling\"")]
    [InlineData("""{ HEAD, "limiter": { "ceiling": -1, "lookahead": "long" } }""", "$.limiter.lookahead", "expected a number, found the string \"long\"")]
    [InlineData("""{ HEAD, "parameters": { "a": { "id": { "data1": 1, "data2": 2 }, "labels": ["X"], "ramp": 0.1 } } }""", "$.parameters.a.ramp", "a labelled parameter switches")]
    [InlineData("""{ HEAD, "parameters": { "a": { "id": { "data1": 1, "data2": 2 }, "min": 0, "max": 1, "ramp": -1 } } }""", "$.parameters.a.ramp", "from 0 to 10, found -1")]
    [InlineData("""{ HEAD, "sounds": { TONE }, "events": { "event:/A": { "bank": "Main", "fadeIn": -0.1, "layers": [ { "sound": "tone" } ] } } }""", "$.events[\"event:/A\"].fadeIn", "from 0 to 30, found -0.1")]
    [InlineData("""{ HEAD, "sounds": { "s": { "lowpass": 5, "tracks": [ { "note": "A4", "length": 0.1 } ] } } }""", "$.sounds.s.lowpass", "from 20 to 24000, found 5")]
    [InlineData("""{ HEAD, "sounds": { "s": { "loop": true, "opening": "no", "tracks": [ { "note": "A4", "length": 0.1 } ] } } }""", "$.sounds.s.opening", "expected true or false")]
    public void Errors_name_the_file_the_place_and_what_was_expected(string json, string place, string problem)
    {
        // Replace is case-sensitive, so the upper-case marks are filled in while the sound name
        // "tone" in the layers stays. Neither fragment contains the other's mark, so the order of
        // the two calls makes no difference. A new row must not use HEAD or TONE inside its own
        // text.
        json = json.Replace("HEAD", Head).Replace("TONE", Tone);

        var error = Assert.Throws<ContentException>(() => AudioProjectLoader.Parse(json, "Assets/Audio/Broken.audio.json"));

        Assert.Equal("Assets/Audio/Broken.audio.json", error.file);
        // Only the start is compared, because the syntax row leaves out the column number, which
        // depends on the JSON reader.
        Assert.StartsWith(place, error.place, StringComparison.Ordinal);
        Assert.Contains(problem, error.problem, StringComparison.Ordinal);
        // The message is built from the parts as "file at place: problem". It is checked against
        // the full place from the error, not the shortened one from the row.
        Assert.StartsWith($"Assets/Audio/Broken.audio.json at {error.place}: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Ramps_fade_ins_the_limiter_and_the_sound_low_pass_are_read_with_their_defaults()
    {
        // The limiter is spliced in after a known piece of the fixture text. If that piece is
        // reworded in the fixture, Replace changes nothing, the limiter stays null and the next
        // assertion fails. The rest of the project is the plain fixture.
        var project = AudioProjectLoader.Parse(AudioFixture.Project.Replace("\"maxInstances\": 16,", "\"maxInstances\": 16, \"limiter\": { \"ceiling\": -1.5 },", StringComparison.Ordinal), "t.audio.json");

        // Just the ceiling was given, so the look-ahead of 0.002 and the release of 0.1 are the
        // loader's defaults.
        Assert.Equal(new LimiterDefinition(-1.5f, 0.002f, 0.1f), project.limiter);
        Assert.Equal(AudioFixture.LevelRamp, project.parameters.Single(p => p.key == "level").ramp);
        // A parameter without a "ramp" gets 0, whereas "level" above carries the ramp set in the
        // fixture.
        Assert.Equal(0f, project.parameters.Single(p => p.key == "speed").ramp);
        Assert.Equal(EventDefinition.LoopFadeIn, project.FindEvent("event:/SFX/Hum")!.fadeIn); // a loop fades in by default
        Assert.Equal(0f, project.FindEvent("event:/SFX/Ring")!.fadeIn);
        Assert.Equal(0f, project.FindEvent("event:/SFX/Low")!.fadeIn);                       // a one-shot has its own attack
        // The unchanged fixture has no "limiter", which must read as null and not as a limiter
        // with default values.
        Assert.Null(AudioProjectLoader.Parse(AudioFixture.Project, "t.audio.json").limiter);
        Assert.Null(project.FindSound("low")!.lowpass);
    }

    [Fact]
    public void Syntax_error_gives_the_line_of_the_fault()
    {
        string json = "{\n  \"banks\": { \"Main\": { \"master\": true } },\n  \"buses\": { \"bus:/\": {} ,, }\n}";

        var error = Assert.Throws<ContentException>(() => AudioProjectLoader.Parse(json, "x.audio.json"));

        Assert.StartsWith("line 3, column", error.place, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_file_is_reported_with_its_path()
    {
        // The new GUID makes sure that the folder is missing as well as the file. Opening such a
        // path raises a different .NET exception from a missing file in an existing folder, and
        // the loader has to report it as a ContentException all the same.
        string path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "Rollway.audio.json");

        var error = Assert.Throws<ContentException>(() => AudioProjectLoader.Load(path));

        // There is no " at place" part here, since no text was read that a place could refer to.
        Assert.Equal(path + ": the file is missing", error.Message);
    }
}
