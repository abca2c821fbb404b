using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Prefs;
using CheckpointRush.Engine.Tests;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame.Boot;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Tests.UI.Error;

/// <summary>A store the disk refuses: the game plays on, keeps the values and says so once on screen.</summary>
public sealed class SaveFailureNoticeTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly DiskFaults _faults = new();

    public void Dispose()
    {
        _game.Host.Dispose();
        _faults.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void A_read_only_store_keeps_the_players_changes_and_shows_one_toast()
    {
        PlayerPrefs.SetInt(LevelModel.CurrentLevelKey, 1);
        _game.Host.Dispose();
        _faults.Freeze(Path.Combine(_game.WritablePath, PlayerPrefs.FileName));
        _game.Restart();
        _game.Host.Runtime.Scenes.LoadNow(MainCtrl.SceneName);
        _game.Host.Steps(5);

        SetModel.Instance.SetMusic(!SetModel.Instance.Music);
        SetModel.Instance.SetMusic(!SetModel.Instance.Music);
        PlayerPrefs.SetInt(LevelModel.CurrentLevelKey, 2);
        _game.Host.Steps(5);

        Assert.Equal(2, PlayerPrefs.GetInt(LevelModel.CurrentLevelKey));
        Assert.True(PlayerPrefs.Store.IsReadOnly);
        // The menu's own first write failed before its canvas existed: that toast waited for it; later failures add none.
        var toasts = UIMgr.Instance.GameObject.GetComponentsInChildren<MessageItem>(true).ToArray();
        var toast = Assert.Single(toasts);
        Assert.Contains("cannot be saved", toast.message!.Value);
    }
}
