using System.Globalization;

namespace Engine.Ui;

/// <summary>A UI document (or sheet) that cannot be read at all; the message starts with "file:line:".</summary>
public sealed class UiDocumentException : Exception
{
    public UiDocumentException(string file, int line, string message, Exception? inner = null)
        : base(file + ":" + line.ToString(CultureInfo.InvariantCulture) + ": " + message, inner)
    {
        this.file = file;
        this.line = line;
    }

    public string file { get; }
    public int line { get; }
}
