using System.Reflection;

namespace Tests.Scripts;

/// <summary>The development tools' assembly, whose components (the physics test, the UI simulator) scene files may name.</summary>
public static class DevToolsAssembly
{
    public static Assembly assembly => typeof(DevToolsAssembly).Assembly;
}
