using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;

namespace Engine.Input;

/// <summary>One line of an input script: the frame it applies in and its words.</summary>
public sealed record InputScriptLine(int Frame, string Device, string Verb, string[] Args, int LineNumber)
{
    public override string ToString() => InputScript.Format(this);
}

/// <summary>
/// The text format of input scripts and recordings: one event per line, applied at a frame number
/// (<see cref="Time.FrameCount"/> of the frame whose input step applies it; the first frame is 1). Blank lines and
/// lines starting with <c>#</c> are ignored. A frame written <c>+N</c> is N frames after the previous line.
/// <code>
/// # frame device verb arguments
/// 10 key down space            # key names as in &lt;Keyboard&gt; paths
/// 12 key up space
/// +1 key tap e                 # down and up in the same frame
/// 20 text "¿Qué tal? ñ"        # typed characters; \" \\ \n \t \uXXXX escapes
/// 30 mouse move 640 360        # back-buffer pixels
/// 31 mouse down leftButton     # leftButton rightButton middleButton backButton forwardButton (or left, right…)
/// 32 mouse up leftButton
/// 33 mouse scroll 0 -1         # notches
/// 40 pad 0 connect Xbox "Xbox Wireless Controller"   # Generic, Xbox, PlayStation, Switch
/// 41 pad 0 down buttonSouth    # any pad button control; up releases
/// 43 pad 0 set leftStick 0.5 0 # raw stick (the dead zone applies); triggers: set rightTrigger 1
/// 44 pad 0 disconnect
/// 50 touch down 1 100 600      # down / move / up / cancel, touch id, pixels
/// 60 onscreen set leftStick 1 0
/// 61 onscreen down buttonSouth
/// 90 end                       # the end of the run (a recorder writes it when stopped)
/// </code>
/// Numbers use '.' as the decimal point. A line that cannot be read is logged with its number and skipped.
/// </summary>
public sealed class InputScript
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public InputScript(IReadOnlyList<InputScriptLine> lines, int? endFrame)
    {
        Lines = lines;
        EndFrame = endFrame;
    }

    /// <summary>Event lines in frame order (the order of the file within a frame).</summary>
    public IReadOnlyList<InputScriptLine> Lines { get; }

    /// <summary>The frame of the <c>end</c> line, if the script has one.</summary>
    public int? EndFrame { get; }

    /// <summary>The last frame the script does anything in.</summary>
    public int LastFrame => EndFrame ?? (Lines.Count > 0 ? Lines[^1].Frame : 0);

    /// <summary>Reads script text; <paramref name="source"/> names it in log lines.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var lines = new List<InputScriptLine>();
        int? end = null;
        int previous = 0, number = 0;
        using var reader = new StringReader(text);
        for (string? raw = reader.ReadLine(); raw is not null; raw = reader.ReadLine())
        {
            number++;
            var words = Tokenize(raw, out string? error);
            if (error is not null) { Log.Warning($"Input script {source} line {number}: {error}; skipped"); continue; }
            if (words.Count == 0) continue;
            if (!TryFrame(words[0], previous, out int frame))
            {
                Log.Warning($"Input script {source} line {number}: \"{words[0]}\" is not a frame number; skipped");
                continue;
            }
            if (words.Count < 2) { Log.Warning($"Input script {source} line {number}: nothing after the frame; skipped"); continue; }
            if (frame < previous)
            {
                Log.Warning($"Input script {source} line {number}: frame {frame} comes before frame {previous}; applied at {previous}");
                frame = previous;
            }
            previous = frame;
            string device = words[1].ToLowerInvariant();
            if (device == "end") { end = frame; continue; }
            var line = Build(device, words, number, frame, out error);
            if (line is null) { Log.Warning($"Input script {source} line {number}: {error}; skipped"); continue; }
            lines.Add(line);
        }
        return new InputScript(lines, end);
    }

    /// <summary>Largest script file read: a recording of hours of play is a few megabytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Longest line read; real lines are a few dozen characters.</summary>
    public const int MaxLineChars = 4096;

    /// <summary>The text of a script file, read as a stream with <see cref="MaxFileBytes"/> and <see cref="MaxLineChars"/>
    /// as limits, so an endless source (a device, a pipe) or one giant line is refused instead of filling memory.
    /// Throws <see cref="InvalidDataException"/> for a file over a limit, and IO exceptions for one that cannot be read.</summary>
    public static string ReadText(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 64 * 1024);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var text = new StringBuilder();
        var buffer = new char[16 * 1024];
        int lineLength = 0, read;
        long total = 0; // characters, not bytes: devices and pipes have no length or position to ask
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i++)
            {
                if (buffer[i] == '\n') lineLength = 0;
                else if (++lineLength > MaxLineChars)
                    throw new InvalidDataException($"line {CountLines(text, buffer, i) + 1} is longer than {MaxLineChars} characters; this is not an input script");
            }
            total += read;
            if (total > MaxFileBytes)
                throw new InvalidDataException($"the file is larger than {MaxFileBytes / (1024 * 1024)} MB; this is not an input script");
            text.Append(buffer, 0, read);
        }
        return text.ToString();
    }

    private static int CountLines(StringBuilder before, char[] buffer, int upTo)
    {
        int lines = 0;
        foreach (var chunk in before.GetChunks()) foreach (char c in chunk.Span) if (c == '\n') lines++;
        for (int i = 0; i < upTo; i++) if (buffer[i] == '\n') lines++;
        return lines;
    }

    /// <summary>Reads a script file; a missing, unreadable or oversized file is logged and gives an empty script.</summary>
    public static InputScript Load(string path)
    {
        try { return Parse(ReadText(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            Log.Error($"Input: cannot read the input script {path}: {e.Message}");
            return new InputScript(Array.Empty<InputScriptLine>(), null);
        }
    }

    private static bool TryFrame(string word, int previous, out int frame)
    {
        if (word.StartsWith('+') && int.TryParse(word.AsSpan(1), NumberStyles.None, Inv, out int rel))
        {
            // A step past the last frame a run can count to is no frame at all (it would wrap round to the start).
            long after = (long)previous + rel;
            frame = after <= int.MaxValue ? (int)after : 0;
            return after <= int.MaxValue;
        }
        return int.TryParse(word, NumberStyles.None, Inv, out frame);
    }

    private static InputScriptLine? Build(string device, List<string> w, int number, int frame, out string? error)
    {
        var problem = new string?[1];
        var line = BuildCore(device, w, number, frame, problem);
        error = problem[0] ?? (line is null ? "unreadable line" : null);
        return line;
    }

    private static InputScriptLine? BuildCore(string device, List<string> w, int number, int frame, string?[] problem)
    {
        string Verb(int i) => w.Count > i ? w[i].ToLowerInvariant() : "";
        bool Need(int count, string form)
        {
            if (w.Count >= count) return true;
            problem[0] = $"expected \"{form}\"";
            return false;
        }
        bool Numbers(int from, int count)
        {
            for (int i = from; i < from + count && i < w.Count; i++)
                if (!float.TryParse(w[i], NumberStyles.Float, Inv, out _)) { problem[0] = $"\"{w[i]}\" is not a number"; return false; }
            return true;
        }
        string[] Args(int from) => w.Skip(from).ToArray();

        switch (device)
        {
            case "key":
            {
                string v = Verb(2);
                if (v is not ("down" or "up" or "tap")) { problem[0] = "key takes down, up or tap"; return null; }
                if (!Need(4, $"key {v} <name>")) return null;
                return new(frame, device, v, Args(3), number);
            }
            case "text":
                if (!Need(3, "text \"...\"")) return null;
                return new(frame, device, "type", new[] { string.Join(" ", w.Skip(2)) }, number);
            case "mouse":
            {
                string v = Verb(2);
                switch (v)
                {
                    case "move": case "scroll":
                        if (!Need(5, $"mouse {v} <x> <y>") || !Numbers(3, 2)) return null;
                        break;
                    case "down": case "up": case "click":
                        if (!Need(4, $"mouse {v} <button>")) return null;
                        break;
                    default: problem[0] = "mouse takes move, down, up, click or scroll"; return null;
                }
                return new(frame, device, v, Args(3), number);
            }
            case "pad":
            {
                if (!Need(4, "pad <slot> <verb> ...")) return null;
                if (!int.TryParse(w[2], NumberStyles.None, Inv, out _)) { problem[0] = $"\"{w[2]}\" is not a pad slot"; return null; }
                string v = Verb(3);
                switch (v)
                {
                    case "connect": case "disconnect": break;
                    case "down": case "up": if (!Need(5, $"pad <slot> {v} <control>")) return null; break;
                    case "set": if (!Need(6, "pad <slot> set <control> <x> [<y>]") || !Numbers(5, 2)) return null; break;
                    default: problem[0] = "pad takes connect, disconnect, down, up or set"; return null;
                }
                return new(frame, device, v, Args(2), number);
            }
            case "touch":
            {
                string v = Verb(2);
                if (v is not ("down" or "move" or "up" or "cancel")) { problem[0] = "touch takes down, move, up or cancel"; return null; }
                if (!Need(6, $"touch {v} <id> <x> <y>") || !Numbers(3, 3)) return null;
                return new(frame, device, v, Args(3), number);
            }
            case "onscreen":
            {
                string v = Verb(2);
                switch (v)
                {
                    case "down": case "up": if (!Need(4, $"onscreen {v} <control>")) return null; break;
                    case "set": if (!Need(5, "onscreen set <control> <x> [<y>]") || !Numbers(4, 2)) return null; break;
                    default: problem[0] = "onscreen takes down, up or set"; return null;
                }
                return new(frame, device, v, Args(3), number);
            }
            default:
                problem[0] = $"unknown device \"{w[1]}\"";
                return null;
        }
    }

    /// <summary>Feeds one line into the module's devices (its frame is not checked here).</summary>
    public static void Apply(InputScriptLine line, InputModule module)
    {
        var a = line.Args;
        switch (line.Device)
        {
            case "key":
            {
                var c = module.Keyboard.GetControl(a[0]);
                if (c is null || c == module.Keyboard.AnyKey) { Warn(line, $"no key \"{a[0]}\""); return; }
                if (line.Verb != "up") module.Keyboard.QueueValue(c, 1f);
                if (line.Verb != "down") module.Keyboard.QueueValue(c, 0f);
                return;
            }
            case "text":
                module.Keyboard.QueueText(a[0]);
                return;
            case "mouse":
                switch (line.Verb)
                {
                    case "move": module.Mouse.QueuePosition(Vec(a, 0)); return;
                    case "scroll": module.Mouse.QueueScroll(Vec(a, 0)); return;
                    default:
                    {
                        var c = module.Mouse.GetControl(a[0]);
                        if (c is null || c.Type != InputControlType.Button) { Warn(line, $"no mouse button \"{a[0]}\""); return; }
                        if (line.Verb != "up") module.Mouse.QueueValue(c, 1f);
                        if (line.Verb != "down") module.Mouse.QueueValue(c, 0f);
                        return;
                    }
                }
            case "pad":
            {
                int slot = int.Parse(a[0], Inv);
                var pad = module.GetGamepad(slot);
                if (line.Verb == "connect")
                {
                    var family = GamepadFamily.Generic;
                    if (a.Length > 2 && !Enum.TryParse(a[2], true, out family)) { Warn(line, $"unknown pad family \"{a[2]}\"; generic"); family = GamepadFamily.Generic; }
                    if (pad is null) module.AddGamepad(family, a.Length > 3 ? a[3] : null, null, slot);
                    return;
                }
                if (line.Verb == "disconnect")
                {
                    if (pad is not null) module.RemoveDevice(pad);
                    return;
                }
                if (pad is null)
                {
                    Log.Info($"Input script line {line.LineNumber}: pad {slot} was not connected; connecting a generic pad");
                    pad = module.AddGamepad(GamepadFamily.Generic, null, null, slot);
                }
                var c = pad.GetControl(a[2]);
                if (c is null || c.IsDerived || c == pad.Dpad) { Warn(line, $"pad has no writable control \"{a[2]}\""); return; }
                if (line.Verb == "set") pad.QueueValue(c, Vec(a, 3));
                else pad.QueueValue(c, line.Verb == "down" ? 1f : 0f);
                return;
            }
            case "touch":
            {
                var phase = line.Verb switch
                {
                    "down" => TouchPhase.Began, "move" => TouchPhase.Moved, "up" => TouchPhase.Ended, _ => TouchPhase.Canceled,
                };
                module.Touchscreen.QueueTouch(int.Parse(a[0], Inv), phase, Vec(a, 1));
                return;
            }
            case "onscreen":
            {
                var c = module.OnScreen.GetControl(a[0]);
                if (c is null || c.IsDerived) { Warn(line, $"the on-screen device has no writable control \"{a[0]}\""); return; }
                if (line.Verb == "set") module.OnScreen.QueueValue(c, Vec(a, 1));
                else module.OnScreen.QueueValue(c, line.Verb == "down" ? 1f : 0f);
                return;
            }
        }
    }

    private static void Warn(InputScriptLine line, string what) => Log.Warning($"Input script line {line.LineNumber}: {what}; skipped");

    private static Vector2 Vec(string[] a, int from) =>
        new(a.Length > from ? float.Parse(a[from], Inv) : 0, a.Length > from + 1 ? float.Parse(a[from + 1], Inv) : 0);

    /// <summary>The script line for an applied event, or null for events scripts do not carry.</summary>
    public static string? Format(in InputEvent e)
    {
        var d = e.Device;
        string f = e.Frame.ToString(Inv);
        switch (e.Type)
        {
            case InputEventType.Text:
                return $"{f} text {Quote(e.Character.ToString())}";
            case InputEventType.Touch:
                string verb = e.TouchPhase switch
                {
                    TouchPhase.Began => "down", TouchPhase.Ended => "up", TouchPhase.Canceled => "cancel", _ => "move",
                };
                return $"{f} touch {verb} {e.TouchId.ToString(Inv)} {Num(e.Value.X)} {Num(e.Value.Y)}";
            case InputEventType.DeviceAdded when d is Gamepad pad:
                return $"{f} pad {pad.Slot.ToString(Inv)} connect {pad.Family} {Quote(pad.DisplayName)}";
            case InputEventType.DeviceRemoved when d is Gamepad pad:
                return $"{f} pad {pad.Slot.ToString(Inv)} disconnect";
            case InputEventType.Control when e.Control is { } c:
                switch (d)
                {
                    case Keyboard:
                        return $"{f} key {(e.Value.X >= 0.5f ? "down" : "up")} {c.Name}";
                    case Mouse m:
                        if (c == m.PositionControl) return $"{f} mouse move {Num(e.Value.X)} {Num(e.Value.Y)}";
                        if (c == m.ScrollControl) return $"{f} mouse scroll {Num(e.Value.X)} {Num(e.Value.Y)}";
                        return $"{f} mouse {(e.Value.X >= 0.5f ? "down" : "up")} {c.Name}";
                    case Gamepad pad:
                        return $"{f} pad {pad.Slot.ToString(Inv)} {ControlWords(c, e.Value)}";
                    case OnScreenDevice:
                        return $"{f} onscreen {ControlWords(c, e.Value)}";
                }
                return null;
        }
        return null;
    }

    private static string ControlWords(InputControl c, Vector2 v)
    {
        if (c.Type == InputControlType.Button && (v.X == 0 || v.X == 1)) return $"{(v.X >= 0.5f ? "down" : "up")} {c.Name}";
        return c.Type == InputControlType.Vector2 ? $"set {c.Name} {Num(v.X)} {Num(v.Y)}" : $"set {c.Name} {Num(v.X)}";
    }

    /// <summary>Writes a parsed line back in the file form.</summary>
    public static string Format(InputScriptLine line)
    {
        var sb = new StringBuilder();
        sb.Append(line.Frame.ToString(Inv)).Append(' ').Append(line.Device);
        if (line.Device == "text") return sb.Append(' ').Append(Quote(line.Args[0])).ToString();
        if (line.Device == "pad") sb.Append(' ').Append(line.Args[0]).Append(' ').Append(line.Verb);
        else sb.Append(' ').Append(line.Verb);
        for (int i = line.Device == "pad" ? 1 : 0; i < line.Args.Length; i++)
        {
            string s = line.Args[i];
            sb.Append(' ').Append(s.Length == 0 || s.Any(ch => char.IsWhiteSpace(ch) || ch == '"' || ch == '#') ? Quote(s) : s);
        }
        return sb.ToString();
    }

    private static string Num(float v) => v.ToString("R", Inv);

    /// <summary>Quotes a text with the escapes the reader understands.</summary>
    public static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (char ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (char.IsControl(ch)) sb.Append("\\u").Append(((int)ch).ToString("x4", Inv));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>Splits a line into words; quoted words keep spaces and escapes; <c>#</c> outside quotes starts a comment.</summary>
    internal static List<string> Tokenize(string line, out string? error)
    {
        error = null;
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char ch = line[i];
            if (char.IsWhiteSpace(ch)) { i++; continue; }
            if (ch == '#') break;
            if (ch == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char c = line[i++];
                    if (c == '"') { closed = true; break; }
                    if (c != '\\' || i >= line.Length) { sb.Append(c); continue; }
                    char esc = line[i++];
                    switch (esc)
                    {
                        case 'n': sb.Append('\n'); break;
                        case 't': sb.Append('\t'); break;
                        case 'r': sb.Append('\r'); break;
                        case 'u' when i + 4 <= line.Length && int.TryParse(line.AsSpan(i, 4), NumberStyles.HexNumber, Inv, out int code):
                            sb.Append((char)code); i += 4; break;
                        default: sb.Append(esc); break;
                    }
                }
                if (!closed) { error = "a quoted text is not closed"; return words; }
                words.Add(sb.ToString());
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') i++;
            words.Add(line.Substring(start, i - start));
        }
        return words;
    }
}
