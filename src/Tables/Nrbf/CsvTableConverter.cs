/*
 * Converts CSV text to table file bytes in three steps: CsvReader splits it into records, the
 * header is matched to the schema's columns, and each further record becomes an array of typed
 * values that TableFileWriter serializes. Malformed input ends the conversion with a
 * FormatException naming the source and line, so no partial list of rows is returned. BuildAll
 * runs this for each schema in TableSchema.All and replaces the target files one after another.
 */
using System.Globalization;
using System.Text;

namespace ZanClient.Data.Nrbf;

/// <summary>
/// Turns the CSV sources of the data tables into table files. A source has a header line naming the row
/// members (any order, every member once) and one line per row; fields follow RFC 4180 quoting.
/// </summary>
public static class CsvTableConverter
{
    /// <summary>The rows of <paramref name="csvText"/> in column order of <paramref name="schema"/>; errors name <paramref name="sourceName"/> and the line.</summary>
    public static List<object?[]> ParseRows(string csvText, TableSchema schema, string sourceName)
    {
        var records = CsvReader.Read(csvText, sourceName);
        if (records.Count == 0)
        {
            throw new FormatException($"{sourceName}: the header line is missing; it names the columns {ColumnList(schema)}.");
        }
        // Position of each schema column in the source: for columns id,name and the header
        // "name,id" it is [1, 0].
        int[] fieldOfColumn = MapHeader(records[0], schema, sourceName);
        var rows = new List<object?[]>(records.Count - 1);
        var firstLineOfId = new Dictionary<object, int>();
        foreach (var record in records.Skip(1))
        {
            // A blank line arrives as one empty field and is skipped, before the field count check
            // would reject it.
            if (record.Fields.Count == 1 && record.Fields[0].Length == 0)
            {
                continue;
            }
            // The header has passed MapHeader, so equal counts guarantee that each mapped index
            // below exists in this record.
            if (record.Fields.Count != records[0].Fields.Count)
            {
                throw new FormatException($"{sourceName} line {record.Line}: {record.Fields.Count} fields, the header has {records[0].Fields.Count}.");
            }
            var row = new object?[schema.Columns.Count];
            for (int c = 0; c < schema.Columns.Count; c++)
            {
                row[c] = ParseValue(record.Fields[fieldOfColumn[c]], schema.Columns[c], sourceName, record.Line);
            }
            // The first schema column is the key. The parsed values are compared, not their text,
            // so 7 and 007 clash in an Int32 column.
            object id = row[0]!;
            if (!firstLineOfId.TryAdd(id, record.Line))
            {
                throw new FormatException($"{sourceName} line {record.Line}: id {id} is already used on line {firstLineOfId[id]}.");
            }
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>The table file of one CSV source.</summary>
    public static byte[] Convert(string csvText, TableSchema schema, string sourceName) =>
        TableFileWriter.ToBytes(schema, ParseRows(csvText, schema, sourceName), schema.TableClass);

    /// <summary>
    /// Builds the five table files from "&lt;TableClass&gt;.csv" in <paramref name="sourceFolder"/> into their
    /// places under <paramref name="dataFolder"/>, each written whole or not at all. Returns the files written.
    /// </summary>
    public static List<string> BuildAll(string sourceFolder, string dataFolder)
    {
        var written = new List<string>();
        // Tables are finished one at a time, so an error in a later source leaves the earlier
        // targets already replaced.
        foreach (var schema in TableSchema.All)
        {
            string source = Path.Combine(sourceFolder, schema.TableClass + ".csv");
            if (!File.Exists(source))
            {
                throw new FileNotFoundException($"The table source {source} does not exist.", source);
            }
            byte[] bytes = Convert(File.ReadAllText(source, Encoding.UTF8), schema, source);
            string target = Path.Combine(dataFolder, schema.FilePath);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // The bytes go to a neighbouring file first and are then moved over the target, so a
            // failed write leaves the previous table file as it was. Staying in the same folder
            // keeps the move a rename within one volume.
            string partial = target + ".partial";
            File.WriteAllBytes(partial, bytes);
            File.Move(partial, target, overwrite: true);
            written.Add(target);
        }
        return written;
    }

    /// <summary>
    /// Refuses unknown, repeated and missing names, so an accepted header has exactly as many
    /// fields as the schema has columns. Names are trimmed but compared case-sensitively: " id "
    /// matches id, "ID" does not.
    /// </summary>
    private static int[] MapHeader(CsvReader.Record header, TableSchema schema, string sourceName)
    {
        var fieldOfName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int f = 0; f < header.Fields.Count; f++)
        {
            string name = header.Fields[f].Trim();
            if (schema.Columns.All(c => c.Name != name))
            {
                throw new FormatException($"{sourceName} line {header.Line}: \"{name}\" is not a column of {schema.TableClass}; its columns are {ColumnList(schema)}.");
            }
            if (!fieldOfName.TryAdd(name, f))
            {
                throw new FormatException($"{sourceName} line {header.Line}: the column \"{name}\" is named twice.");
            }
        }
        return schema.Columns
            .Select(c => fieldOfName.TryGetValue(c.Name, out int f)
                ? f
                : throw new FormatException($"{sourceName} line {header.Line}: the column \"{c.Name}\" is missing."))
            .ToArray();
    }

    /// <summary>
    /// Parses with the invariant culture, so the result does not depend on the machine's settings.
    /// The value is never null; a field that does not fit its column type throws.
    /// </summary>
    private static object ParseValue(string field, TableColumn column, string sourceName, int line)
    {
        switch (column.Type)
        {
            case TableColumnType.Int32:
                // Accepts surrounding spaces and a leading sign, as in " -5 ". An empty field,
                // "1,000", "1.0" and numbers beyond the Int32 range such as 2147483648 all end in
                // the error below.
                if (int.TryParse(field.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
                {
                    return number;
                }
                throw new FormatException($"{sourceName} line {line}: \"{column.Name}\" needs a whole number, not \"{field}\".");
            case TableColumnType.Boolean:
                switch (field.Trim().ToLowerInvariant())
                {
                    case "true" or "1":
                        return true;
                    case "false" or "0":
                        return false;
                }
                throw new FormatException($"{sourceName} line {line}: \"{column.Name}\" needs true or false, not \"{field}\".");
            // Text is kept exactly as read, spaces included, and an empty field gives an empty
            // string.
            default:
                return field;
        }
    }

    private static string ColumnList(TableSchema schema) => string.Join(",", schema.Columns.Select(c => c.Name));
}
