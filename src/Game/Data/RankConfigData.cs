namespace CheckpointRush.Game.Data;

/// <summary>Endless-mode score → rank percentage, rows in ascending score order.</summary>
public sealed class RankConfigData : BaseData
{
    public const string TableFile = "RankConfig.txt";

    public RankConfigData()
    {
        InitData(TableFile);
        CheckAscending();
    }

    public int GetScore(int id) => GetInt(id, "Score");
    public int GetRank(int id) => GetInt(id, "Rank");

    // The rank lookup takes the first row whose score reaches the given one, and keys a map by
    // score: that only works for a non-empty table with strictly rising scores.
    private void CheckAscending()
    {
        int count = GetDataNum();
        if (count == 0)
            throw new TableException(FileName, "has no rank rows");
        int previous = 0;
        for (int i = 0; i < count; i++)
        {
            int id = GetID(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            int score = GetScore(id);
            GetRank(id);
            if (i > 0 && score <= previous)
                throw CellError(id, "Score", $"{score} does not rise above the previous row's {previous}; scores must be strictly ascending");
            previous = score;
        }
    }
}
