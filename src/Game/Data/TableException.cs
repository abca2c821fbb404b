namespace CheckpointRush.Game.Data;

/// <summary>A config table that cannot be read as the game needs it. The message names the file and the place.</summary>
public sealed class TableException : Exception
{
    public TableException(string fileName, string message, Exception? inner = null)
        : base($"{fileName}: {message}", inner)
    {
        FileName = fileName;
    }

    /// <summary>The table file, as passed to the reader.</summary>
    public string FileName { get; }

    internal static TableException AtLine(string fileName, int line, string problem) =>
        new(fileName, $"line {line}: {problem}");

    internal static TableException AtCell(string fileName, int id, string column, string problem, Exception? inner = null, int? line = null) =>
        new(fileName, $"row id {id}, column \"{column}\": {problem}{(line is { } n ? $" (line {n})" : "")}", inner);
}
