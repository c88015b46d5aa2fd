/*
 * Damages one content file at a time and checks that the game refuses it with a ContentException
 * naming the file and the place. Each test edits a temporary copy of the game's assets, then
 * builds a host on that copy. Errors in the level catalog and the common scene come out of
 * LoadCommon, so those tests use a host that has not been booted. The menu scene is read only
 * after the boot, so its error comes out of the frame loop instead.
 */
using Engine.Core;
using Engine;
using Engine.Application;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Flow;

public class BadContentTests
{
    [Fact]
    public void A_catalog_with_a_syntax_error_stops_the_boot_with_the_file_and_the_line()
    {
        using var assets = TempAssets.CopyOfGame();
        // The doubled comma makes the text invalid JSON, so the place is a line and not a value
        // path. If the catalog no longer holds the searched text, Replace changes nothing and no
        // exception comes.
        assets.Edit("Resources/LevelsSettings.json", text => text.Replace("\"_requiredMedals\": 10,", "\"_requiredMedals\": 10,,", StringComparison.Ordinal));
        using var host = new GameHost(assets.Assets);

        var e = Assert.Throws<ContentException>(host.LoadCommon);
        Assert.Equal("Assets/Resources/LevelsSettings.json", e.file);
        Assert.Contains("line ", e.place, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected indexes follow from ReplaceFirst, which damages the first match only: the first
    /// entry with a maximum of 4 is levels[3], the first of chapter Star is levels[9]. Reordering
    /// the catalog moves them. A misspelt key is reported at the object that holds it.
    /// </summary>
    [Theory]
    [InlineData("\"_maxScore\": 4,", "\"_maxScore\": \"four\",", "$.levels[3]._maxScore")]
    [InlineData("\"_maxScore\": 4,", "\"_maxScor\": 4,", "$.levels[3]")]
    [InlineData("\"_chapter\": \"Star\",", "\"_chapter\": \"Mars\",", "$.levels[9]._chapter")]
    public void A_catalog_value_of_the_wrong_kind_or_an_unknown_key_is_reported_at_its_json_path(string from, string to, string place)
    {
        using var assets = TempAssets.CopyOfGame();
        assets.Edit("Resources/LevelsSettings.json", text => ReplaceFirst(text, from, to));
        using var host = new GameHost(assets.Assets);

        var e = Assert.Throws<ContentException>(host.LoadCommon);
        Assert.Equal("Assets/Resources/LevelsSettings.json", e.file);
        Assert.Contains(place, e.place, StringComparison.Ordinal);
    }

    [Fact]
    public void A_null_catalog_entry_is_reported_at_its_index()
    {
        using var assets = TempAssets.CopyOfGame();
        // The valid entry before the null makes the expected index 1, so a place that was always
        // zero would not pass.
        assets.Write("Resources/LevelsSettings.json", """{ "levels": [ { "_id": "a", "_isChapterScreen": true }, null ] }""");
        using var host = new GameHost(assets.Assets);

        var e = Assert.Throws<ContentException>(host.LoadCommon);
        Assert.Equal("levels[1]", e.place);
    }

    [Fact]
    public void A_broken_common_scene_stops_the_boot_with_the_file_and_the_place()
    {
        using var assets = TempAssets.CopyOfGame();
        assets.Edit("Scenes/Common.scene", text => text.Replace("\"_transitionDuration\": 0.4", "\"_transitionDuration\": \"slow\"", StringComparison.Ordinal));
        using var host = new GameHost(assets.Assets);

        var e = Assert.Throws<ContentException>(host.LoadCommon);
        Assert.Equal("Assets/Scenes/Common.scene", e.file);
        Assert.Equal("nodes[2].components[0]._transitionDuration", e.place);
    }

    [Fact]
    public void A_broken_menu_scene_met_after_the_boot_ends_the_frame_loop_with_the_file_and_the_place()
    {
        using var assets = TempAssets.CopyOfGame();
        assets.Write("Scenes/MainMenu.scene", """{ "nodes": [ { "name": "MainMenu", "colour": 3 } ] }""");
        using var host = GameHost.Boot(assets.Assets);

        // Loaded by the start-up transition, a task: the frame loop raises the error instead of playing on.
        var e = Assert.Throws<ContentException>(() => host.RunFrames(120));

        Assert.Equal(("Assets/Scenes/MainMenu.scene", "nodes[0].colour"), (e.file, e.place));
        Assert.Equal(0, host.Log.errorCount);
        Assert.Equal(["Scenes/Common"], host.LoadedScenes);
    }

    private static string ReplaceFirst(string text, string from, string to)
    {
        int i = text.IndexOf(from, StringComparison.Ordinal);
        // IndexOf gives -1 when the catalog has changed; the assertion then names the missing text
        // before the slice below would throw an unhelpful range error.
        Assert.True(i >= 0, "test data: " + from + " not found");
        return text[..i] + to + text[(i + from.Length)..];
    }
}
