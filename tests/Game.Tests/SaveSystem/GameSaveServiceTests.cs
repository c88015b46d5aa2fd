/*
 * Checks how the save service keeps progress and volume on disk and what it does when reading or
 * writing fails. Each test works in its own temporary folder, and a second service made on that
 * folder stands for the next run of the game, since the two share nothing but the files. The
 * service loads its data at first use and saves two records, a header with the format and the game
 * data. Failures are provoked by damaging those files, by putting a folder in the way, or by a
 * store that throws; the tests then compare the log, the data in memory and the files.
 */
using Engine.Application;
using Engine.Core;
using Engine.Storage;
using Game.Common;
using Game.SaveSystem;
using Game.SaveSystem.Models;
using Game.SaveSystem.Models.v1;

namespace Game.Tests.SaveSystem;

public sealed class GameSaveServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a folder of
    /// its own and cases can't see each other's saves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rollway-save-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the services a test creates without a log of their own, so it may also hold
    /// messages from earlier services of the same test.
    /// </summary>
    private readonly Log _log = new();

    /// <summary>
    /// A new store at each access: nothing carries over from one service to the next except what
    /// was written to disk.
    /// </summary>
    private SaveStore Store => new(_dir);

    /// <summary>
    /// Pass a separate log when the assertions must see the messages of this one service only.
    /// </summary>
    private GameSaveService NewService(Log? log = null) => new(Store, log ?? _log);

    private string DataFile => Store.PathOf(GameSaveService.gameDataKey);

    private string InfoFile => Store.PathOf(GameSaveService.saveInfoKey);

    /// <summary>
    /// A test that wrote nothing has no folder, and the DirectoryNotFoundException this raises is
    /// an IOException, so it is swallowed here too.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_first_run_has_empty_data_and_writes_nothing_until_a_change()
    {
        var save = NewService();
        Assert.True(save.gameData.IsEmpty());
        Assert.Equal(0, save.CountMedals());
        // No volume chosen yet is told apart from a volume of zero by null.
        Assert.Null(save.GetVolume());
        Assert.Equal(LevelMedal.None, save.GetLevelMedal("any"));
        Assert.False(save.LevelIsFinished("any", GameMode.Chill));
        Assert.True(_log.Contains("Game data are loaded"));
        Assert.False(File.Exists(DataFile));
    }

    /// <summary>
    /// A finish is kept per mode, a medal per level. Gold passed in Chill mode leaves the medal at
    /// None, and Bronze after Silver leaves Silver, so the medal only moves upwards. With save:
    /// false the changes stay in memory.
    /// </summary>
    [Fact]
    public void The_chill_mode_never_sets_a_medal_and_a_worse_competitive_medal_never_lowers_one()
    {
        var save = NewService();
        save.MarkLevelAsFinished("L", GameMode.Chill, LevelMedal.Gold, save: false);
        Assert.True(save.LevelIsFinished("L", GameMode.Chill));
        Assert.False(save.LevelIsFinished("L", GameMode.Competitive));
        Assert.Equal(LevelMedal.None, save.GetLevelMedal("L"));

        save.MarkLevelAsFinished("L", GameMode.Competitive, LevelMedal.Silver, save: false);
        save.MarkLevelAsFinished("L", GameMode.Competitive, LevelMedal.Bronze, save: false);
        Assert.True(save.LevelIsFinished("L", GameMode.Competitive));
        Assert.Equal(LevelMedal.Silver, save.GetLevelMedal("L"));
    }

    [Fact]
    public void Medals_count_by_their_value_and_finished_ids_are_listed_per_mode()
    {
        var save = NewService();
        save.MarkLevelAsFinished("gold", GameMode.Competitive, LevelMedal.Gold, save: false);
        save.MarkLevelAsFinished("bronze", GameMode.Competitive, LevelMedal.Bronze, save: false);
        save.MarkLevelAsFinished("chill", GameMode.Chill, LevelMedal.None, save: false);

        // Gold counts 3, Bronze 1 and the Chill finish 0, which makes 4.
        Assert.Equal(4, save.CountMedals());
        Assert.Equal(["chill"], save.gameData.LevelIds(GameMode.Chill));
        Assert.Equal(["gold", "bronze"], save.gameData.LevelIds(GameMode.Competitive));
        Assert.Equal(3, save.gameData.LevelIds().Count);
        // The last level marked as finished becomes the last played one, whatever its mode or
        // medal.
        Assert.Equal("chill", save.gameData.lastPlayedLevelId);
    }

    [Fact]
    public void All_levels_are_finished_when_each_one_is_and_for_no_level_at_all()
    {
        var save = NewService();
        var a = new Game.Settings.LevelSettings("a");
        var b = new Game.Settings.LevelSettings("b");
        save.MarkLevelAsFinished("a", GameMode.Chill, LevelMedal.None, save: false);
        Assert.False(save.AllLevelsAreFinished([a, b], GameMode.Chill));
        save.MarkLevelAsFinished("b", GameMode.Chill, LevelMedal.None, save: false);
        Assert.True(save.AllLevelsAreFinished([a, b], GameMode.Chill));
        Assert.False(save.AllLevelsAreFinished([a, b], GameMode.Competitive));
        // With no level in the list there is none left unfinished, so the answer is true even
        // though nothing was finished in this mode.
        Assert.True(save.AllLevelsAreFinished([], GameMode.Competitive));
    }

    [Fact]
    public void The_volume_set_in_one_run_is_there_in_the_next()
    {
        // SetVolume saves by itself; no call to Save follows, and the value must reach the second
        // service through the file.
        NewService().SetVolume(0.5f);
        Assert.Equal(0.5f, NewService().GetVolume());
    }

    /// <summary>
    /// The level "both" is finished in the two modes and "comp" in one, so a flag that was lost or
    /// swapped between modes on the way to disk would show. The volume goes last because SetVolume
    /// also writes the earlier changes, which were made with save: false.
    /// </summary>
    [Fact]
    public void Every_field_reads_back_as_it_was_saved_the_value_flag_of_the_volume_included()
    {
        var save = NewService();
        save.MarkLevelAsFinished("both", GameMode.Chill, LevelMedal.None, save: false);
        save.MarkLevelAsFinished("both", GameMode.Competitive, LevelMedal.Gold, save: false);
        save.MarkLevelAsFinished("comp", GameMode.Competitive, LevelMedal.Bronze, save: false);
        save.SetVolume(0.25f);

        var again = NewService();
        Assert.Equal("comp", again.gameData.lastPlayedLevelId);
        Assert.Equal(0.25f, again.GetVolume());
        Assert.True(again.LevelIsFinished("both", GameMode.Chill) && again.LevelIsFinished("both", GameMode.Competitive));
        Assert.Equal(LevelMedal.Gold, again.GetLevelMedal("both"));
        Assert.True(again.LevelIsFinished("comp", GameMode.Competitive));
        Assert.False(again.LevelIsFinished("comp", GameMode.Chill));
        Assert.Equal(LevelMedal.Bronze, again.GetLevelMedal("comp"));

        // The default passed to Load is the invalid header, so a valid one can only come from the
        // file.
        var info = Store.Load(GameSaveService.saveInfoKey, SaveInfo.invalid);
        Assert.Equal(Format.V1, info.format);
        Assert.True(info.IsValid());
    }

    [Theory]
    [InlineData(true, 0.75f, 0.75f)]
    [InlineData(false, 0.75f, 0f)]
    public void A_stored_volume_record_keeps_its_value_flag(bool hasValue, float value, float read)
    {
        // In the false case the 0.75 is not stored at all: the record is made without a value and
        // reads as 0.
        var record = hasValue ? new NullableFloat(value) : new NullableFloat();
        Store.Save("volume-record", record);

        var back = Store.Load<NullableFloat?>("volume-record", null)!;
        Assert.Equal(hasValue, back.hasValue);
        Assert.Equal(read, (float?)back);
    }

    [Fact]
    public void A_missing_volume_record_is_no_value_and_one_without_a_value_is_zero()
    {
        // Three conversions to keep apart: a null record gives null, a record without a value
        // gives 0, and a null float gives a record whose hasValue is false. Assigning value, as
        // below, turns the flag on.
        Assert.Null((float?)(NullableFloat?)null);
        Assert.Equal(0f, (float?)new NullableFloat());
        NullableFloat fromNone = (float?)null;
        Assert.False(fromNone.hasValue);
        var set = new NullableFloat { value = 2f };
        Assert.True(set.hasValue);
    }

    [Fact]
    public void Saving_before_any_load_writes_nothing()
    {
        // Save doesn't load by itself. With no data loaded there is nothing to write, and writing
        // the empty data here would replace an existing save.
        NewService().Save();
        Assert.False(File.Exists(InfoFile));
        Assert.False(File.Exists(DataFile));
    }

    [Fact]
    public void A_header_that_is_not_valid_starts_from_empty_data()
    {
        var first = NewService();
        first.MarkLevelAsFinished("L", GameMode.Competitive, LevelMedal.Gold, save: true);
        // The data record stays intact on disk; only the header is spoiled. The service must then
        // ignore a readable record, since the header decides whether it is used.
        Store.Save(GameSaveService.saveInfoKey, SaveInfo.invalid);

        Assert.True(NewService().gameData.IsEmpty());
    }

    /// <summary>
    /// The cases are a record cut off in the middle, plain text, an empty file and the JSON literal
    /// null, which parses without error but holds no data.
    /// </summary>
    [Theory]
    [InlineData("{ \"_lastPlayedLevelId\": \"L\", \"_levelDataMap\": { \"L\": { \"_finishedInCompet")]
    [InlineData("this is not a save")]
    [InlineData("")]
    [InlineData("null")]
    public void A_broken_save_file_is_reported_played_as_empty_and_never_overwritten(string broken)
    {
        NewService().MarkLevelAsFinished("L", GameMode.Competitive, LevelMedal.Gold, save: true);
        File.WriteAllText(DataFile, broken);
        var log = new Log();

        var save = NewService(log);
        // Reading gameData triggers the load, so the log checks have to come after it.
        Assert.True(save.gameData.IsEmpty());
        Assert.True(log.Contains("Fail to load game data", LogLevel.Error));
        Assert.True(log.Contains(DataFile, LogLevel.Error));
        Assert.False(save.dataAreLoaded);

        // Three ways to reach a write: a finish with save: true, the volume, and Save itself.
        // While dataAreLoaded is false each must leave the file as it is, so that a player's
        // damaged save can still be recovered.
        save.MarkLevelAsFinished("M", GameMode.Competitive, LevelMedal.Bronze, save: true);
        save.SetVolume(1f);
        save.Save();
        Assert.Equal(broken, File.ReadAllText(DataFile));
        Assert.False(log.Contains("Game data are saved"));
    }

    [Fact]
    public void A_failed_load_is_tried_again_at_the_next_use()
    {
        NewService().MarkLevelAsFinished("L", GameMode.Competitive, LevelMedal.Silver, save: true);
        var good = File.ReadAllText(DataFile);
        File.WriteAllText(DataFile, "{");
        var save = NewService();
        // This first use meets the broken file and counts 0. Once the good text is back, the same
        // service loads it at the next call and counts 2 for Silver, without a restart.
        Assert.Equal(0, save.CountMedals());

        File.WriteAllText(DataFile, good);
        Assert.Equal(2, save.CountMedals());
        Assert.True(save.dataAreLoaded);
    }

    [Fact]
    public void A_save_cut_between_the_write_and_the_rename_leaves_the_previous_save_readable()
    {
        NewService().MarkLevelAsFinished("L", GameMode.Competitive, LevelMedal.Silver, save: true);
        // What an interrupted write leaves: the new record half written beside the old one.
        File.WriteAllText(DataFile + ".tmp", "{ \"_lastPlayedLevelId\": \"M\", \"_levelDa");

        var save = NewService();
        Assert.Equal(LevelMedal.Silver, save.GetLevelMedal("L"));
        Assert.False(_log.Contains("Fail to load game data"));

        // Saving goes through the same .tmp name, so the leftover is replaced and then renamed
        // away. Silver and Gold add up to 2 + 3 = 5.
        save.MarkLevelAsFinished("M", GameMode.Competitive, LevelMedal.Gold, save: true);
        Assert.False(File.Exists(DataFile + ".tmp"));
        Assert.Equal(5, NewService().CountMedals());
    }

    [Fact]
    public void Reset_starts_again_from_empty_data_and_saves_it_even_after_a_failed_load()
    {
        NewService().MarkLevelAsFinished("L", GameMode.Competitive, LevelMedal.Gold, save: true);
        // Puts the service in the failed-load state, the one in which ordinary saves leave the
        // file alone, before Reset is called.
        File.WriteAllText(DataFile, "garbage");
        var save = NewService();
        Assert.True(save.gameData.IsEmpty());

        save.Reset();
        Assert.True(NewService().gameData.IsEmpty());
        Assert.True(_log.Contains("Game data are saved"));
    }

    [Fact]
    public void A_write_error_is_reported_and_the_data_in_memory_stays()
    {
        var save = NewService();
        save.MarkLevelAsFinished("L", GameMode.Competitive, LevelMedal.Gold, save: false);
        Directory.CreateDirectory(_dir);
        // A folder where the record's file should be makes the rename fail.
        Directory.CreateDirectory(DataFile);

        // Save must report the failure in the log and not throw; an exception here would fail the
        // test.
        save.Save();
        Assert.True(_log.Contains("Fail to save game data", LogLevel.Error));
        Assert.Equal(LevelMedal.Gold, save.GetLevelMedal("L"));
    }

    [Theory]
    [InlineData("load", typeof(InvalidOperationException))]
    [InlineData("load", typeof(FormatException))]
    [InlineData("save", typeof(InvalidOperationException))]
    [InlineData("save", typeof(KeyNotFoundException))]
    public void Any_error_of_the_store_is_logged_and_play_goes_on_without_overwriting_anything(string failing, Type error)
    {
        // The error types in the cases need a constructor that takes a single message, because
        // Activator picks it by that argument.
        var store = new FailingStore(Store, failing, (Exception)Activator.CreateInstance(error, "the store broke")!);
        var save = new GameSaveService(store, _log);

        save.MarkLevelAsFinished("L", GameMode.Competitive, LevelMedal.Gold, save: true);

        // Copied to a list before GetLevelMedal is called below, because after a failed load a
        // further use may try again and log more. One failure makes two entries: what failed, then
        // the exception with its type and message.
        var errors = _log.entries.Where(e => e.level == LogLevel.Error).Select(e => e.message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Equal(failing == "load" ? "Fail to load game data" : "Fail to save game data", errors[0]);
        Assert.Contains(error.FullName!, errors[1], StringComparison.Ordinal);
        Assert.Contains("the store broke", errors[1], StringComparison.Ordinal);
        Assert.False(_log.Contains("Game data are saved"));
        Assert.False(File.Exists(DataFile));
        // Play goes on with the data in memory.
        Assert.Equal(LevelMedal.Gold, save.GetLevelMedal("L"));
        // A failed save doesn't undo the load before it, so the data still count as loaded; a
        // failed load leaves the flag false.
        Assert.Equal(failing == "save", save.dataAreLoaded);
    }

    /// <summary>A store whose loads or saves break with the given error; the other operation goes to the real store.</summary>
    private sealed class FailingStore(SaveStore store, string failing, Exception error) : ISaveStore
    {
        public T Load<T>(string key, T defaultValue) => failing == "load" ? throw error : store.Load(key, defaultValue);

        public void Save<T>(string key, T value)
        {
            // Throws before the real store is reached, so a failing save leaves the disk
            // untouched.
            if (failing == "save") throw error;
            store.Save(key, value);
        }
    }
}
