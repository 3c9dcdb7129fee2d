using System.Text;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>One data line of a table: values by column name.</summary>
public sealed class CSVRecord
{
    private readonly List<KeyValuePair<string, string>> _order = new();
    private readonly Dictionary<string, string> m_record = new(StringComparer.Ordinal);

    /// <summary>Adds the pair unless the column is present already (the first value of a repeated column wins).</summary>
    public void AddField(string t_header, string t_field)
    {
        if (!m_record.TryAdd(t_header, t_field)) return;
        _order.Add(new KeyValuePair<string, string>(t_header, t_field));
    }

    /// <summary>The value of the column, or null when the record has none.</summary>
    public string? GetField(string t_header) => m_record.TryGetValue(t_header, out var v) ? v : null;

    public int FieldCount => _order.Count;

    public void Initialize() { }

    public void Execution() { }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (header, field) in _order) sb.Append(" [").Append(header).Append("  ").Append(field).Append(" ]");
        return sb.ToString();
    }
}

/// <summary>A parsed table: column names in file order and one record per data line.</summary>
public sealed class CSVTable
{
    private readonly List<string> m_headers = new();
    private readonly List<CSVRecord> m_records = new();

    public IReadOnlyList<string> Headers => m_headers;
    public IReadOnlyList<CSVRecord> Records => m_records;

    public void AddHeaders(string t_header) => m_headers.Add(t_header);
    public void AddRecord(CSVRecord t_record) => m_records.Add(t_record);

    /// <summary>The record at a 0-based position.</summary>
    public CSVRecord GetRecord(int t_record_number) => m_records[t_record_number];

    public void Initialize() { }

    public void Execution() { }
}

/// <summary>
/// Reads comma-separated tables: line 1 the column names, line 2 a description (skipped), then one
/// record per line. There is no quoting or escaping: every comma separates values and blanks belong
/// to the values.
/// </summary>
public static class CSVLoader
{
    public static void Initialize() { }

    public static void Execution() { }

    /// <summary>Parses the text of a text resource.</summary>
    public static CSVTable LoadCSV(TextAsset csvAsset)
    {
        ArgumentNullException.ThrowIfNull(csvAsset);
        return LoadCSVFromContent(csvAsset.Text);
    }

    /// <summary>Loads the text resource at a resource path (no extension) and parses it; an empty table when it is missing.</summary>
    public static CSVTable LoadCSV(string t_csv_path)
    {
        var asset = Resources.Load<TextAsset>(t_csv_path);
        return asset is null ? new CSVTable() : LoadCSVFromContent(asset.Text);
    }

    public static CSVTable LoadCSVFromContent(string csvContent)
    {
        ArgumentNullException.ThrowIfNull(csvContent);
        // Line feeds become carriage returns; one pass folds each pair, so "\r\n" counts as one break.
        var text = csvContent.Replace('\n', '\r').Trim('\r').Replace("\r\r", "\r", StringComparison.Ordinal);
        var lines = text.Split('\r');
        var table = new CSVTable();
        foreach (var header in lines[0].Split(',')) table.AddHeaders(header);
        for (var i = 2; i < lines.Length; i++) table.AddRecord(CreateRecord(table.Headers, lines[i].Split(',')));
        return table;
    }

    /// <summary>Pairs each column name with the value at the same position; values beyond the last column are dropped.</summary>
    public static CSVRecord CreateRecord(IReadOnlyList<string> t_headers, IReadOnlyList<string> t_fields)
    {
        var record = new CSVRecord();
        var n = Math.Min(t_headers.Count, t_fields.Count);
        for (var i = 0; i < n; i++) record.AddField(t_headers[i], t_fields[i]);
        return record;
    }
}
