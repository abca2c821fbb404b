using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.UI.Style;

namespace CheckpointRush.Game.Assets.Download;

/// <summary>
/// After the hot update wrote files, nothing read before it may keep the old text: decoded
/// assets and texts are forgotten, the tables that models copied out are read again and the
/// UI's default face is loaded afresh.
/// </summary>
internal static class DataRefresh
{
    public static void AfterUpdate()
    {
        if (!EngineRuntime.HasCurrent)
            return;
        EngineRuntime.Current.Assets.ClearCache();
        AssetMgr.ForgetCachedData();
        if (LevelModel.IsCreated)
            LevelModel.Renew();
        if (PlayerModel.IsCreated)
            PlayerModel.Renew();
        if (LanguageMgr.IsCreated)
            LanguageMgr.Instance.ReloadTable();
        if (UISystem.Current is { } ui)
        {
            var font = EngineRuntime.Current.Assets.Load<Font>(UIFonts.RegularFor(DeviceLanguage.Current));
            if (font.Asset is not null)
                ui.DefaultFont = font.Asset;
        }
        Log.Info("data files changed: tables and assets are read afresh");
    }
}
