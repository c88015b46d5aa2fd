/*
 * Loads quality levels from Settings/Quality.json in temporary content and checks the names, the
 * starting level and the errors for bad files. Every test writes the file first, because Load
 * reads it from the runtime's content.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class QualitySettingsTests
{
    [Fact]
    public void The_quality_file_gives_the_levels_and_the_starting_one()
    {
        using var f = new RenderingFixture();
        f.Content.Write("Settings/Quality.json", """{ "levels": [ { "name": "Fancy" }, { "name": "Fast", "postProcessing": false } ], "current": 1 }""");
        var q = QualitySettings.Load(f.Runtime.content);

        Assert.Equal(["Fancy", "Fast"], q.names);
        Assert.Equal("Fast", q.currentName);
        Assert.False(q.current.postProcessing);
        // Two levels make 1 the highest index, so asking for 5 must leave the level at 1.
        q.SetQualityLevel(5);
        Assert.Equal(1, q.GetQualityLevel());
    }

    [Theory]
    [InlineData("""{ "levels": [] }""", "levels", "at least one")]
    [InlineData("""{ "levels": [ { "name": "" } ] }""", "levels[0].name", "needs a name")]
    [InlineData("""{ "levels": [ { "name": "A" } ], "current": 3 }""", "current", "from 0 to 0")]
    [InlineData("""{ "levels": [ { "name": "A" } ], "current": "x" }""", "line 1", "")]
    public void A_broken_quality_file_names_its_place(string text, string place, string problem)
    {
        using var f = new RenderingFixture();
        f.Content.Write("Settings/Quality.json", text);
        var e = Assert.Throws<ContentException>(() => QualitySettings.Load(f.Runtime.content));
        Assert.Equal("Assets/Settings/Quality.json", e.file);
        // The place is a property path such as levels[0].name when the value breaks a rule, but a
        // line when "current" has the wrong type.
        Assert.Contains(place, e.place);
        Assert.Contains(problem, e.problem);
    }
}
