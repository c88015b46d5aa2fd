/*
 * Exercises SaveStore, which keeps records as JSON files named by key, against a temporary data
 * folder. The tests save and load through the store, but also read and write the files directly at
 * PathOf, to check the exact bytes of text and to stage damaged or half-written files. Together
 * they cover the round trip, reuse of the write buffer, recovery after an interrupted save, and
 * keys that must be refused.
 */
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public class SaveStoreTests
{
    public sealed class Record
    {
        public string? _name;
        public Dictionary<string, int> _map = [];
        public float? _volume;
    }

    [Fact]
    public void Records_round_trip_and_absent_keys_give_the_default()
    {
        using var content = new TempContent();
        var store = new SaveStore(content.DataDir);
        // Nothing has been saved yet, so the fallback passed in comes back instead of an
        // exception.
        Assert.Null(store.Load<Record?>("Missing", null));
        store.Save("Game", new Record { _name = "a", _map = { ["x"] = 3 }, _volume = 0.5f });
        var back = store.Load<Record?>("Game", null)!;
        Assert.Equal("a", back._name);
        Assert.Equal(3, back._map["x"]);
        Assert.Equal(0.5f, back._volume);
    }

    [Fact]
    public void Saves_after_the_first_write_exactly_their_own_record_though_they_share_one_buffer()
    {
        using var content = new TempContent();
        var store = new SaveStore(content.DataDir);
        // Much longer than the small record, so a save that failed to reset the shared buffer
        // would leave the tail of this one behind the next.
        var big = new Record { _name = new string('x', 5000) };
        for (int i = 0; i < 50; i++) big._map["level" + i] = i;
        var small = new Record { _name = "b", _volume = 1f };

        store.Save("Game", big);
        store.Save("Other", small);
        store.Save("Game", small);

        // Serialized apart from the store with the same options, so the whole text is compared and
        // not just the fields that load back.
        var expected = System.Text.Json.JsonSerializer.Serialize(small, Engine.Application.JsonContent.Options);
        Assert.Equal(expected, File.ReadAllText(store.PathOf("Game")));
        Assert.Equal(expected, File.ReadAllText(store.PathOf("Other")));
        // Growing again after a short record is checked too.
        store.Save("Game", big);
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(big, Engine.Application.JsonContent.Options), File.ReadAllText(store.PathOf("Game")));
    }

    [Fact]
    public void An_interrupted_write_leaves_the_previous_record_readable()
    {
        using var content = new TempContent();
        var store = new SaveStore(content.DataDir);
        store.Save("Game", new Record { _name = "old" });
        // A crash after the temporary file was written, before the rename.
        File.WriteAllText(store.PathOf("Game") + ".tmp", "{ \"_name\": \"ne");
        // Load must read the record's own file and ignore the unfinished one beside it.
        Assert.Equal("old", store.Load<Record?>("Game", null)!._name);
        // The leftover temporary file must not block the next save.
        store.Save("Game", new Record { _name = "new" });
        Assert.Equal("new", store.Load<Record?>("Game", null)!._name);
    }

    [Fact]
    public void A_broken_record_throws_with_the_file_and_leaves_it_alone()
    {
        using var content = new TempContent();
        var store = new SaveStore(content.DataDir);
        Directory.CreateDirectory(content.DataDir);
        File.WriteAllText(store.PathOf("Game"), "{ \"_name\": ");
        var e = Assert.Throws<ContentException>(() => store.Load<Record?>("Game", null));
        Assert.EndsWith("Game.json", e.file);
        // The damaged text stays on disk as it was, so it can still be inspected or repaired.
        Assert.Equal("{ \"_name\": ", File.ReadAllText(store.PathOf("Game")));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData(".hidden")]
    public void Keys_cannot_name_other_paths(string key)
    {
        var store = new SaveStore(Path.GetTempPath());
        // The exact exception type is required; a derived one would fail this test.
        Assert.Throws<ArgumentException>(() => store.PathOf(key));
    }
}
