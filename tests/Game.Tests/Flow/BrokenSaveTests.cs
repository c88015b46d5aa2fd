/*
 * Checks that unreadable game data neither stops the game nor gets overwritten. Each case seeds
 * its own data folder with valid save info and a broken game data file, boots on it, moves through
 * the first transitions and fires a win, then compares the file with the bytes taken before the
 * boot.
 */
using Engine.Application;
using Engine.Core;
using Engine.Storage;
using Game.Common;
using Game.Level;
using Game.SaveSystem;
using Game.SaveSystem.Models;
using Game.Session;
using Game.Tests.Support;

namespace Game.Tests.Flow;

public sealed class BrokenSaveTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rollway-broken-save", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // IOException also covers a folder that is already gone, so cleaning up does not fail a
        // test.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("{ \"_lastPlayedLevelId\": \"6f1c2a4e\", \"_levelDataMap\": { \"x\": {")]
    [InlineData("PK\u0003\u0004 not json at all")]
    public void The_game_goes_on_with_empty_data_and_leaves_the_broken_file_as_it_was(string broken)
    {
        var store = new SaveStore(_data);
        // The save info is valid, so only the game data can cause the logged load failure.
        store.Save(GameSaveService.saveInfoKey, new SaveInfo(Format.V1, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local)));
        File.WriteAllText(store.PathOf(GameSaveService.gameDataKey), broken);
        var bytes = File.ReadAllBytes(store.PathOf(GameSaveService.gameDataKey));

        using var host = GameHost.Boot(dataDirectory: _data).RunToMainMenu();
        var transitions = host.Resolve<GameSceneService>();
        host.RunTask(transitions.StartNextLevelTransition);
        host.RunTask(transitions.StartNextLevelTransition);

        Assert.True(host.LogContains("Fail to load game data", LogLevel.Error));
        Assert.Equal(["Scenes/Common", "Scenes/Chapter"], host.LoadedScenes);
        Assert.Equal(0, host.Resolve<GameSession>().currentLevel);

        host.RunTask(transitions.StartNextLevelTransition);
        // The win gives the game progress worth saving; equal bytes and no log line about saving
        // show that nothing was written.
        host.Fire(new WinLevelEvent(LevelMedal.Gold));
        Assert.Equal(bytes, File.ReadAllBytes(store.PathOf(GameSaveService.gameDataKey)));
        Assert.False(host.LogContains("Game data are saved"));
    }
}
