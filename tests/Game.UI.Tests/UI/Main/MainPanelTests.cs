using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Main;

namespace CheckpointRush.Game.Tests.UI.Main;

/// <summary>The stand-in main menu: what it shows and where its buttons lead.</summary>
public sealed class MainPanelTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private MainPanel StartMain()
    {
        _game.Host.Runtime.Scenes.LoadNow("Main");
        _game.Host.RunFor(0.5);
        return Assert.IsType<MainPanel>(UIMgr.Instance.CurrentUI);
    }

    [Fact]
    public void The_menu_shows_the_numbered_level_next_in_line_even_after_an_endless_run()
    {
        var levels = LevelModel.Instance;
        levels.m_CurrentLevelID = levels.m_Levels[2].ID;
        levels.SetBattleModel(BattleModel.Endless);

        var menu = StartMain();
        Assert.Equal($"Level {levels.m_Levels[2].ID}", menu.txtLevel!.Text!.Value);
    }

    [Theory]
    [InlineData(BattleModel.General)]
    [InlineData(BattleModel.Endless)]
    public void Start_and_endless_park_the_menu_and_load_the_race_of_their_mode(BattleModel mode)
    {
        var menu = StartMain();
        var levels = LevelModel.Instance;
        string scene = mode == BattleModel.Endless ? LevelModel.EndlessSceneName : levels.CurrentLevel.SceneName;

        UICanvas.Tap(_game.Host, mode == BattleModel.Endless ? menu.btnEndless! : menu.btnStart!);
        Assert.True(_game.Host.StepUntil(() => SceneManager.ActiveScene.Name == scene, 60), "no race scene");

        Assert.Equal(mode, BattleManager.s_BattleModel);
        Assert.Equal(mode, levels.CurrentLevel.BattleModel);
        Assert.True(EngineObject.IsAlive(menu));
        Assert.Same(UIMgr.Instance.UIHide, menu.Transform.Parent);
    }
}
