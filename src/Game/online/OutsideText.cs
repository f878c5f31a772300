using System.Text;

namespace GloamKnights.Online;

/// <summary>
/// Text that came from outside the game (a server's answer, a header) made fit for one log line: control
/// characters are written as escapes, so a hostile or damaged answer cannot break the log or drive the console,
/// and the text is cut to <see cref="MaxChars"/> characters with a note of how long it was.
/// </summary>
public static class OutsideText
{
    public const int MaxChars = 300;

    public static string ForLog(string? text, int maxChars = MaxChars)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 32);
        int taken = 0;
        for (; taken < text.Length && sb.Length < maxChars; taken++)
        {
            char c = text[taken];
            if (c == '\\') sb.Append("\\\\");
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD' || c is '\u2028' or '\u2029')
                sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        if (taken < text.Length) sb.Append("… (").Append(text.Length).Append(" characters)");
        return sb.ToString();
    }
}
