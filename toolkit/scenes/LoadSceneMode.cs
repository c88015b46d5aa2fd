namespace Kestrelworks.Scenes;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every loaded one.</summary>
    Single = 0,

    /// <summary>The new scene joins the loaded ones.</summary>
    Additive = 1,
}
