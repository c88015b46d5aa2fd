/*
 * Turns the XML text of a UI document into a UiDocumentAsset. Parse walks the root's children in
 * document order: style sheets go to a list, templates to a dictionary by name, and any other
 * element becomes a UiNode through ReadNode, which recurses into its children. Because the
 * dictionary fills during the same walk, a template must be declared above the first Instance that
 * names it. Any problem ends the read with a UiDocumentException carrying the path and, where
 * known, the line, so no partial asset is returned.
 */
using System.Xml;
using System.Xml.Linq;

namespace Engine.Ui;

/// <summary>
/// Reads a document:
/// <code>
/// &lt;UiDocument&gt;
///   &lt;Style src="Hud.uss"/&gt;
///   &lt;Template name="ScoreItem" src="ScoreItem.uxml"/&gt;
///   &lt;VisualElement name="ScoreBar" class="score-bar" style="height: 40px"&gt;
///     &lt;Label name="ScoreLabel" text="0" translation-key="Score"/&gt;
///     &lt;Instance template="ScoreItem" name="First"/&gt;
///   &lt;/VisualElement&gt;
/// &lt;/UiDocument&gt;
/// </code>
/// Paths are relative to the document's folder, or to the assets folder when they start with "/".
/// </summary>
internal static class UiDocumentParser
{
    public const string RootTag = "UiDocument";

    public static UiDocumentAsset Parse(string xml, string path, UiAssets? assets, UiLog log)
    {
        XDocument document;
        try
        {
            // SetLineInfo makes the reader store positions on the nodes; without it Line would
            // give 0 and errors would name only the file.
            document = XDocument.Parse(xml, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new UiDocumentException(path, e.LineNumber, e.Message, e);
        }
        // Root cannot be null here, since XDocument.Parse throws an XmlException for text that has
        // no root element.
        var root = document.Root!;
        if (root.Name.LocalName != RootTag)
            throw new UiDocumentException(path, Line(root), "expected <" + RootTag + "> as the document's root, found <" + root.Name.LocalName + ">");

        var templates = new Dictionary<string, UiDocumentAsset>(StringComparer.Ordinal);
        var sheets = new List<StyleSheet>();
        var roots = new List<UiNode>();
        foreach (var child in root.Elements())
        {
            // Tags are matched by local name, so an XML namespace prefix makes no difference.
            switch (child.Name.LocalName)
            {
                case "Style":
                    sheets.Add(LoadSheet(child, path, assets));
                    break;
                case "Template":
                {
                    string name = Required(child, "name", path);
                    string src = Required(child, "src", path);
                    if (assets == null) throw new UiDocumentException(path, Line(child), "templates need an asset folder to load '" + src + "' from");
                    // A second Template with the same name replaces the first for the instances
                    // that follow; instances already read keep the asset they were given.
                    templates[name] = LoadTemplate(child, src, path, assets);
                    break;
                }
                default:
                    roots.Add(ReadNode(child, path, assets, templates));
                    break;
            }
        }
        return new UiDocumentAsset(path, roots, sheets, log);
    }

    /// <summary>
    /// Builds one node and, depth first, its subtree. The dictionary is shared by the whole walk
    /// and is only read here.
    /// </summary>
    private static UiNode ReadNode(XElement x, string path, UiAssets? assets, Dictionary<string, UiDocumentAsset> templates)
    {
        var node = new UiNode { kind = x.Name.LocalName, line = Line(x) };
        if (node.kind == "Instance")
        {
            string name = Required(x, "template", path);
            if (!templates.TryGetValue(name, out var template))
                throw new UiDocumentException(path, node.line, "template '" + name + "' is not declared; add <Template name=\"" + name + "\" src=\"...\"/>");
            node.template = template;
            node.templateName = name;
        }
        else if (node.kind is "Style" or "Template")
        {
            throw new UiDocumentException(path, node.line, "<" + node.kind + "> belongs directly under <" + RootTag + ">");
        }
        else if (!UiElementRegistry.IsKnown(node.kind))
        {
            // Checking the kind while parsing ties an unknown tag to its line, before any element
            // is created from the node.
            throw new UiDocumentException(path, node.line, "unknown element kind '" + node.kind + "'");
        }
        foreach (var attribute in x.Attributes())
        {
            if (attribute.IsNamespaceDeclaration) continue;
            // The template name was already resolved into the node's own fields, so it is not
            // repeated as an attribute; the instance's other attributes, such as name, are kept.
            if (node.kind == "Instance" && attribute.Name.LocalName == "template") continue;
            node.attributes.Add(new KeyValuePair<string, string>(attribute.Name.LocalName, attribute.Value));
        }
        // Joins only the element's direct text, so <Label> Hi </Label> gives "Hi". Trimming leaves
        // nothing of the indentation between child elements, and an explicit text attribute wins
        // over this text.
        string inner = string.Concat(x.Nodes().OfType<XText>().Select(t => t.Value)).Trim();
        if (inner.Length > 0 && !node.attributes.Exists(a => a.Key == "text")) node.attributes.Add(new KeyValuePair<string, string>("text", inner));
        foreach (var child in x.Elements())
        {
            // A nested sheet is stored on this node instead of the document's list, which limits
            // it to this subtree.
            if (child.Name.LocalName == "Style") node.sheets.Add(LoadSheet(child, path, assets));
            else node.children.Add(ReadNode(child, path, assets, templates));
        }
        return node;
    }

    private static StyleSheet LoadSheet(XElement x, string path, UiAssets? assets)
    {
        string src = Required(x, "src", path);
        if (assets == null) throw new UiDocumentException(path, Line(x), "style sheets need an asset folder to load '" + src + "' from");
        try
        {
            return assets.LoadStyleSheetOrFail(UiAssets.Combine(path, src));
        }
        catch (UiDocumentException e)
        {
            // Rethrown with the line of the referring element, so the message shows the chain of
            // files. The original must stay as the inner exception: ToContentError follows it to
            // the innermost file that has a line.
            throw new UiDocumentException(path, Line(x), "style sheet '" + src + "': " + e.Message, e);
        }
    }

    private static UiDocumentAsset LoadTemplate(XElement x, string src, string path, UiAssets assets)
    {
        string templatePath = UiAssets.Combine(path, src);
        // Loading itself would parse this same file again and again without end, so the combined
        // path is compared before the load.
        if (string.Equals(templatePath, path, StringComparison.Ordinal))
            throw new UiDocumentException(path, Line(x), "a document cannot use itself as a template");
        try
        {
            return assets.LoadDocumentOrFail(templatePath);
        }
        catch (UiDocumentException e)
        {
            throw new UiDocumentException(path, Line(x), "template '" + src + "': " + e.Message, e);
        }
    }

    private static string Required(XElement x, string attribute, string path)
    {
        string? value = x.Attribute(attribute)?.Value;
        // An empty value is refused just like a missing attribute.
        if (string.IsNullOrEmpty(value))
            throw new UiDocumentException(path, Line(x), "<" + x.Name.LocalName + "> needs the attribute '" + attribute + "'");
        return value;
    }

    /// <summary>
    /// Gives 0 when the node has no position, which the exception takes as "the whole file".
    /// </summary>
    private static int Line(XObject x) => x is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;
}
