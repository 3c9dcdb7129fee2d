/*
 * Pins down how CSVLoader turns text into a table: the first non-empty line gives the headers, the
 * next is a description that is dropped, and the rest become records. Cells are matched to headers
 * by position and read back by column name. The parser gives quotes no special meaning, and the
 * kind of line break decides whether an empty line survives.
 */
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class CSVLoaderTests
{
    /// <summary>
    /// The third text adds leading empty lines, an unclosed quote in the description and no final
    /// line break; none of them may change the result.
    /// </summary>
    [Theory]
    [InlineData("id,abbr\nnumber,suffix\n1,K\n2,M\n")]
    [InlineData("id,abbr\r\nnumber,suffix\r\n1,K\r\n2,M\r\n")]
    [InlineData("\n\nid,abbr\ndescription, never read, \"x\n1,K\n2,M")]
    public void Reads_headers_and_records_skipping_the_description_line(string text)
    {
        CSVLoader.Initialize();
        var table = CSVLoader.LoadCSVFromContent(text);
        // The empty hooks of the three classes change nothing.
        table.Initialize();
        table.Execution();
        table.GetRecord(0).Initialize();
        table.GetRecord(0).Execution();
        CSVLoader.Execution();
        Assert.Equal(new[] { "id", "abbr" }, table.Headers);
        Assert.Equal(2, table.Records.Count);
        Assert.Equal(("1", "K"), (table.GetRecord(0).GetField("id"), table.GetRecord(0).GetField("abbr")));
        Assert.Equal(("2", "M"), (table.GetRecord(1).GetField("id"), table.GetRecord(1).GetField("abbr")));
    }

    [Fact]
    public void Every_comma_separates_and_quotes_and_blanks_stay_in_values()
    {
        // The line splits into five cells, the quoted text among them, but three headers keep only
        // the first three.
        var table = CSVLoader.LoadCSVFromContent("a,b,c\n-\n\"x,y\", z ,w,extra\n");
        var r = table.GetRecord(0);
        Assert.Equal(("\"x", "y\"", " z "), (r.GetField("a"), r.GetField("b"), r.GetField("c")));
        Assert.Equal(3, r.FieldCount);
        Assert.Equal(" [a  \"x ] [b  y\" ] [c   z  ]", r.ToString());
    }

    [Fact]
    public void Short_and_empty_lines_give_missing_or_empty_cells()
    {
        var table = CSVLoader.LoadCSVFromContent("a,b,c\r\n-\r\n1,,3\r\n\r\n4\r\n,,\r\n");
        Assert.Equal(4, table.Records.Count);
        Assert.Equal(("1", "", "3"), (table.GetRecord(0).GetField("a"), table.GetRecord(0).GetField("b"), table.GetRecord(0).GetField("c")));
        // An empty line yields one empty cell, so the first column is "" and the others are null,
        // whereas ",," gives three empty cells.
        Assert.Equal("", table.GetRecord(1).GetField("a"));
        Assert.Null(table.GetRecord(1).GetField("b"));
        Assert.Equal("4", table.GetRecord(2).GetField("a"));
        Assert.Null(table.GetRecord(2).GetField("c"));
        Assert.Equal(("", "", ""), (table.GetRecord(3).GetField("a"), table.GetRecord(3).GetField("b"), table.GetRecord(3).GetField("c")));
        Assert.Null(table.GetRecord(0).GetField("missing"));
    }

    [Fact]
    public void Line_feeds_fold_a_single_empty_line_but_carriage_return_breaks_keep_it()
    {
        static string[] Column(string text) => CSVLoader.LoadCSVFromContent(text).Records.Select(r => r.GetField("a")!).ToArray();
        Assert.Equal(new[] { "1", "2" }, Column("a\n-\n1\n\n2"));
        Assert.Equal(new[] { "1", "", "2" }, Column("a\r\n-\r\n1\r\n\r\n2"));
    }

    [Fact]
    public void Repeated_column_keeps_its_first_value()
    {
        // The second k is ignored but still takes up its position, so v reads the third cell.
        var table = CSVLoader.LoadCSVFromContent("k,k,v\n-\n1,2,3");
        Assert.Equal(("1", "3"), (table.GetRecord(0).GetField("k"), table.GetRecord(0).GetField("v")));
    }

    /// <summary>
    /// Covers no line, a header alone, and a header with its description.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a,b")]
    [InlineData("a,b\n-")]
    public void Tables_without_data_lines_have_no_records(string text)
    {
        var table = CSVLoader.LoadCSVFromContent(text);
        Assert.Empty(table.Records);
    }
}
