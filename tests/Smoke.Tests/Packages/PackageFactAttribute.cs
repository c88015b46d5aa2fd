namespace Smoke.Tests.Packages;

/// <summary>
/// A test of a runtime's package. It is skipped on a developer's machine where scripts/package.sh has not made that
/// package (or, for a window test, where there is no display and no xvfb-run); never on CI, which makes the packages
/// before the tests, so a missing one fails there.
/// </summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute(string runtime, bool window = false) => Skip = SkipReason(runtime, window);

    internal static string? SkipReason(string runtime, bool window)
    {
        if (WindowRun.IsCi) return null;
        if (!File.Exists(PackageLayout.Of(runtime).archivePath)) return $"No {runtime} package in out/packages: run scripts/package.sh {runtime} first";
        if (window && !WindowRun.CanRun) return "No display and no xvfb-run on this machine (CI runs this test for real)";
        return null;
    }
}

/// <summary>A table of cases on a runtime's package, skipped as <see cref="PackageFactAttribute"/> is.</summary>
public sealed class PackageTheoryAttribute : TheoryAttribute
{
    public PackageTheoryAttribute(string runtime) => Skip = PackageFactAttribute.SkipReason(runtime, window: false);
}
