namespace GloamKnights.Online;

/// <summary>The line and field rules of the studio's plain text files.</summary>
public static class TextLines
{
    private static readonly char[] LineBreaks = { '\r', '\n' };

    /// <summary>The lines of a text, ended by a line feed, a carriage return or both; blank lines are dropped.</summary>
    public static IEnumerable<string> Split(string text)
    {
        foreach (var line in text.Split(LineBreaks))
            if (line.Trim().Length > 0) yield return line;
    }

    /// <summary>
    /// The comma-separated fields of one line, each trimmed of surrounding white space. A field in double quotes may
    /// hold commas, and two double quotes inside it stand for one; the quotes themselves are not part of the value.
    /// </summary>
    public static List<string> Fields(string line)
    {
        var fields = new List<string>();
        var field = new System.Text.StringBuilder();
        bool inQuotes = false, quotedField = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (inQuotes)
            {
                if (c != '"') field.Append(c);
                else if (i + 1 < line.Length && line[i + 1] == '"') { field.Append('"'); i++; }
                else inQuotes = false;
            }
            else if (c == ',')
            {
                fields.Add(quotedField ? field.ToString() : field.ToString().Trim());
                field.Clear();
                quotedField = false;
            }
            else if (c == '"' && !quotedField && field.ToString().Trim().Length == 0)
            {
                field.Clear(); // spaces before an opening quote are not part of the value
                inQuotes = quotedField = true;
            }
            else if (!quotedField || !char.IsWhiteSpace(c)) field.Append(c); // spaces after a closing quote are dropped
        }
        fields.Add(quotedField ? field.ToString() : field.ToString().Trim());
        return fields;
    }
}
