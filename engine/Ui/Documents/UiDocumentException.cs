using System.Globalization;

namespace Engine.Ui;

/// <summary>
/// A UI document (or sheet) that cannot be read at all; the message starts with "file:line:" ("file:" when the
/// problem is the whole file, such as a missing one).
/// </summary>
public sealed class UiDocumentException : Exception
{
    public UiDocumentException(string file, int line, string message, Exception? inner = null)
        : base(file + (line > 0 ? ":" + line.ToString(CultureInfo.InvariantCulture) : "") + ": " + message, inner)
    {
        this.file = file;
        this.line = line;
        problem = message;
    }

    public string file { get; }

    /// <summary>The line in <see cref="file"/>; 0 for the whole file.</summary>
    public int line { get; }

    /// <summary>What is wrong, without the file and line.</summary>
    public string problem { get; }

    /// <summary>
    /// The engine's content error for it: the innermost file that has a line (a broken sheet a document names is
    /// reported in the sheet), or the document line that names a file that cannot be read at all (a missing one).
    /// </summary>
    public ContentException ToContentError()
    {
        var at = this;
        while (at.InnerException is UiDocumentException inner && inner.line > 0) at = inner;
        return new ContentException("Assets/" + at.file, at.line > 0 ? "line " + at.line.ToString(CultureInfo.InvariantCulture) : "", at.problem, this);
    }
}
