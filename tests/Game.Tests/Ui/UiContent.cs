using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui;

namespace Game.Tests.Ui;

/// <summary>A throw-away assets folder for small UI documents, and the game's headless runtime on it.</summary>
public sealed class UiContent : IDisposable
{
    public UiContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "rollway-ui-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Assets, "Scenes"));
        Directory.CreateDirectory(DataDir);
        // the game's runtime loads the audio project at start
        Write("Audio/Rollway.audio.json", File.ReadAllText(Path.Combine(ShippedAssets, "Audio", "Rollway.audio.json")));
        Write("Localization/en.json", """{ "code": "en", "name": "English", "terms": { "Start": "Start", "Chapter": "Chapter {[number]}", "Moon": "Moon" } }""");
        Write("Localization/fr.json", """{ "code": "fr", "name": "French", "terms": { "Start": "Jouer", "Chapter": "Chapitre {[number]}", "Moon": "Lune" } }""");
    }

    /// <summary>The game's own assets folder.</summary>
    public static string ShippedAssets => Engine.Application.ContentRoot.Locate().directory;

    public string Root { get; }
    public string Assets => Path.Combine(Root, "Assets");
    public string DataDir => Path.Combine(Root, "Data");

    public UiContent Write(string relative, string text)
    {
        var path = Path.Combine(Assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public EngineRuntime Runtime() => Support.TestRuntime.Create(DataDir, Assets);

    /// <summary>A node showing the document, with a screen component of kind T driving it.</summary>
    public static (UiDocument document, T screen) Screen<T>(EngineRuntime runtime, string documentPath) where T : Component, new()
    {
        var node = runtime.scenes.CreateNode(typeof(T).Name);
        var document = node.AddComponent<UiDocument>();
        document.documentPath = documentPath;
        return (document, node.AddComponent<T>());
    }

    /// <summary>Press and release over a point, one frame each, as a player's click.</summary>
    public static void Click(EngineRuntime runtime, Vector2 at)
    {
        runtime.input.InjectPointerMove(at);
        runtime.input.InjectButton(MouseButton.Left, true, at);
        runtime.RunFrame();
        runtime.input.InjectButton(MouseButton.Left, false, at);
        runtime.RunFrame();
    }

    public static void Click(EngineRuntime runtime, VisualElement element) => Click(runtime, UiLevel.HudHost.ScreenCenter(element));

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
