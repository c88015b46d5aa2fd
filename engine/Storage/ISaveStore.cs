namespace Engine.Storage;

/// <summary>Typed records under string keys: what the game needs of a save store.</summary>
public interface ISaveStore
{
    /// <summary>The record under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is stored.</summary>
    T Load<T>(string key, T defaultValue);

    void Save<T>(string key, T value);
}
