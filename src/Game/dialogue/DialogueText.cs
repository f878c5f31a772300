using System.Text;
using GloamKnights.Player;
using GloamKnights.Foundation;

namespace GloamKnights.Dialogue;

/// <summary>
/// Fills the action names in braces of a dialogue line ("salta con {Jump}") with what the player presses for that
/// action now, so a character who explains the controls follows the player's own bindings. A name in braces that is
/// no action stays as written.
/// </summary>
public static class DialogueText
{
    public static string Fill(string line)
    {
        if (string.IsNullOrEmpty(line) || line.IndexOf('{') < 0) return line ?? "";
        var asset = (Player_Input.ControllerConfig ?? Defaults.Value).asset;
        var sb = new StringBuilder(line.Length + 16);
        int i = 0;
        while (i < line.Length)
        {
            int open = line.IndexOf('{', i), close = open < 0 ? -1 : line.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                sb.Append(line, i, line.Length - i);
                break;
            }
            sb.Append(line, i, open - i);
            string name = line.Substring(open + 1, close - open - 1);
            if (asset.FindActionMap(ControlBindings.MapName)?.FindAction(name) is null) sb.Append(line, open, close - open + 1);
            else sb.Append(ControlBindings.Describe(asset, name));
            i = close + 1;
        }
        return sb.ToString();
    }

    private static readonly Lazy<PlayerControllerConfig> Defaults = new(() => new PlayerControllerConfig());
}
