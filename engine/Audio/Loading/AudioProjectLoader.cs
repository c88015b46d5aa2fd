/*
 * Turns the JSON text of an audio project into an AudioProject whose definitions have been
 * range-checked and cross-checked. Load reads the file and hands the text to Parse, which builds
 * the JSON document, wraps its root in a JsonNode that carries the source name and JSON path, and
 * passes it to a new Reader. The Reader goes through the sections in a fixed order, because events
 * refer by name to banks, buses, parameters and sounds that must already be in its dictionaries.
 * The first problem found ends the load with an exception, so a caller gets a complete project or
 * none.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Audio.Project;
using Engine.Audio.Synthesis;

namespace Engine.Audio.Loading;

/// <summary>
/// Reads an audio project file (JSON, comments and trailing commas allowed). Every error is an
/// <see cref="ContentException"/> naming the file, the JSON path or line, and what was expected.
/// </summary>
public static class AudioProjectLoader
{
    /// <summary>
    /// Without these options the parser would raise a JsonException at a comment or a trailing
    /// comma. Skip drops comments while parsing, so the Reader never meets them as elements.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Reads the whole file, then leaves the rest to Parse with the path as source name, so errors
    /// in the content name the same file as errors in reading it.
    /// </summary>
    public static AudioProject Load(string filePath)
    {
        string text;
        try { text = File.ReadAllText(filePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or directory gets its own kind of error through
            // ContentException.Missing; a locked file or a refused access keeps the system's
            // message. Both pass on the caught exception as the cause.
            throw e is FileNotFoundException or DirectoryNotFoundException
                ? ContentException.Missing(filePath, e)
                : new ContentException(filePath, "", $"cannot be read ({e.Message})", e);
        }
        return Parse(text, filePath);
    }

    /// <summary>
    /// Works on text already in memory. The source is only a label here: it goes into error
    /// messages and into the project's source property, and nothing is opened with it.
    /// </summary>
    public static AudioProject Parse(string json, string source)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "$";
            throw new ContentException(source, where, $"invalid JSON ({FirstSentence(e.Message)})", e);
        }
        // The elements read their data from the document and fail once it is disposed, so the
        // Reader has to finish, with values copied into definitions, inside this block.
        using (document)
        {
            var root = new JsonNode(source, document.RootElement, "$");
            return new Reader(source).Project(root);
        }
    }

    /// <summary>
    /// Drops the position that the JSON library appends to its messages ("... LineNumber: 3 |
    /// BytePositionInLine: 6."), since the location already states it in one-based form. A message
    /// without that tail is kept whole, and the trailing full stop goes because the caller closes
    /// the text with a bracket.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', '.');
    }

    /// <summary>
    /// Holds the names defined so far while one project is read. Use a new Reader for each project:
    /// the dictionaries are filled with Add, which raises an exception on a name left from an
    /// earlier run.
    /// </summary>
    private sealed class Reader(string source)
    {
        /// <summary>
        /// The four dictionaries compare names ordinally, so references in events are
        /// case-sensitive: "Music" does not find "music". Each is filled by the method of its
        /// section and only looked up afterwards.
        /// </summary>
        private readonly Dictionary<string, BankDefinition> _banks = new(StringComparer.Ordinal);
        private readonly Dictionary<string, BusDefinition> _buses = new(StringComparer.Ordinal);
        /// <summary>
        /// Keyed by the member name in $.parameters, not by the parameter's own name, which may
        /// differ from it and may occur in more than one entry.
        /// </summary>
        private readonly Dictionary<string, ParameterDefinition> _parameters = new(StringComparer.Ordinal);
        private readonly Dictionary<string, SoundDefinition> _sounds = new(StringComparer.Ordinal);

        /// <summary>
        /// Reads the root object. Banks and buses must be present; parameters, sounds and events
        /// become empty lists when left out.
        /// </summary>
        public AudioProject Project(JsonNode root)
        {
            // The list holds each property read below. Add a new property in both places.
            root.CheckProperties("sampleRate", "maxInstances", "limiter", "banks", "buses", "parameters", "sounds", "events");
            int sampleRate = root.Int("sampleRate", 48000, 8000, 192000);
            int maxInstances = root.Int("maxInstances", 64, 1, 4096);

            // Keep this order. Event looks into _banks, _buses, _parameters and _sounds, so
            // reading events any earlier would report valid references as undefined.
            var banks = Banks(root.Required("banks"));
            var buses = Buses(root.Required("buses"));
            var parameters = root.TryChild("parameters", out var p) ? Parameters(p) : [];
            var sounds = root.TryChild("sounds", out var s) ? Sounds(s) : [];
            var events = root.TryChild("events", out var e) ? Events(e) : [];
            // Stays null when the project has no limiter section. Once the section exists its
            // ceiling is required, from -24 to 0, while lookahead and release have defaults.
            LimiterDefinition? limiter = null;
            if (root.TryChild("limiter", out var l))
            {
                l.CheckProperties("ceiling", "lookahead", "release");
                limiter = new LimiterDefinition(l.Required("ceiling").AsFloat(-24f, 0f), l.Float("lookahead", 0.002f, 0.0005f, 0.02f), l.Float("release", 0.1f, 0.005f, 2f));
            }
            return new AudioProject
            {
                source = source,
                sampleRate = sampleRate,
                maxInstances = maxInstances,
                banks = banks,
                buses = buses,
                parameters = parameters,
                sounds = sounds,
                events = events,
                limiter = limiter,
            };
        }

        /// <summary>
        /// Reads the banks in file order and fills _banks for the check in Event. An empty name is
        /// refused, and so is an empty section, since it has no master.
        /// </summary>
        private List<BankDefinition> Banks(JsonNode node)
        {
            var list = new List<BankDefinition>();
            foreach (var (name, bank) in node.Members())
            {
                bank.CheckProperties("master");
                if (name.Length == 0) throw bank.Error("a bank needs a name");
                var definition = new BankDefinition(name, bank.Bool("master", false));
                _banks.Add(name, definition);
                list.Add(definition);
            }
            // Counted after the loop because both none and several are errors: two banks marked as
            // master give "found 2", reported at the banks node rather than at one of them.
            int masters = list.Count(b => b.master);
            if (masters != 1) throw node.Error($"expected exactly one bank with \"master\": true, found {masters}");
            return list;
        }

        /// <summary>
        /// Reads the buses and derives each parent from the path, so the file never states a
        /// parent. The list keeps file order, which means a child may stand before its parent; code
        /// that needs parents first has to sort.
        /// </summary>
        private List<BusDefinition> Buses(JsonNode node)
        {
            var members = node.Members();
            // Collected before the loop so that a bus can be listed ahead of its parent:
            // "bus:/SFX/Ui" may come before "bus:/SFX".
            var paths = new HashSet<string>(members.Select(m => m.name), StringComparer.Ordinal);
            if (!paths.Contains(AudioProject.MasterBusPath)) throw node.Error($"missing the master bus \"{AudioProject.MasterBusPath}\"");
            var list = new List<BusDefinition>();
            foreach (var (path, bus) in members)
            {
                bus.CheckProperties("volume");
                string? parent = null;
                // The master bus is the root of the tree: it keeps a null parent and skips the
                // path checks, which would refuse it for its closing slash.
                if (path != AudioProject.MasterBusPath)
                {
                    if (!path.StartsWith(AudioProject.MasterBusPath, StringComparison.Ordinal) || path.EndsWith('/') || path.Contains("//", StringComparison.Ordinal))
                        throw bus.Error($"a bus path looks like \"bus:/Music\" or \"bus:/SFX/Ui\", found \"{path}\"");
                    int slash = path.LastIndexOf('/');
                    // For "bus:/SFX/Ui" the last slash is at index 8, so the parent is "bus:/SFX".
                    // For "bus:/Music" it is the slash that ends the master path; cutting there
                    // would give "bus:", which is no bus, so the master path is used instead.
                    parent = slash == AudioProject.MasterBusPath.Length - 1 ? AudioProject.MasterBusPath : path[..slash];
                    // Each level must be defined: "bus:/SFX/Ui" without "bus:/SFX" is an error,
                    // not an implied bus. Together with the master check above this gives every
                    // bus a chain of parents up to the master.
                    if (!paths.Contains(parent)) throw bus.Error($"its parent bus \"{parent}\" is not defined");
                }
                var definition = new BusDefinition(path, parent, bus.Float("volume", 1f, 0f, 10f));
                _buses.Add(path, definition);
                list.Add(definition);
            }
            return list;
        }

        /// <summary>
        /// Reads both kinds of parameter. One with "labels" takes whole values that are indexes
        /// into its label list; one without has a numeric range and may have a ramp. Both are
        /// stored in _parameters under their key.
        /// </summary>
        private List<ParameterDefinition> Parameters(JsonNode node)
        {
            var list = new List<ParameterDefinition>();
            // Maps each id to the key that claimed it, so that a clash can name the other
            // parameter. Ids must be unique across the project, while names need to be unique only
            // within one event.
            var ids = new Dictionary<ParameterId, string>();
            foreach (var (key, parameter) in node.Members())
            {
                parameter.CheckProperties("name", "id", "labels", "min", "max", "default", "ramp");
                string name = parameter.TryChild("name", out var nameNode) ? NonEmpty(nameNode) : key;
                var idNode = parameter.Required("id");
                idNode.CheckProperties("data1", "data2");
                var id = new ParameterId(idNode.Required("data1").AsUInt(), idNode.Required("data2").AsUInt());
                // Only the first half is tested: an id with a zero data2 is accepted as long as
                // data1 is not zero.
                if (id.data1 == 0) throw idNode.Error("expected a non-zero \"data1\" (a zero first half means no parameter)");
                if (ids.TryGetValue(id, out var other)) throw idNode.Error($"the id {id} is already used by the parameter \"{other}\"");
                ids.Add(id, key);

                ParameterDefinition definition;
                if (parameter.TryChild("labels", out var labelsNode))
                {
                    // The range of a labelled parameter follows from the label count, so a stated
                    // one could contradict it. It is refused rather than ignored, and so is a
                    // ramp.
                    if (parameter.Has("min") || parameter.Has("max"))
                        throw parameter.Error("a labelled parameter takes its range from its labels; remove \"min\" and \"max\"");
                    if (parameter.TryChild("ramp", out var rampNode)) throw rampNode.Error("a labelled parameter switches; fade its layers with their \"crossfade\"");
                    var labels = new List<string>();
                    foreach (var item in labelsNode.Items())
                    {
                        string label = NonEmpty(item);
                        // A label's position is its value, so a repeated label would have two
                        // values and a lookup by label would only find the first.
                        if (labels.Contains(label)) throw item.Error($"the label \"{label}\" appears twice");
                        labels.Add(label);
                    }
                    if (labels.Count == 0) throw labelsNode.Error("expected at least one label");
                    // Without a "default" the first label applies, whose value is 0.
                    float defaultValue = 0f;
                    if (parameter.TryChild("default", out var defaultNode))
                    {
                        string label = defaultNode.AsString();
                        // The default is written as a label and stored as its index. With the
                        // labels Calm, Tense, Boss, "Tense" becomes 1 in a range of 0 to 2.
                        // IndexOf gives -1 for an unknown label, which the next line turns into an
                        // error listing the valid ones.
                        defaultValue = labels.IndexOf(label);
                        if (defaultValue < 0) throw defaultNode.Error($"expected one of the labels ({string.Join(", ", labels)}), found \"{label}\"");
                    }
                    definition = new ParameterDefinition { key = key, name = name, id = id, minimum = 0, maximum = labels.Count - 1, defaultValue = defaultValue, labels = labels };
                }
                else
                {
                    float min = parameter.Required("min").AsFloat();
                    var maxNode = parameter.Required("max");
                    float max = maxNode.AsFloat();
                    // Equal bounds are refused as well, so a numeric parameter has a range wider
                    // than zero. The negated comparison would also catch a NaN, which "max <= min"
                    // would let through.
                    if (!(max > min)) throw maxNode.Error($"expected a maximum above the minimum {min}");
                    // The minimum is the default when none is given, and a given one must lie
                    // within the bounds just read. That is why min and max are read first.
                    float fallback = parameter.Float("default", min, min, max);
                    definition = new ParameterDefinition { key = key, name = name, id = id, minimum = min, maximum = max, defaultValue = fallback, ramp = parameter.Float("ramp", 0f, 0f, 10f) };
                }
                _parameters.Add(key, definition);
                list.Add(definition);
            }
            return list;
        }

        /// <summary>
        /// Reads the sounds in file order and fills _sounds, against which Layer checks the sound
        /// names.
        /// </summary>
        private List<SoundDefinition> Sounds(JsonNode node)
        {
            var list = new List<SoundDefinition>();
            foreach (var (name, sound) in node.Members())
            {
                var definition = Sound(name, sound);
                _sounds.Add(name, definition);
                list.Add(definition);
            }
            return list;
        }

        /// <summary>
        /// Reads one sound. It is static because a sound refers to nothing else in the project; its
        /// tempo is what turns beats into seconds for its tracks and echo.
        /// </summary>
        private static SoundDefinition Sound(string name, JsonNode node)
        {
            node.CheckProperties("tempo", "duration", "loop", "opening", "onDemand", "stereo", "sampleRate", "gain", "normalize", "seed", "echo", "reverb", "lowpass", "tracks");
            float tempo = node.Float("tempo", 120f, 20f, 400f);
            // At the default tempo of 120 a beat lasts 60 / 120 = 0.5 seconds.
            float secondsPerBeat = 60f / tempo;
            var tracksNode = node.Required("tracks");
            var tracks = new List<TrackDefinition>();
            foreach (var track in tracksNode.Items()) tracks.Add(Track(track, secondsPerBeat));
            if (tracks.Count == 0) throw tracksNode.Error("expected at least one track");

            EchoDefinition? echo = null;
            if (node.TryChild("echo", out var echoNode))
            {
                echoNode.CheckProperties("time", "beats", "feedback", "mix", "damping");
                // A time in beats takes precedence and follows the tempo: 0.75 beats at tempo 120
                // give 0.375 seconds. Only without "beats" is "time" read, and then it is
                // required.
                float time = echoNode.TryChild("beats", out var beats) ? beats.AsFloat(0.01f, 16f) * secondsPerBeat : echoNode.Required("time").AsFloat(0.001f, 4f);
                echo = new EchoDefinition(time, echoNode.Float("feedback", 0.35f, 0f, 0.95f), echoNode.Float("mix", 0.3f, 0f, 1f), echoNode.Float("damping", 0.3f, 0f, 1f));
            }
            ReverbDefinition? reverb = null;
            if (node.TryChild("reverb", out var reverbNode))
            {
                reverbNode.CheckProperties("size", "mix", "damping");
                reverb = new ReverbDefinition(reverbNode.Float("size", 0.5f, 0f, 1f), reverbNode.Float("mix", 0.25f, 0f, 1f), reverbNode.Float("damping", 0.5f, 0f, 1f));
            }
            // Optional values such as duration, normalize, lowpass and sampleRate stay null when
            // absent, so later code can tell "not set" from a number.
            var definition = new SoundDefinition
            {
                name = name,
                tempo = tempo,
                duration = node.OptionalFloat("duration", 0.001f, 600f),
                loop = node.Bool("loop", false),
                opening = node.Bool("opening", true),
                onDemand = node.Bool("onDemand", false),
                stereo = node.Bool("stereo", false),
                sampleRate = node.TryChild("sampleRate", out var rate) ? rate.AsInt(8000, 192000) : null,
                gain = node.Float("gain", 1f, 0f, 16f),
                normalize = node.OptionalFloat("normalize", 0.001f, 1f),
                seed = node.TryChild("seed", out var seed) ? seed.AsUInt() : 0u,
                echo = echo,
                reverb = reverb,
                lowpass = node.OptionalFloat("lowpass", 20f, 24000f),
                tracks = tracks,
            };
            // The length is worked out by the finished definition, so this check has to follow its
            // construction.
            if (definition.Length() > 120f) throw node.Error($"expected a sound of at most 120 seconds, found {definition.Length():0.##} s");
            // a loop's length is known before it is rendered, a one-shot's only after (its tail is trimmed)
            if (definition.onDemand && !definition.loop) throw node.Required("onDemand").Error("expected a looping sound: only a loop is rendered on demand");
            return definition;
        }

        /// <summary>
        /// Reads one voice of a sound. Its notes come either from a "notes" sequence or from a
        /// single note, and properties belonging to the other form are refused, so a misplaced
        /// "gate" or "velocity" is reported instead of having no effect. "transpose" is valid in
        /// both.
        /// </summary>
        private static TrackDefinition Track(JsonNode node, float secondsPerBeat)
        {
            node.CheckProperties("wave", "gain", "pan", "detune", "pulseWidth", "start", "envelope", "sweep", "vibrato", "filter",
                "note", "frequency", "length", "velocity", "notes", "step", "gate", "repeat", "transpose");
            var wave = Waveform.Sine;
            if (node.TryChild("wave", out var waveNode)) wave = Enum<Waveform>(waveNode, "sine, square, saw, triangle, noise");
            // The default envelope also fills the gaps of a partial one: giving only "attack"
            // keeps the default decay, sustain and release.
            var envelope = EnvelopeDefinition.Default;
            if (node.TryChild("envelope", out var envelopeNode))
            {
                envelopeNode.CheckProperties("attack", "decay", "sustain", "release");
                envelope = new EnvelopeDefinition(
                    envelopeNode.Float("attack", envelope.attack, 0.0005f, 30f),
                    envelopeNode.Float("decay", envelope.decay, 0.0005f, 30f),
                    envelopeNode.Float("sustain", envelope.sustain, 0f, 1f),
                    envelopeNode.Float("release", envelope.release, 0.0005f, 30f));
            }
            SweepDefinition? sweep = null;
            if (node.TryChild("sweep", out var sweepNode))
            {
                sweepNode.CheckProperties("from", "to", "time");
                sweep = new SweepDefinition(sweepNode.Float("from", 0f, -96f, 96f), sweepNode.Float("to", 0f, -96f, 96f), sweepNode.Required("time").AsFloat(0.001f, 60f));
            }
            VibratoDefinition? vibrato = null;
            if (node.TryChild("vibrato", out var vibratoNode))
            {
                vibratoNode.CheckProperties("rate", "depth", "delay");
                vibrato = new VibratoDefinition(vibratoNode.Float("rate", 5f, 0.01f, 40f), vibratoNode.Float("depth", 10f, 0f, 1200f), vibratoNode.Float("delay", 0f, 0f, 60f));
            }
            FilterDefinition? filter = null;
            if (node.TryChild("filter", out var filterNode))
            {
                filterNode.CheckProperties("type", "cutoff", "resonance", "cutoffTo", "time");
                var type = filterNode.TryChild("type", out var typeNode) ? Enum<FilterType>(typeNode, "lowpass, highpass, bandpass") : FilterType.LowPass;
                float? cutoffTo = filterNode.OptionalFloat("cutoffTo", 10f, 24000f);
                float sweepTime = 0f;
                // A target cutoff needs a time in which to reach it, so "time" is required with
                // "cutoffTo". Without a target the sweep time stays 0 and cutoffTo stays null.
                if (cutoffTo is not null) sweepTime = filterNode.Required("time").AsFloat(0.001f, 60f);
                filter = new FilterDefinition(type, filterNode.Required("cutoff").AsFloat(10f, 24000f), filterNode.Float("resonance", 0.707f, 0.1f, 20f), cutoffTo, sweepTime);
            }

            IReadOnlyList<NoteEvent> notes;
            // Set only by a sequence, through the out argument of NoteSequence.Parse; a single
            // note leaves it at 0.
            float sequenceLength = 0f;
            if (node.TryChild("notes", out var notesNode))
            {
                foreach (var single in (string[])["note", "frequency", "length", "velocity"])
                    if (node.Has(single)) throw node.Error($"\"{single}\" is for a single note; a track with \"notes\" sets its timing with \"step\" and \"gate\"");
                float step = node.Float("step", 1f, 0.01f, 64f);
                float gate = node.Float("gate", 0.9f, 0.01f, 4f);
                int repeat = node.Int("repeat", 1, 1, 256);
                float transpose = node.Float("transpose", 0f, -48f, 48f);
                // The parser reports bad note text as a FormatException, which knows nothing of
                // the file. It is raised again through the node so that the message carries the
                // source and JSON path. The beat length goes in so that the times come out in
                // seconds.
                try { notes = NoteSequence.Parse(notesNode.AsString(), secondsPerBeat, step, gate, repeat, transpose, out sequenceLength); }
                catch (FormatException e) { throw notesNode.Error(e.Message); }
            }
            else
            {
                foreach (var sequenced in (string[])["step", "gate", "repeat"])
                    if (node.Has(sequenced)) throw node.Error($"\"{sequenced}\" is for a sequence; add \"notes\" or remove it");
                // The pitch comes from exactly one source: a note name, converted through its note
                // number, or a frequency in Hz. A noise track may omit both and then uses
                // HitFrequency; for other waves that is an error.
                float frequency;
                if (node.TryChild("note", out var noteNode))
                {
                    if (node.Has("frequency")) throw node.Error("give either \"note\" or \"frequency\", not both");
                    try { frequency = NoteSequence.MidiToFrequency(NoteSequence.NoteNumber(noteNode.AsString())); }
                    catch (FormatException e) { throw noteNode.Error(e.Message); }
                }
                else if (node.TryChild("frequency", out var frequencyNode)) frequency = frequencyNode.AsFloat(1f, 20000f);
                else if (wave == Waveform.Noise) frequency = NoteSequence.HitFrequency;
                else throw node.Error("expected \"note\", \"frequency\" or \"notes\" (only a noise track may go without)");
                // Twelve semitones double the frequency: 440 Hz with a transpose of 12 gives 880
                // Hz, with -12 it gives 220 Hz. This also applies to the fallback frequency of a
                // noise track.
                frequency *= MathF.Pow(2f, node.Float("transpose", 0f, -48f, 48f) / 12f);
                // A single note starts at 0 within its track and must state its length; a delay
                // belongs in the track's "start".
                notes = [new NoteEvent(0f, node.Required("length").AsFloat(0.0005f, 120f), frequency, node.Float("velocity", 1f, 0f, 1f))];
            }

            return new TrackDefinition
            {
                wave = wave,
                gain = node.Float("gain", 1f, 0f, 16f),
                pan = node.Float("pan", 0f, -1f, 1f),
                detune = node.Float("detune", 0f, -1200f, 1200f),
                pulseWidth = node.Float("pulseWidth", 0.5f, 0.01f, 0.99f),
                start = node.Float("start", 0f, 0f, 120f),
                envelope = envelope,
                sweep = sweep,
                vibrato = vibrato,
                filter = filter,
                notes = notes,
                sequenceLength = sequenceLength,
            };
        }

        /// <summary>
        /// Reads the events last, when the names they refer to are known. A path must have
        /// something after the prefix.
        /// </summary>
        private List<EventDefinition> Events(JsonNode node)
        {
            var list = new List<EventDefinition>();
            var members = node.Members();
            // Gathered up front so that "stops" may name an event defined further down the file.
            var paths = new HashSet<string>(members.Select(m => m.name), StringComparer.Ordinal);
            foreach (var (path, eventNode) in members)
            {
                if (!path.StartsWith(AudioProject.EventPrefix, StringComparison.Ordinal) || path.Length == AudioProject.EventPrefix.Length)
                    throw eventNode.Error($"an event path starts with \"{AudioProject.EventPrefix}\", as in \"event:/SFX/Win\"; found \"{path}\"");
                list.Add(Event(path, eventNode, paths));
            }
            return list;
        }

        /// <summary>
        /// Reads one event and resolves its references. The parameters must be read before the
        /// layers and modulations, which may use only those the event itself lists.
        /// </summary>
        private EventDefinition Event(string path, JsonNode node, HashSet<string> eventPaths)
        {
            node.CheckProperties("bank", "bus", "loop", "volume", "fadeIn", "fadeOut", "maxInstances", "parameters", "layers", "modulations", "stops");
            var bankNode = node.Required("bank");
            string bank = bankNode.AsString();
            if (!_banks.ContainsKey(bank)) throw bankNode.Error($"no bank named \"{bank}\"; the banks are: {string.Join(", ", _banks.Keys)}");
            // An event without a "bus" plays on the master bus, which Buses has made sure exists.
            string bus = AudioProject.MasterBusPath;
            if (node.TryChild("bus", out var busNode))
            {
                bus = busNode.AsString();
                if (!_buses.ContainsKey(bus)) throw busNode.Error($"no bus \"{bus}\"; the buses are: {string.Join(", ", _buses.Keys)}");
            }

            var parameters = new List<ParameterDefinition>();
            if (node.TryChild("parameters", out var parametersNode))
            {
                foreach (var item in parametersNode.Items())
                {
                    string key = item.AsString();
                    if (!_parameters.TryGetValue(key, out var parameter)) throw item.Error($"no parameter \"{key}\" in $.parameters");
                    // Two entries of $.parameters with different keys may share a name. Within one
                    // event that would be ambiguous, because conditions and modulations find a
                    // parameter by name and would stop at the first.
                    if (parameters.Any(p => p.name == parameter.name)) throw item.Error($"the event already has a parameter named \"{parameter.name}\"");
                    parameters.Add(parameter);
                }
            }

            var layers = new List<LayerDefinition>();
            if (node.TryChild("layers", out var layersNode))
                foreach (var layer in layersNode.Items()) layers.Add(Layer(layer, parameters));
            var modulations = node.TryChild("modulations", out var modulationsNode) ? Modulations(modulationsNode, parameters) : [];

            var stops = new List<string>();
            if (node.TryChild("stops", out var stopsNode))
            {
                foreach (var item in stopsNode.Items())
                {
                    string other = item.AsString();
                    if (!eventPaths.Contains(other)) throw item.Error($"no event \"{other}\" in $.events");
                    if (other == path) throw item.Error("an event cannot stop itself when it starts");
                    stops.Add(other);
                }
            }
            // An event may consist of "stops" alone and then only ends other events; with neither
            // it would do nothing.
            if (layers.Count == 0 && stops.Count == 0) throw node.Error("expected \"layers\" (the sounds it plays) or \"stops\" (the events it ends)");

            // Read ahead of the definition because the default fade-in depends on it: LoopFadeIn
            // for a looping event, 0 for a one-shot.
            bool loop = node.Bool("loop", false);
            return new EventDefinition
            {
                path = path,
                bank = bank,
                bus = bus,
                loop = loop,
                volume = node.Float("volume", 1f, 0f, 16f),
                fadeIn = node.Float("fadeIn", loop ? EventDefinition.LoopFadeIn : 0f, 0f, 30f),
                fadeOut = node.Float("fadeOut", 0.08f, 0f, 30f),
                maxInstances = node.Int("maxInstances", 0, 0, 256),
                parameters = parameters,
                layers = layers,
                modulations = modulations,
                stopsEvents = stops,
            };
        }

        /// <summary>
        /// Reads one layer: the sound it plays, its settings and an optional "when" condition.
        /// Without "when" the condition stays null. An absent cutoff becomes infinity, a value the
        /// file itself cannot give because its range ends at 24000.
        /// </summary>
        private LayerDefinition Layer(JsonNode node, List<ParameterDefinition> parameters)
        {
            node.CheckProperties("sound", "volume", "pitch", "speed", "pan", "cutoff", "crossfade", "when", "modulations");
            var soundNode = node.Required("sound");
            string sound = soundNode.AsString();
            if (!_sounds.ContainsKey(sound)) throw soundNode.Error($"no sound \"{sound}\" in $.sounds");
            LayerCondition? condition = null;
            if (node.TryChild("when", out var whenNode))
            {
                whenNode.CheckProperties("parameter", "labels", "min", "max");
                var parameterNode = whenNode.Required("parameter");
                var parameter = EventParameter(parameterNode, parameters);
                if (whenNode.TryChild("labels", out var labelsNode))
                {
                    // Labels can only be matched on a parameter that has them. The reverse is
                    // allowed: "min" and "max" also work on a labelled parameter, whose values are
                    // the label indexes from 0 up.
                    if (!parameter.isLabeled) throw labelsNode.Error($"the parameter \"{parameter.name}\" has no labels; use \"min\" and \"max\"");
                    var labels = new List<string>();
                    foreach (var item in labelsNode.Items())
                    {
                        string label = item.AsString();
                        if (parameter.LabelIndex(label) < 0) throw item.Error($"the parameter \"{parameter.name}\" has no label \"{label}\"; its labels are: {string.Join(", ", parameter.labels)}");
                        labels.Add(label);
                    }
                    if (labels.Count == 0) throw labelsNode.Error("expected at least one label");
                    condition = new LayerCondition { parameter = parameter.name, labels = labels };
                }
                else
                {
                    if (!whenNode.Has("min") && !whenNode.Has("max")) throw whenNode.Error("expected \"labels\", or \"min\" and/or \"max\"");
                    // A missing side is open: only "min": 3 gives the range from 3 to infinity. At
                    // least one side is required, since a condition open on both would exclude
                    // nothing. Equal bounds are accepted and leave a single value.
                    float min = whenNode.Float("min", float.NegativeInfinity);
                    float max = whenNode.Float("max", float.PositiveInfinity);
                    if (max < min) throw whenNode.Error($"expected \"max\" to be at least \"min\" ({min})");
                    condition = new LayerCondition { parameter = parameter.name, minimum = min, maximum = max };
                }
            }
            return new LayerDefinition
            {
                sound = sound,
                volume = node.Float("volume", 1f, 0f, 16f),
                pitch = node.Float("pitch", 0f, -48f, 48f),
                speed = node.Float("speed", 1f, -16f, 16f),
                pan = node.Float("pan", 0f, -1f, 1f),
                cutoff = node.Float("cutoff", float.PositiveInfinity, 10f, 24000f),
                crossfade = node.Float("crossfade", 0.5f, 0f, 30f),
                condition = condition,
                modulations = node.TryChild("modulations", out var modulationsNode) ? Modulations(modulationsNode, parameters) : [],
            };
        }

        /// <summary>
        /// Reads curves that map a parameter's value to a value for a target. Event and Layer both
        /// use it, each with the event's own parameter list. A curve needs at least one point.
        /// </summary>
        private static List<ModulationDefinition> Modulations(JsonNode node, List<ParameterDefinition> parameters)
        {
            var list = new List<ModulationDefinition>();
            foreach (var item in node.Items())
            {
                item.CheckProperties("parameter", "target", "points");
                var parameter = EventParameter(item.Required("parameter"), parameters);
                var target = Enum<ModulationTarget>(item.Required("target"), "volume, pitch, speed, cutoff");
                var pointsNode = item.Required("points");
                var points = new List<Vector2>();
                foreach (var pointNode in pointsNode.Items())
                {
                    var pair = pointNode.Items();
                    if (pair.Count != 2) throw pointNode.Error("expected a point [parameter value, target value]");
                    var point = new Vector2(pair[0].AsFloat(), pair[1].AsFloat());
                    // Only a step backwards is refused, so two points may share a parameter value:
                    // [0, 0], [0.5, 0], [0.5, 1] passes. Code that interpolates between neighbours
                    // must allow for a distance of zero.
                    if (points.Count > 0 && point.X < points[^1].X) throw pointNode.Error($"expected points in increasing order of the parameter value (after {points[^1].X})");
                    // The lower limits depend on the target: cutoff and volume have one, while
                    // pitch and speed may be negative. The error is placed on the second number of
                    // the pair, not on the whole point.
                    if (target == ModulationTarget.Cutoff && point.Y < 10f) throw pair[1].Error("expected a cutoff of at least 10 Hz");
                    if (target == ModulationTarget.Volume && point.Y < 0f) throw pair[1].Error("expected a volume of at least 0");
                    points.Add(point);
                }
                if (points.Count == 0) throw pointsNode.Error("expected at least one point");
                list.Add(new ModulationDefinition { parameter = parameter.name, target = target, points = points });
            }
            return list;
        }

        /// <summary>
        /// Finds a parameter by its name, not by its key in $.parameters. If the key "win_size" has
        /// the name "Size", the event lists "win_size" but its conditions and modulations say
        /// "Size". The match is case-sensitive.
        /// </summary>
        private static ParameterDefinition EventParameter(JsonNode node, List<ParameterDefinition> parameters)
        {
            string name = node.AsString();
            foreach (var parameter in parameters)
                if (parameter.name == name) return parameter;
            throw node.Error($"the event has no parameter named \"{name}\" (add its key to the event's \"parameters\")");
        }

        /// <summary>
        /// For names and labels, where an empty string could not be told from a missing one. A
        /// string of spaces passes.
        /// </summary>
        private static string NonEmpty(JsonNode node)
        {
            string text = node.AsString();
            if (text.Length == 0) throw node.Error("expected a non-empty string");
            return text;
        }

        /// <summary>
        /// Reads an enum member by name, ignoring case. The expected text is written by hand at
        /// each call, so extend it when the enum gets a new member.
        /// </summary>
        private static T Enum<T>(JsonNode node, string expected) where T : struct, Enum
        {
            string text = node.AsString();
            // Enum.TryParse also accepts numbers, even ones that match no member, so "1" or "99"
            // would pass; the int test leaves only names. System.Enum is written out because this
            // method is itself called Enum.
            if (System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && !int.TryParse(text, out _)) return value;
            throw node.Error($"expected one of: {expected}; found \"{text}\"");
        }
    }
}
