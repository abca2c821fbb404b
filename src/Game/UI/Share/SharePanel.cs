using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.UI.Common;

namespace CheckpointRush.Game.UI.Share;

/// <summary>
/// The best score and the rank it reaches, and a button that shares the game's invitation
/// through the platform's share sheet (on the desktop: the clipboard, with a toast).
/// </summary>
public sealed class SharePanel : UIPanelBase
{
    public const string UIName = "SharePanel";

    /// <summary>The invitation text that is shared.</summary>
    public const int ShareTextID = 53;

    /// <summary>Report ids of a share press: the point record and the level event type.</summary>
    public const int SharePoint = 3;
    public const int ShareLevelPoint = 8;

    public Button? btnShare;
    public Button? btnClose;
    public Text? txtHighestScore;
    public Text? txtRank;

    public override string UIPanelName => UIName;

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
    }

    protected override void OnBeforOnDestroy()
    {
    }

    protected override void RegisterBtnClick()
    {
        if (btnShare is not null)
        {
            RegBtnClick(btnShare, t =>
            {
                PlayButtonAudio();
                GameNetWorkHttp.SendEventPointRecord(SharePoint);
                GameNetWorkHttp.SendEventLevelPoint(LevelModel.Instance.CurrentLevel.ID, ShareLevelPoint, 1);
                ClickScaleAni(t, () =>
                {
                    Log.Info("SharePanel: the invitation goes to the share sheet");
                    SDKMgr.ShareOther(LanguageMgr.GetLanguageText(ShareTextID));
                });
            });
        }
        if (btnClose is not null)
            RegBtnClick(btnClose, t => ClickScaleAni(t, HidePanel));
    }

    public override void RegisterEvent()
    {
    }

    public override void RemoveEvent()
    {
    }

    /// <summary>The best score ever, not the last race's.</summary>
    public override void Show(object? obj = null)
    {
        ShowPanel();
        var player = PlayerModel.Instance;
        if (txtHighestScore is not null)
            txtHighestScore.Value = StrUtil.ToStr(player.HighestScore);
        int rank = player.GetRank(player.HighestScore);
        txtRank?.GetComponent<TextLanguage>()?.SetText(player.GetRankDescByRank(rank), StrUtil.ToStr(rank));
    }

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }
}
