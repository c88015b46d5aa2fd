using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>A panel with one document parsed from text and a sheet parsed from text; logs are kept for assertions.</summary>
internal sealed class UiHarness
{
    public UiHarness(string body, string css = "", float width = 800, float height = 600)
    {
        log = new UiLog((level, message) => messages.Add(level + ": " + message));
        panel = new UiPanel(new UiPanelSettings(), HeadlessFontMetrics.Instance, log);
        panel.SetScreenSize(width, height);
        var asset = UiDocumentAsset.Parse("<UiDocument>" + body + "</UiDocument>", "Test.uxml", log: log);
        document = new PanelDocument(panel, asset);
        if (css.Length > 0) root.AddStyleSheet(StyleSheet.Parse(css, "Test.uss", log));
        panel.Update(0);
    }

    public readonly UiLog log;
    public readonly List<string> messages = new();
    public readonly UiPanel panel;
    public readonly PanelDocument document;

    public TemplateContainer root => document.rootVisualElement;

    public VisualElement this[string name] => root.Q(name) ?? throw new InvalidOperationException("no element " + name);

    public T Get<T>(string name) where T : VisualElement => root.Q<T>(name) ?? throw new InvalidOperationException("no " + typeof(T).Name + " " + name);

    public void Frame(float dt = 0) => panel.Update(dt);

    /// <summary>Press and release at the centre of an element, then run a frame.</summary>
    public void Tap(VisualElement e) => Tap(e.worldBound.center);

    public void Tap(Vector2 point)
    {
        panel.PointerMove(point);
        panel.PointerDown(point);
        panel.PointerUp(point);
        panel.Update(0);
    }
}
