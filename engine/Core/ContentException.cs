namespace Engine;

/// <summary>A content file (scene, template, catalog, document, recording) that cannot be used as it is.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string place, string problem, Exception? inner = null)
        : base($"{file} at {place}: {problem}", inner)
    {
        this.file = file;
        this.place = place;
        this.problem = problem;
    }

    public string file { get; }

    /// <summary>Where in the file: "line 3, column 7", or a JSON path such as "nodes[2].components[0]".</summary>
    public string place { get; }

    public string problem { get; }
}
