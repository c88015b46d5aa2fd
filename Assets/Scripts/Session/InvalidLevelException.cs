namespace Game.Session;

/// <summary>The session was asked for a level it does not have (an index out of the catalog).</summary>
public sealed class InvalidLevelException : InvalidOperationException
{
    public const string DefaultMessage = "Invalid level";

    public InvalidLevelException()
        : base(DefaultMessage)
    {
    }

    public InvalidLevelException(string message)
        : base(message)
    {
    }

    public InvalidLevelException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
