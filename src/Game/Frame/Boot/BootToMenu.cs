using System.Collections;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Routines;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Assets.Download;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Error;

namespace CheckpointRush.Game.Frame.Boot;

/// <summary>
/// Stands in for the boot sequence (hot update, login, privacy consent) until it is built:
/// the title card stays a moment, then the game enters the main scene the way the boot
/// sequence will, with the adverts and analytics started on the way.
/// </summary>
public sealed class BootToMenu : Behaviour
{
    /// <summary>Seconds the title card stays.</summary>
    public float m_Wait = 1f;

    protected override void Start() => StartCoroutine(EnterMain());

    private IEnumerator EnterMain()
    {
        if (GameLaunchOptions.Current.HotUpdate)
            yield return HotUpdate.Run();
        // The tables as the update left them; a broken one is reported before the menu, on the error panel.
        if (!ContentFaults.CheckTables())
            yield break;
        yield return new WaitForSeconds(m_Wait);
        UIMgr.CloseAllUIPanel();
        GameNetWorkHttp.SendEventLoadGame(3);
        SDKMgr.InitSDK(UserModel.Instance.RemoveAds);
        SceneManager.LoadScene(MainCtrl.SceneName);
    }
}
