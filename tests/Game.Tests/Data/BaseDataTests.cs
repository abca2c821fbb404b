/*
 * Pins down the text format that BaseData reads and the errors it raises. Rows open with a
 * bracketed header, key=value lines fill them, and an ID line makes a row reachable by number; the
 * typed getters then look up by ID and column. Parse loads a text under a fixed file name, which
 * the error tests look for in the messages. The static list and vector readers work on a bare
 * value and are tested without a table.
 */
using System.Globalization;
using System.Numerics;
using CheckpointRush.Game.Data;

namespace CheckpointRush.Game.Tests.Data;

public sealed class BaseDataTests
{
    private static BaseData Parse(string text)
    {
        var data = new BaseData();
        data.LoadText("Test.txt", text);
        return data;
    }

    /// <summary>
    /// A header loses its first and last characters whatever the last one is, so "[12" opens row
    /// "1". Each text defines ID 1, because the test looks the row up by it.
    /// </summary>
    [Theory]
    [InlineData("[0]\r\nID=1\r\nName=x\r\n", "0", "Name", "x")] // CR LF like LF
    [InlineData("\n   \n[0]\n\t \nID=1\n\nName=x", "0", "Name", "x")] // blank and white lines
    [InlineData("  [ 3 ]  \nID=1\nName=x", "3", "Name", "x")] // blanks inside the brackets
    [InlineData("[12\nID=1\nName=x", "1", "Name", "x")] // the last character always goes
    [InlineData("[0]\nID=1\nText=a=b", "0", "Text", "a=b")] // split at the first "="
    [InlineData("[0]\nID=1\nText=", "0", "Text", "")]
    [InlineData("[0]\nID=1\nText = v ", "0", "Text ", " v")] // blanks around "=" belong to key and value
    [InlineData("[0]\nID= 1\nName=x", "0", "Name", "x")] // the id parses with blanks
    public void RowFormat(string text, string row, string column, string value)
    {
        var data = Parse(text);

        Assert.Equal(1, data.GetDataNum());
        Assert.Equal(row, data.GetKeyByID(1));
        Assert.Equal(1, data.GetID(row));
        Assert.Equal(value, data.GetText(1, column));
    }

    [Fact]
    public void Id_line_registers_the_row()
    {
        // Row names and IDs are separate keys: the row named "1" has ID 7 here.
        var data = Parse("[0]\nID=3\n[1]\nID=7\nName=seven");

        Assert.True(data.HasID(7));
        Assert.False(data.HasID(5));
        Assert.Equal("1", data.GetKeyByID(7));
        Assert.Equal("seven", data.GetText(7, "Name"));
        Assert.Equal(2, data.GetDataNum());
    }

    [Fact]
    public void Id_line_with_a_second_equals_sign_is_a_plain_pair()
    {
        // The line is not taken as an ID, so the row exists and counts but has none to look up.
        var data = Parse("[0]\nID=7=8");

        Assert.False(data.HasID(7));
        Assert.Equal(1, data.GetDataNum());
        Assert.Throws<TableException>(() => data.GetID("0"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n \r\n\t")]
    public void Table_without_headers_has_no_rows(string text) => Assert.Equal(0, Parse(text).GetDataNum());

    [Fact]
    public void Reloading_starts_from_scratch()
    {
        var data = Parse("[0]\nID=1\n[1]\nID=2");
        // Reusing row name "0" raises no duplicate error, which shows that the names from the
        // first load are gone too.
        data.LoadText("Test.txt", "[0]\nID=5");

        Assert.Equal(1, data.GetDataNum());
        Assert.False(data.HasID(1));
    }

    [Theory]
    [InlineData("[0]\nID=1\nBroken", 3, "neither a row header nor a key=value pair")]
    [InlineData("ID=1\n[0]", 1, "before the first row header")]
    [InlineData("\n[0]\nID=1\n[0]\nID=2", 4, "row \"0\" already opened on line 2")]
    [InlineData("[0]\nID=1\n[ 0 ]", 3, "already opened")]
    [InlineData("[0]\nID=1\n[1]\nID=1", 4, "ID 1 is already used by row \"0\"")]
    [InlineData("[0]\nID=one", 2, "ID \"one\" is not a whole number")]
    [InlineData("[0]\nID=99999999999", 2, "is not a whole number")]
    [InlineData("[0]\nID=1\nA=1\nA=2", 4, "column \"A\" appears twice")]
    [InlineData("[", 1, "has no name")]
    public void MalformedTextIsRejectedWithFileAndLine(string text, int line, string problem)
    {
        var e = Assert.Throws<TableException>(() => Parse(text));

        Assert.Equal("Test.txt", e.FileName);
        Assert.Contains($"Test.txt: line {line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Lookups_of_absent_rows_ids_and_columns_are_table_errors()
    {
        // Row "1" exists without an ID, so GetID can be checked for a missing row and for a
        // missing ID separately.
        var data = Parse("[0]\nID=1\nA=1\n[1]\nName=no id");

        Assert.Contains("no row has ID 9", Assert.Throws<TableException>(() => data.GetText(9, "A")).Message);
        Assert.Contains("no row has ID 9", Assert.Throws<TableException>(() => data.GetKeyByID(9)).Message);
        Assert.Contains("row id 1, column \"B\": no such column", Assert.Throws<TableException>(() => data.GetInt(1, "B")).Message);
        Assert.Contains("no row named \"5\"", Assert.Throws<TableException>(() => data.GetID("5")).Message);
        Assert.Contains("row \"1\" has no ID", Assert.Throws<TableException>(() => data.GetID("1")).Message);
    }

    /// <summary>
    /// For a list the message quotes only the failing element, x out of 1,x,3. NaN is refused
    /// although the .NET float parser accepts it, and 1,5 is refused instead of being read as 15
    /// with the comma as a group separator.
    /// </summary>
    [Theory]
    [InlineData("Count", "1.5", "1.5")]
    [InlineData("Count", "", "")]
    [InlineData("Speed", "fast", "fast")]
    [InlineData("Speed", "NaN", "NaN")]
    [InlineData("Speed", "1,5", "1,5")]
    [InlineData("List", "1,x,3", "x")]
    public void Unparsable_numbers_name_file_row_column_and_text(string column, string text, string culprit)
    {
        var data = Parse($"[0]\nID=4\n{column}={text}");

        // The cast gives the switch arms the common type object, since their getters return
        // different types.
        var e = Assert.Throws<TableException>(() => column switch
        {
            "Count" => data.GetInt(4, column),
            "Speed" => data.GetFloat(4, column),
            _ => (object?)data.GetFloatList(4, column),
        });

        Assert.StartsWith($"Test.txt: row id 4, column \"{column}\": \"{culprit}\" is not", e.Message);
    }

    [Fact]
    public void Numbers_read_the_same_in_every_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma for decimals and a dot for grouping, so a parser following the
            // current culture would read 1.5 as 15.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var data = Parse("[0]\nID=1\nSpeed=1.5\nList=0.2,3");

            Assert.Equal(1.5f, data.GetFloat(1, "Speed"));
            Assert.Equal([0.2f, 3f], data.GetFloatList(1, "List")!);
        }
        finally
        {
            // Restored even when an assertion fails, so later tests do not run under the German
            // culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void List_readers()
    {
        // Empty text gives null, not an empty array, so callers have to check for it.
        Assert.Null(BaseData.GetIntArray(""));
        Assert.Null(BaseData.GetFloatArray(""));
        Assert.Null(BaseData.GetStringArray(""));
        Assert.Equal([1.5f, 2f], BaseData.GetFloatArray("1.5,2")!);
        Assert.Equal([1, -2, 30], BaseData.GetIntArray("1,-2,30")!);
        // Strings are not trimmed, and a trailing comma adds an empty element.
        Assert.Equal([" a", "b ", ""], BaseData.GetStringArray(" a,b ,")!);
        // The static readers know no file or row, so a bad element surfaces as a FormatException,
        // while the instance getters report a TableException.
        Assert.Throws<FormatException>(() => BaseData.GetIntArray("1,,2"));
    }

    /// <summary>
    /// Exactly three parts make a vector; two, four or none give zero instead of an error. Blanks
    /// and exponents are accepted, so 2e1 reads as 20.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", 1f, 2f, 3f)]
    [InlineData("-1.5, 0,2e1", -1.5f, 0f, 20f)]
    [InlineData("1,2", 0f, 0f, 0f)]
    [InlineData("1,2,3,4", 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    public void Vectors(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), BaseData.GetVector(text));
}
