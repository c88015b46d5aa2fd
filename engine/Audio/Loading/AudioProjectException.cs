namespace Engine.Audio.Loading;

/// <summary>An audio project file that cannot be used: names the file, the place in it and what was expected.</summary>
public sealed class AudioProjectException : Exception
{
    public AudioProjectException(string file, string location, string problem, Exception? inner = null)
        : base($"{file}: {location}: {problem}", inner)
    {
        this.file = file;
        this.location = location;
        this.problem = problem;
    }

    public string file { get; }
    /// <summary>JSON path such as "$.events[\"event:/SFX/Win\"].layers[0]", or "line 4, column 7" for a syntax error.</summary>
    public string location { get; }
    public string problem { get; }
}
