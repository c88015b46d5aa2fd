/*
 * Checks how UI markup and style sheets become element trees, and how faults in them are reported.
 * Tests of plain markup pass a fragment to UiHarness and look elements up by name. Tests where
 * documents refer to one another write real files into a temporary folder first, then load them
 * through a UiAssets rooted there. Parsing faults are tested on strings handed directly to the
 * parsers, with a made-up path that must come back in the messages. Layout values can be read only
 * after the panel has been updated.
 */
using Engine.Ui;
using Engine.Core;

namespace Engine.Tests.Ui;

/// <summary>A custom kind that reads its own attribute after the base ones, as localized elements do.</summary>
public sealed class KeyedLabel : Label
{
    public string translationKey = "";
    /// <summary>
    /// Copy of the name taken straight after the base call, so a test can tell whether the base
    /// attributes were already applied at that point.
    /// </summary>
    public string nameSeenFirst = "";

    protected internal override void ApplyAttributes(UiAttributes attributes)
    {
        // Has to come first: the next line reads name, which the base method fills from the
        // markup. With the order reversed, nameSeenFirst would still hold the name from before the
        // attributes were read.
        base.ApplyAttributes(attributes);
        nameSeenFirst = name;
        translationKey = attributes.GetString("translation-key");
    }
}

public class DocumentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so the Guid gives every test case
    /// its own folder and tests cannot see each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rollway-ui-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public DocumentTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// xUnit calls this after each test. An IOException, for instance from a file still held open,
    /// is swallowed so that cleanup cannot turn a passing test into a failing one; other exceptions
    /// still surface.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private UiAssets Assets() => new(_folder, new UiLog((level, m) => _log.Add(level + ": " + m)));

    /// <summary>
    /// Takes a path relative to the test's folder, creates the directories it needs and overwrites
    /// a file that already exists.
    /// </summary>
    private void Write(string path, string text)
    {
        string full = Path.Combine(_folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void Queries_find_elements_by_kind_name_and_class_in_document_order()
    {
        var ui = new UiHarness("""
            <VisualElement name="A" class="item">
              <Button name="B1" class="item x" text="1" />
              <VisualElement name="C">
                <Button name="B2" class="x" text="2" />
              </VisualElement>
            </VisualElement>
            <Button name="B3" class="item" text="3" />
            """);
        var root = ui.root;
        Assert.Equal(["B1", "B2", "B3"], root.Query<Button>().ToList().Select(b => b.name));
        // A contains B1 and still comes first, so the order is parent before children, then the
        // next sibling. C is left out because it has no class.
        Assert.Equal(["A", "B1", "B3"], root.Query(className: "item").ToList().Select(b => b.name));
        Assert.Equal(["B1", "B2"], root.Query<Button>(className: "x").ToList().Select(b => b.name));
        Assert.Equal("B1", root.Q<Button>(className: "x")!.name);
        Assert.Null(root.Q<Slider>());
        Assert.Null(root.Q("Nobody"));
        Assert.Same(ui["C"], root.Q<VisualElement>("C"));

        // a query is lazy: it sees elements added after it was made
        var query = root.Query<Button>(className: "x");
        var late = new Button { name = "B4" };
        late.AddToClassList("x");
        ui["C"].Add(late);
        // B1 and B2 matched from the start; B4, added under C after the query was made, is the
        // third.
        Assert.Equal(3, query.Count());
    }

    [Fact]
    public void The_first_match_query_allocates_nothing()
    {
        var ui = new UiHarness("""<VisualElement><VisualElement><Button name="Deep" class="c" /></VisualElement></VisualElement>""");
        var root = ui.root;
        // One call before the measurement keeps first-use costs, such as JIT work, out of the
        // counted bytes.
        root.Q<Button>("Deep", "c");
        long bytes = AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 100; i++) root.Q<Button>("Deep", "c");
            // The loop body is empty because the enumeration itself is under test: a
            // heap-allocated or boxed enumerator would show up in the byte count.
            foreach (var _ in root.Query<Button>(className: "c")) { }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Attributes_set_name_classes_view_data_picking_and_inline_style()
    {
        var ui = new UiHarness("""
            <VisualElement name="Box" class="a b" view-data-key="chill" picking-mode="Ignore" style="width: 120px; opacity: 0.5" />
            <Slider name="S" low-value="0" high-value="100" value="40" />
            <ScrollView name="List" mode="Horizontal" />
            <Label name="L">Inner text</Label>
            """);
        var box = ui["Box"];
        Assert.Equal(["a", "b"], box.GetClasses());
        Assert.Equal("chill", box.viewDataKey);
        Assert.Equal(PickingMode.Ignore, box.pickingMode);
        // Reads the computed layout and not the style, so the inline width must have passed
        // through a layout run as well as the attribute parser.
        Assert.Equal(120, box.layout.width);
        Assert.Equal(0.5f, box.style.opacity);
        Assert.Equal(40, ui.Get<Slider>("S").value);
        Assert.Equal(100, ui.Get<Slider>("S").highValue);
        Assert.Equal(ScrollViewMode.Horizontal, ui.Get<ScrollView>("List").mode);
        // This label has no text attribute; its text comes from the content between the tags.
        Assert.Equal("Inner text", ui.Get<Label>("L").text);
    }

    [Fact]
    public void Custom_kinds_are_created_by_type_name_and_read_their_own_attributes()
    {
        // The same class is named once by its bare type name and once with its namespace; both
        // must resolve to KeyedLabel.
        var ui = new UiHarness("""
            <KeyedLabel name="Short" translation-key="Hello" />
            <Engine.Tests.Ui.KeyedLabel name="Full" translation-key="World" />
            """);
        var first = ui.Get<KeyedLabel>("Short");
        Assert.Equal("Hello", first.translationKey);
        Assert.Equal("Short", first.nameSeenFirst);
        Assert.Equal("World", ui.Get<KeyedLabel>("Full").translationKey);
    }

    [Fact]
    public void Templates_are_cloned_into_the_tree_with_their_sheets()
    {
        // The src values are relative to the document that holds them: Item.uss is found beside
        // Item.uxml in Ui, without the folder being named.
        Write("Ui/Item.uxml", """
            <UiDocument>
              <Style src="Item.uss" />
              <VisualElement name="Dot" class="dot" />
              <Label name="LevelName" text="?" />
            </UiDocument>
            """);
        Write("Ui/Item.uss", ".dot { width: 7px; }");
        Write("Ui/List.uxml", """
            <UiDocument>
              <Template name="Item" src="Item.uxml" />
              <VisualElement name="Items">
                <Instance template="Item" name="First" class="level-list__item" />
                <Instance template="Item" name="Second" />
              </VisualElement>
            </UiDocument>
            """);
        var assets = Assets();
        var list = assets.LoadDocument("Ui/List");
        var panel = new UiPanel();
        var doc = new PanelDocument(panel, list);
        var item = assets.LoadDocument("Ui/Item");
        // Third is cloned by hand and added below, to show that a clone made in code behaves like
        // the two made by the Instance tags.
        var third = item.Instantiate();
        third.name = "Third";
        doc.rootVisualElement.Q("Items")!.Add(third);
        // Computes styles and layout; the width assertions below depend on it.
        panel.Update(0);

        var instances = doc.rootVisualElement.Query<TemplateContainer>().ToList();
        // The document's own container has no name, so it is shown as "Test" here. It comes first,
        // followed by the two instances from the markup and the one added by hand.
        Assert.Equal(["Test", "First", "Second", "Third"], instances.Select(i => i.name.Length == 0 ? "Test" : i.name));
        Assert.Equal("Item", instances[1].templateId);
        Assert.True(instances[1].ClassListContains("level-list__item"));
        Assert.Equal(3, doc.rootVisualElement.Query(className: "dot").Count());
        // List.uxml never mentions Item.uss, so a width of 7 proves that the sheet came along with
        // each clone.
        Assert.All(doc.rootVisualElement.Query(className: "dot").ToList(), d => Assert.Equal(7, d.layout.width));
        // clones do not share elements
        Assert.NotSame(instances[1].Q("Dot"), instances[2].Q("Dot"));
        Assert.Same(item, assets.LoadDocument("Ui/Item.uxml"));
    }

    [Theory]
    [InlineData("<UiDocument>\n  <VisualElement>\n    <Buton name=\"X\" />\n  </VisualElement>\n</UiDocument>", 3, "unknown element kind 'Buton'")]
    [InlineData("<UiDocument>\n  <VisualElement>\n    <Label text=\"a\">\n  </VisualElement>\n</UiDocument>", 4, "")]
    [InlineData("<UiDocument>\n\n  <Instance template=\"Missing\" />\n</UiDocument>", 3, "template 'Missing' is not declared")]
    [InlineData("<Document>\n</Document>", 1, "expected <UiDocument>")]
    public void A_document_that_cannot_be_read_names_the_file_and_line(string xml, int line, string detail)
    {
        var e = Assert.Throws<UiDocumentException>(() => UiDocumentAsset.Parse(xml, "Ui/Broken.uxml"));
        Assert.Equal("Ui/Broken.uxml", e.file);
        Assert.Equal(line, e.line);
        Assert.StartsWith("Ui/Broken.uxml:" + line + ": ", e.Message);
        Assert.Contains(detail, e.Message);
    }

    [Fact]
    public void Missing_files_and_template_cycles_are_reported_with_the_place()
    {
        Write("Ui/A.uxml", "<UiDocument>\n<Template name=\"B\" src=\"B.uxml\" />\n</UiDocument>");
        Write("Ui/B.uxml", "<UiDocument>\n<Template name=\"A\" src=\"A.uxml\" />\n</UiDocument>");
        Write("Ui/C.uxml", "<UiDocument>\n\n<Style src=\"Nope.uss\" />\n</UiDocument>");
        var assets = Assets();
        var cycle = Assert.Throws<ContentException>(() => assets.LoadDocument("Ui/A"));
        // Named where the cycle closes: the template line of the document that comes back to the first.
        Assert.Equal(("Assets/Ui/B.uxml", "line 2"), (cycle.file, cycle.place));
        Assert.Contains("uses itself", cycle.Message);
        // A file that is not there is named by the line of the document that names it.
        var missing = Assert.Throws<ContentException>(() => assets.LoadDocument("Ui/C"));
        // The place names the document with the reference, not the absent sheet, and its path
        // starts with Assets/ whatever the folder on disk is called.
        Assert.Equal(("Assets/Ui/C.uxml", "line 3"), (missing.file, missing.place));
        Assert.StartsWith("style sheet 'Nope.uss'", missing.problem);
        Assert.Contains("the file is missing", missing.problem);
        Assert.Throws<ContentException>(() => assets.LoadDocument("../outside"));
    }

    [Fact]
    public void A_sheet_with_errors_warns_with_file_and_line_and_the_rest_applies()
    {
        // Each line but the first carries one fault, so the line number in a warning identifies
        // the rule. The last rule lacks its closing brace on purpose.
        const string css = """
            .a { width: 10px; }
            .b { width: ten; height: 20px; }
            .c { colr: red; }
            .d:hovered { width: 5px; }
            @import "other.uss";
            .e { opacity: 0.5
            """;
        var log = new List<string>();
        var sheet = StyleSheet.Parse(css, "Ui/Hud.uss", new UiLog((_, m) => log.Add(m)));
        // The sheet keeps the same messages, in the same order, as it sends to the log.
        Assert.Equal(sheet.warnings, log);
        Assert.Contains(sheet.warnings, w => w.StartsWith("Ui/Hud.uss:2: bad value 'ten' for 'width'", StringComparison.Ordinal));
        Assert.Contains(sheet.warnings, w => w.StartsWith("Ui/Hud.uss:3: unknown property 'colr'", StringComparison.Ordinal));
        Assert.Contains(sheet.warnings, w => w.StartsWith("Ui/Hud.uss:4: bad selector '.d:hovered'", StringComparison.Ordinal));
        Assert.Contains(sheet.warnings, w => w.StartsWith("Ui/Hud.uss:5: unsupported at-rule", StringComparison.Ordinal));
        Assert.Contains(sheet.warnings, w => w.StartsWith("Ui/Hud.uss:6: rule '.e' is not closed", StringComparison.Ordinal));

        var panel = new UiPanel();
        var root = new VisualElement();
        root.AddStyleSheet(sheet);
        var a = WithClass("a");
        var b = WithClass("b");
        var e = WithClass("e");
        root.Add(a);
        root.Add(b);
        root.Add(e);
        panel.AddDocumentRoot(root);
        panel.Update(0);
        // Only the faulty parts are dropped: .b loses its width but keeps its height of 20, and
        // the unclosed .e still gives its opacity.
        Assert.Equal(10, a.layout.width);
        Assert.Equal(20, b.layout.height);
        Assert.Equal(0.5f, e.resolvedStyle.opacity);
    }

    private static VisualElement WithClass(string className)
    {
        var e = new VisualElement();
        e.AddToClassList(className);
        return e;
    }

    [Fact]
    public void Bad_attribute_values_warn_once_per_document_with_file_and_line()
    {
        var log = new List<string>();
        var asset = UiDocumentAsset.Parse("<UiDocument>\n  <Slider name=\"S\" high-value=\"lots\" style=\"width: wide\" />\n</UiDocument>", "Ui/Menu.uxml",
            log: new UiLog((_, m) => log.Add(m)));
        asset.Instantiate();
        asset.Instantiate();
        // Two clones of a document with two bad values give two messages, not four.
        Assert.Equal(2, log.Count);
        Assert.Contains("Ui/Menu.uxml:2: attribute 'high-value': expected a number, got 'lots'", log);
        Assert.Contains(log, m => m.StartsWith("Ui/Menu.uxml:2: bad value 'wide' for 'width'", StringComparison.Ordinal));
    }
}
