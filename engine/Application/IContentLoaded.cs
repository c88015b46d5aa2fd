namespace Engine.Application;

/// <summary>A record that checks or derives its own data once it is read.</summary>
public interface IContentLoaded
{
    /// <param name="displayPath">The file it came from, for messages.</param>
    void OnLoaded(string displayPath);
}
