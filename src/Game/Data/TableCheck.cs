using System.Globalization;
using CheckpointRush.Engine.Logging;

namespace CheckpointRush.Game.Data;

/// <summary>
/// Reads every table once and every value the game will ask of it, so a broken table is found
/// at boot, before the menu, instead of when a race starts. The boot sequence calls
/// <see cref="Run"/> once the packaged and downloaded files are in place.
/// </summary>
public static class TableCheck
{
    /// <summary>The tables, in the order they are checked.</summary>
    public static readonly string[] Tables =
        [InitConfigData.TableFile, LevelConfigData.TableFile, RankConfigData.TableFile, LanguageData.TableFile];

    /// <summary>
    /// Checks every table; the first problem is logged as one line (the file and the place) and
    /// returned. Null when every table is sound.
    /// </summary>
    public static TableException? Run()
    {
        foreach (var file in Tables)
        {
            try
            {
                Check(file);
            }
            catch (TableException e)
            {
                Log.Error($"Broken table {e.Message}");
                return e;
            }
            catch (Exception e) when (e is FormatException or KeyNotFoundException or IOException or OverflowException)
            {
                var wrapped = new TableException(file, e.Message, e);
                Log.Error($"Broken table {wrapped.Message}");
                return wrapped;
            }
        }
        Log.Info("Tables checked: " + string.Join(", ", Tables));
        return null;
    }

    private static void Check(string file)
    {
        switch (file)
        {
            case InitConfigData.TableFile:
                CheckInit(new InitConfigData());
                break;
            case LevelConfigData.TableFile:
                var levels = new LevelConfigData();
                foreach (int id in Ids(levels))
                {
                    levels.GetSceneName(id);
                    levels.GetTargetNum(id);
                    levels.GetAINum(id);
                    levels.GetAdRebornNum(id);
                }
                break;
            case RankConfigData.TableFile:
                _ = new RankConfigData(); // checks every row as it loads
                break;
            case LanguageData.TableFile:
                var texts = new LanguageData();
                if (texts.GetDataNum() == 0)
                    throw new TableException(texts.FileName, "has no texts");
                foreach (int id in Ids(texts))
                {
                    texts.GetEnglish(id);
                    texts.GetChinese(id);
                    texts.GetOldChinese(id);
                }
                break;
        }
    }

    private static void CheckInit(InitConfigData init)
    {
        // The game reads row "0" only.
        int id = init.GetID("0");
        init.GetRemoveAdNum(id);
        init.GetMaxSpeed(id);
        init.GetAddSpeed(id);
        init.GetRigDrag(id);
        init.GetCameraF(id);
        init.GetCameraH(id);
        init.GetScale(id);
        init.GetAdBattleTime(id);
        init.GetAdBattleSpeed(id);
        init.GetAIConfig(id);
    }

    /// <summary>Row ids as the models walk them: rows "0" to count − 1.</summary>
    private static IEnumerable<int> Ids(BaseData table)
    {
        for (int i = 0; i < table.GetDataNum(); i++)
            yield return table.GetID(i.ToString(CultureInfo.InvariantCulture));
    }
}
