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
        Assert.Null(store.Load<Record?>("Missing", null));
        store.Save("Game", new Record { _name = "a", _map = { ["x"] = 3 }, _volume = 0.5f });
        var back = store.Load<Record?>("Game", null)!;
        Assert.Equal("a", back._name);
        Assert.Equal(3, back._map["x"]);
        Assert.Equal(0.5f, back._volume);
    }

    [Fact]
    public void An_interrupted_write_leaves_the_previous_record_readable()
    {
        using var content = new TempContent();
        var store = new SaveStore(content.DataDir);
        store.Save("Game", new Record { _name = "old" });
        // A crash after the temporary file was written, before the rename.
        File.WriteAllText(store.PathOf("Game") + ".tmp", "{ \"_name\": \"ne");
        Assert.Equal("old", store.Load<Record?>("Game", null)!._name);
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
        Assert.Throws<ArgumentException>(() => store.PathOf(key));
    }
}
