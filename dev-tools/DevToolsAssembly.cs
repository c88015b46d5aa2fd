namespace Tests.Scripts;

/// <summary>Marks the development tools' assembly so the app can register its components.</summary>
public static class DevToolsAssembly;
