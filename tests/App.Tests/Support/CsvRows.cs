using CsvHelper;

namespace App.Tests.Support;

/// <summary>Reads a CSV file back with a strict RFC 4180 parser: every row, the header first, as its fields.</summary>
public static class CsvRows
{
    public static List<string[]> Read(string path)
    {
        var options = new CsvReaderOptions
        {
            Separator = ',',
            HasHeader = false,
            Mode = CsvMode.Rfc4180,
            MalformedData = CsvMalformedDataHandling.Throw,
            FieldCountMismatch = CsvFieldCountHandling.Throw,
        };
        using var reader = CsvReader.FromFile(path, options);
        var rows = new List<string[]>();
        while (reader.Read())
        {
            rows.Add([.. Enumerable.Range(0, reader.FieldCount).Select(i => reader.GetString(i) ?? "")]);
        }

        return rows;
    }
}
