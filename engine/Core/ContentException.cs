using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// A content file (scene, template, catalog, document, recording) that cannot be used as it is. Its message is one
/// line: the file, the place in it and what is wrong. A run cannot go on from it, so the hooks, callbacks and tasks
/// of the frame loop let it through to whoever runs the frames.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string place, string problem, Exception? inner = null)
        : base(Format(file, place, problem), inner)
    {
        this.file = file;
        this.place = place;
        this.problem = OneLine(problem);
    }

    /// <summary>A file the game needs and does not find.</summary>
    public static ContentException Missing(string file, Exception? inner = null) => new(file, "", "the file is missing", inner);

    public string file { get; }

    /// <summary>Where in the file: "line 3, column 7", or a JSON path such as "nodes[2].components[0]"; empty for the whole file.</summary>
    public string place { get; }

    public string problem { get; }

    /// <summary>The content error that <paramref name="exception"/> is or carries (an inner or aggregated exception); none otherwise.</summary>
    public static ContentException? In(Exception? exception)
    {
        for (var e = exception; e is not null; e = e.InnerException)
        {
            if (e is ContentException content) return content;
            if (e is AggregateException aggregate)
            {
                foreach (var inner in aggregate.InnerExceptions)
                    if (In(inner) is { } found) return found;
                return null;
            }
        }
        return null;
    }

    /// <summary>Throws the content error that <paramref name="exception"/> carries, with its own stack; returns when it carries none.</summary>
    public static void ThrowIfIn(Exception? exception)
    {
        if (In(exception) is { } content) ExceptionDispatchInfo.Capture(content).Throw();
    }

    private static string Format(string file, string place, string problem) =>
        string.IsNullOrEmpty(place) ? $"{file}: {OneLine(problem)}" : $"{file} at {place}: {OneLine(problem)}";

    // The console shows one line per broken file, whatever a parser put in its message.
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
