/*
 * Checks how translated texts reach the screen: through LocalizeElement, which writes one term
 * into chosen labels, through elements that carry their own translation key, and through a
 * detector that reports the language. LocalizeElement collects changes in a dirty flag and writes
 * in the next frame, so the tests set a value, run a frame and read the labels. Elements with a
 * key translate once, at creation or at the start of their screen, and again when the key changes.
 * A change of language alone refreshes neither.
 */
using Engine.Ui;
using Kestrelworks.Ui.Localization;

namespace Game.Tests.Ui;

/// <summary>
/// Keeps the reports in order, so a test sees repeated ones as well as missing ones.
/// </summary>
public sealed class LanguageRecorder : LanguageDetector
{
    public readonly List<string> reported = new();

    protected override void OnLanguageChanged(string newLanguage) => reported.Add(newLanguage);
}

public class LocalizedElementTests
{
    /// <summary>
    /// Three labels share the class and two share the name, but just the first has both. The last
    /// one guards against writes outside the class.
    /// </summary>
    private const string Labels = """
        <UiDocument>
          <Label name="Number" class="chapter" text="design" />
          <Label name="Other" class="chapter" />
          <Label class="chapter" />
          <Label name="Number" class="elsewhere" text="untouched" />
        </UiDocument>
        """;

    /// <summary>
    /// Sets the fields before any frame has run, so the first frame already works with them. The
    /// caller has to dispose the returned runtime. An empty elementName does not restrict the
    /// targets.
    /// </summary>
    private static (Engine.Hosting.EngineRuntime rt, LocalizeElement localize) Localized(UiContent content, string term = "Chapter", string className = "chapter", string elementName = "")
    {
        content.Write("Ui/Labels.uxml", Labels);
        var rt = content.Runtime();
        var (_, localize) = UiContent.Screen<LocalizeElement>(rt, "Ui/Labels");
        localize.term = term;
        localize.className = className;
        localize.elementName = elementName;
        return (rt, localize);
    }

    /// <summary>
    /// Reads every label in document order, including those that must stay untouched.
    /// </summary>
    private static string[] Texts(LocalizeElement localize) => localize.root!.Query<Label>().ToList().Select(l => l.text).ToArray();

    [Fact]
    public void A_class_writes_the_same_translation_with_its_parameter_into_every_match()
    {
        using var content = new UiContent();
        var (rt, localize) = Localized(content);
        using var _ = rt;
        localize.SetParameterValue("number", "2");
        rt.RunFrame();
        Assert.Equal(["Chapter 2", "Chapter 2", "Chapter 2", "untouched"], Texts(localize));
    }

    [Fact]
    public void Name_and_class_together_narrow_the_targets()
    {
        using var content = new UiContent();
        var (rt, localize) = Localized(content, elementName: "Number");
        using var _ = rt;
        localize.SetParameterValue("number", "1");
        rt.RunFrame();
        // The second and third label miss the name and the last one misses the class, so none of
        // them is written.
        Assert.Equal(["Chapter 1", "", "", "untouched"], Texts(localize));
    }

    [Fact]
    public void Changes_wait_for_the_next_frame_and_a_silent_parameter_waits_for_something_else()
    {
        using var content = new UiContent();
        var (rt, localize) = Localized(content);
        using var _ = rt;
        localize.SetParameterValue("number", "1");
        rt.RunFrame();

        // The value is stored and can be read back, but the flag stays clear, so the next frame
        // leaves the label at "Chapter 1".
        localize.SetParameterValue("number", "3", localize: false);
        Assert.Equal("3", localize.GetParameterValue("number"));
        Assert.False(localize.isDirty);
        rt.RunFrame();
        Assert.Equal("Chapter 1", Texts(localize)[0]);

        // the same term again is no change either
        localize.term = "Chapter";
        Assert.False(localize.isDirty);

        // Two changes before one frame lead to one write with the last value; "4" does not reach
        // the label.
        localize.SetParameterValue("number", "4");
        localize.SetParameterValue("number", "5");
        Assert.Equal("Chapter 1", Texts(localize)[0]);
        rt.RunFrame();
        Assert.Equal("Chapter 5", Texts(localize)[0]);
        Assert.False(localize.isDirty);
    }

    [Fact]
    public void A_parameter_that_is_a_term_is_translated_too()
    {
        using var content = new UiContent();
        // "Moon" serves as the parameter's value and is a term itself. It becomes "Lune" first and
        // then fills the placeholder in "Chapitre {[number]}".
        content.Write("Localization/fr.json", """{ "code": "fr", "name": "French", "terms": { "Chapter": "Chapitre {[number]}", "Moon": "Lune" } }""");
        var (rt, localize) = Localized(content);
        using var _ = rt;
        rt.localization.currentLanguage = "fr";
        localize.SetParameterValue("number", "Moon");
        rt.RunFrame();
        Assert.Equal("Chapitre Lune", Texts(localize)[0]);
    }

    /// <summary>
    /// An unknown term does not show its key here, and an empty class together with an empty name
    /// selects no label instead of all of them.
    /// </summary>
    [Theory]
    [InlineData("Unknown term", "chapter")]
    [InlineData("", "chapter")]
    [InlineData("Chapter", "")]
    public void No_translation_no_term_or_no_target_leaves_the_texts(string term, string className)
    {
        using var content = new UiContent();
        var (rt, localize) = Localized(content, term, className);
        using var _ = rt;
        rt.RunFrames(2);
        Assert.Equal(["design", "", "", "untouched"], Texts(localize));
    }

    [Fact]
    public void A_language_change_translates_again_only_when_something_makes_it_dirty()
    {
        using var content = new UiContent();
        var (rt, localize) = Localized(content);
        using var _ = rt;
        localize.SetParameterValue("number", "1");
        rt.RunFrame();
        // Changing the language does not set the dirty flag, so the English text survives the next
        // frame.
        rt.localization.currentLanguage = "fr";
        rt.RunFrame();
        Assert.Equal("Chapter 1", Texts(localize)[0]);
        // Setting the same value again still marks the element dirty, unlike assigning the same
        // term, and the rewrite then picks up French.
        localize.SetParameterValue("number", "1");
        rt.RunFrame();
        Assert.Equal("Chapitre 1", Texts(localize)[0]);
    }

    /// <summary>
    /// The first element is written with its full type name and the others with the short one; both
    /// forms are understood.
    /// </summary>
    private const string Translated = """
        <UiDocument>
          <Kestrelworks.Ui.Localization.ButtonElementTranslated name="Start" translation-key="Start" />
          <TextElementTranslated name="Bare" translation-key="This is the end" />
          <TextElementTranslated name="Designed" translation-key="This is the end" text="Designed text" />
        </UiDocument>
        """;

    [Fact]
    public void Translated_elements_built_outside_a_frame_are_translated_when_their_screen_starts()
    {
        using var content = new UiContent();
        content.Write("Ui/Translated.uxml", Translated);
        using var rt = content.Runtime();
        rt.localization.currentLanguage = "fr";
        var (document, _) = UiContent.Screen<RecordingScreenWithoutPlay>(rt, "Ui/Translated");
        var start = document.rootVisualElement!.Q<ButtonElementTranslated>("Start")!;
        // The tree was built outside a frame, so the element keeps its text empty and remembers
        // that a translation is due.
        Assert.True(start.translationPending);
        Assert.Equal("", start.text);

        rt.RunFrame();
        Assert.False(start.translationPending);
        Assert.Equal("Jouer", start.text);
        // The key comes out untranslated here. An element without a text shows the key itself,
        // while one with a designed text keeps that.
        Assert.Equal("This is the end", document.rootVisualElement!.Q<TextElementTranslated>("Bare")!.text);
        Assert.Equal("Designed text", document.rootVisualElement!.Q<TextElementTranslated>("Designed")!.text);
    }

    [Fact]
    public void Translated_elements_built_in_a_frame_translate_at_once_and_again_when_their_key_changes()
    {
        using var content = new UiContent();
        content.Write("Ui/Translated.uxml", Translated);
        using var rt = content.Runtime();
        // Connects the runtime's localization with its synchronization context, so that elements
        // built inside rt.Invoke can translate without waiting for a screen to start.
        UiLocalization.Register(rt.synchronizationContext, rt.localization);
        rt.localization.currentLanguage = "fr";
        var asset = rt.Module<UiModule>().assets.LoadDocument("Ui/Translated");
        TemplateContainer? tree = null;
        rt.Invoke(() => tree = asset.Instantiate());
        var start = tree!.Q<ButtonElementTranslated>("Start")!;
        Assert.False(start.translationPending);
        Assert.Equal("Jouer", start.text);

        // Assigning the key translates within the same call, without a frame in between.
        rt.Invoke(() => start.translationKey = "Moon");
        Assert.Equal("Lune", start.text);

        // a later change of language does not translate it again
        rt.localization.currentLanguage = "en";
        rt.RunFrame();
        Assert.Equal("Lune", start.text);
    }

    [Fact]
    public void The_first_frame_of_a_language_detector_reports_the_language_then_only_changes()
    {
        using var content = new UiContent();
        using var rt = content.Runtime();
        var detector = rt.scenes.CreateNode("Language").AddComponent<LanguageRecorder>();
        // Three frames but a single entry: the first reports the current language, and the others
        // see no change.
        rt.RunFrames(3);
        Assert.Equal(["English"], detector.reported);
        rt.localization.currentLanguage = "fr";
        rt.RunFrames(2);
        // The reports carry the language's name, whereas the setting takes its code.
        Assert.Equal(["English", "French"], detector.reported);
    }

    /// <summary>
    /// Runs of digits keep their own order: a plain reversal of "x2024y" gives "y4202x", and the
    /// number is then restored to 2024.
    /// </summary>
    [Theory]
    [InlineData("abc", "cba")]
    [InlineData("ab 12 cd", "dc 12 ba")]
    [InlineData("x2024y", "y2024x")]
    public void Right_to_left_fixing_reverses_the_text_but_not_its_numbers(string text, string shown) =>
        Assert.Equal(shown, UiLocalization.FixRightToLeft(text));
}
