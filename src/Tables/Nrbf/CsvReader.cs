/*
 * Walks the text once, character by character, with a flag telling whether it is inside quotes,
 * and gathers characters into a field, fields into a record and records into the result. It does
 * not compare field counts or interpret values; CsvTableConverter does that and uses the line
 * numbers in its errors.
 */
using System.Text;

namespace ZanClient.Data.Nrbf;

/// <summary>Splits CSV text into records of fields (RFC 4180: quoted fields may hold commas, quotes as "" and line breaks).</summary>
internal static class CsvReader
{
    /// <summary>One record and the line it starts on, counted from 1.</summary>
    public sealed record Record(int Line, List<string> Fields);

    public static List<Record> Read(string text, string sourceName)
    {
        var records = new List<Record>();
        var fields = new List<string>();
        var field = new StringBuilder();
        int line = 1;
        int recordLine = 1;
        bool quoted = false;
        // A leading byte order mark would otherwise become part of the first field, and the first
        // header name would match no column.
        int start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                // A doubled quote is tested before a single one, and its second half is skipped,
                // so "a""b" in quotes yields a"b instead of ending the field early.
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"')
                {
                    field.Append('"');
                    i++;
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    if (c == '\n')
                    {
                        line++;
                    }
                    field.Append(c);
                }
            }
            else if (c == '"' && field.Length == 0)
            {
                quoted = true;
            }
            else if (c == ',')
            {
                fields.Add(field.ToString());
                field.Clear();
            }
            else if (c == '\n' || c == '\r')
            {
                // Takes \r\n as one line end; otherwise it would add an empty record and count the
                // line twice.
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                {
                    i++;
                }
                fields.Add(field.ToString());
                field.Clear();
                records.Add(new Record(recordLine, fields));
                // The stored record keeps the old list, so a new one is needed; clearing it would
                // empty that record.
                fields = new List<string>();
                line++;
                recordLine = line;
            }
            else
            {
                field.Append(c);
            }
        }
        if (quoted)
        {
            throw new FormatException($"{sourceName} line {recordLine}: a quoted field is not closed.");
        }
        // Picks up a last record without a line break. After "a," the field is empty but one is
        // already stored, so the result is "a" and an empty field; text ending in a line break
        // adds nothing.
        if (field.Length > 0 || fields.Count > 0)
        {
            fields.Add(field.ToString());
            records.Add(new Record(recordLine, fields));
        }
        return records;
    }
}
