/*
 * Builds managers whose messages a test can read, and advances them in equal steps.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

internal static class TweenTestKit
{
    /// <summary>A manager whose warnings and errors land in the given lists.</summary>
    public static TweenManager NewManager(List<string>? warnings = null, List<string>? errors = null)
    {
        // A sink whose list is null stays unset.
        var manager = new TweenManager();
        if (warnings is not null) manager.warningSink = warnings.Add;
        if (errors is not null) manager.errorSink = errors.Add;
        return manager;
    }

    /// <summary>
    /// Passes the step as both time arguments; a count of zero does nothing.
    /// </summary>
    public static void Frames(this TweenManager manager, int count, float step)
    {
        for (int i = 0; i < count; i++) manager.Update(step, step);
    }
}
