using System.Reflection;
using System.Runtime;
using Engine.Storage;

namespace Rollway;

/// <summary>
/// The runtime's profile of what a start compiles: each run notes the methods it compiles, and the next one compiles
/// them ahead, on other cores, while the main thread starts the game. The game compiles every method fully optimised
/// at its first call, and what the precompiled images cannot hold (generic code of the framework over the game's own
/// types, mostly) was most of the start. Kept among the caches of the data folder; a profile that cannot be written
/// costs only the gain.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string? dataDirectory)
    {
        try
        {
            string product = typeof(StartupProfile).Assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Rollway";
            string folder = Path.Combine(dataDirectory ?? SaveStore.DefaultDirectory(product), "Cache");
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a data folder that cannot hold it: the start is only slower
        }
    }
}
